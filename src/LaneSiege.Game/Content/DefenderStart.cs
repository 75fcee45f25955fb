namespace LaneSiege.Game.Content;

/// <summary>The defender's starting money and lives on a map.</summary>
public sealed class DefenderStart
{
    public int startMoney = 500;
    public int StartLives = 10;
}
