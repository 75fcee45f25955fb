namespace LaneSiege.Game.Content;

/// <summary>The attacker's starting crystals and crystal cap on a map.</summary>
public sealed class AttackerStart
{
    public int startCrystal = 45;
    public int MaxCrystal = 50;
}
