namespace LaneSiege.Game.Modes;

/// <summary>Strength grades of the scripted attacker; each picks the four unit kinds it uses.</summary>
public enum EnemySetting
{
    C = 0,
    B = 1,
    A = 2,
    S = 3,
    SS = 4,
}
