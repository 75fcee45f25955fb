namespace LaneSiege.Game.Battle.Protocol;

/// <summary>Names of the remote calls of a PvP match, as peers send them.</summary>
public static class RemoteCalls
{
    // Unit (EnemyWay).
    public const string StartNow = "StartNow";
    public const string PUNTakeDMG = "PUNTakeDMG";
    public const string Die = "Die";
    public const string EndPath = "EndPath";
    public const string PunShoot = "PunShoot";

    // Healer unit (SkillObjects).
    public const string Shoot = "Shoot";

    // Tower (Turret).
    public const string PrepareShoot = "PrepareShoot";

    // Build node (Ground).
    public const string PunBuild = "PunBuild";
    public const string UpgradePun = "UpgradePun";
    public const string SellPun = "SellPun";

    // Spawn manager.
    public const string PunSwitchLane = "PunSwitchLane";

    // Ready handshake (CheckPlayerStatus).
    public const string ATKSetRdy = "ATKSetRdy";
    public const string DEFSetRdy = "DEFSetRdy";
    public const string ATKSetRdyCoop = "ATKSetRdyCoop";

    // Match manager (GameManager).
    public const string StartGame = "StartGame";
    public const string GameIsOver = "GameIsOver";

    // Coop match manager (GameManagerCoop); it also takes "StartGame" and "GameIsOver".
    public const string DisableCountDown = "DisableCountDown";

    /// <summary>The calls that decide a match's outcome (start, damage and heals, shots, lane ends, end), in this order.</summary>
    public static readonly IReadOnlyList<string> Outcome = [StartGame, PUNTakeDMG, EndPath, PunShoot, Shoot, PrepareShoot, GameIsOver];
}
