using LaneSiege.Engine;

namespace LaneSiege.Game.Battle;

/// <summary>The ready handshake: only what the battle reads of it so far (the match lifecycle fills in the rest).</summary>
public sealed class CheckPlayerStatus : Behaviour
{
    public static CheckPlayerStatus? instance
    {
        get => HostLocal<CheckPlayerStatus>.Value;
        set => HostLocal<CheckPlayerStatus>.Value = value;
    }

    /// <summary>Both sides have announced themselves.</summary>
    public static bool BothReady => instance is { ATKisReady: true, DEFisReady: true };

    public bool ATKisReady;
    public bool DEFisReady;

    /// <summary>The local player's own defender unit levels.</summary>
    public int[] OwnTurretLvL = [1, 1, 1, 1, 1, 1];

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed)
            instance = this;
    }
}
