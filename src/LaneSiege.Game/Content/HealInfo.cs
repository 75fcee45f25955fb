namespace LaneSiege.Game.Content;

/// <summary>Settings of a healer unit's heal attachment.</summary>
public sealed class HealInfo
{
    public string KatHeal = "";
    public float range = 10f;
    public float HealRate = 0.5f;
    public float speed = 20f;
}
