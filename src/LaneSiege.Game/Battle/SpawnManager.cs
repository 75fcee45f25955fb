using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// Chooses the lane new units walk, buys and creates units as networked objects at its spawn point,
/// and raises unit types' stages. A scene object controlled by the master client.
/// </summary>
public sealed class SpawnManager : MatchManager<SpawnManager>, IStreamObserved<SpawnManagerStream>
{
    public static readonly Vector3 SpawnLift = new(0f, 3f, 0f);

    /// <summary>The lane switch: 0 is the long lane, any other value the short lane.</summary>
    public Slider? _SpawnSlider;

    public SceneObject? LongSpawns;
    public SceneObject? ShortSpawns;

    /// <summary>Lane marker shown above the chosen spawn point.</summary>
    public SceneObject? SpawnFX;

    /// <summary>The chosen lane: 0 long, 1 short.</summary>
    public int _StartSide;

    public Vector3 SpawnPos;

    private NetView? _view;

    private NetView View => _view ??= Object.GetComponent<NetView>()
        ?? throw new InvalidOperationException("spawn manager has no NetView");

    protected override void Start() => View.Send(new PunSwitchLaneCall());

    /// <summary>The lane switch moved (the scene wires the switch to it): every peer applies its own switch.</summary>
    public void SwitchLane() => View.Send(new PunSwitchLaneCall());

    [RemoteCall]
    public void PunSwitchLane(PunSwitchLaneCall call = default)
    {
        var v = _SpawnSlider?.Value ?? 0f;
        var shortLane = v != 0f;
        _StartSide = shortLane ? 1 : 0;
        SpawnPos = SpawnPoint(shortLane ? ShortSpawns : LongSpawns) + SpawnLift;
        MoveMarker();
    }

    /// <summary>Sets the lane without a remote call: true the long lane, false the short lane.</summary>
    public void Switch(bool IsSwitch)
    {
        _StartSide = IsSwitch ? 0 : 1;
        SpawnPos = SpawnPoint(IsSwitch ? LongSpawns : ShortSpawns) + SpawnLift;
        MoveMarker();
    }

    /// <summary>Buys one unit of the blueprint's current stage and creates it at the spawn position.</summary>
    public void SelectMobToSpawn(EnemyBlueprint mob)
    {
        var template = mob.pref[mob.UpgradeLevel];
        if (template is null || !SpawnerStats.Crystals.TrySpend(mob.cost[mob.UpgradeLevel]))
            return;
        Net.Instantiate(template.Name, SpawnPos, Quaternion.Identity);
    }

    /// <summary>Raises the blueprint's stage for all later spawns, paid with its own upgrade price.</summary>
    public void UpgradeMob(EnemyBlueprint mob, int Index)
    {
        if (mob.UpgradeLevel >= 2 || mob.UpgradeLevel >= mob.UpgradeCost.Length)
            return;
        if (!SpawnerStats.Crystals.TrySpend(mob.UpgradeCost[mob.UpgradeLevel]))
            return;
        mob.UpgradeLevel += 1;
        SpawnerStats.UpdateUpgradeT(Index, mob.UpgradeLevel);
        if (mob.UpgradeLevel == 2)
            SpawnerStats.DisableUpgradeButton(Index);
    }

    /// <summary>
    /// The lane of a unit created at <paramref name="position"/>: the lane whose spawn position it is, else the
    /// chosen lane. A peer that did not buy the unit may create it before the stream brings the new lane.
    /// </summary>
    public int SideAt(Vector3 position)
    {
        if (LongSpawns is not null && Vector3.DistanceSquared(position, SpawnPoint(LongSpawns) + SpawnLift) < 0.01f)
            return 0;
        if (ShortSpawns is not null && Vector3.DistanceSquared(position, SpawnPoint(ShortSpawns) + SpawnLift) < 0.01f)
            return 1;
        return _StartSide;
    }

    private static Vector3 SpawnPoint(SceneObject? point) => point?.Transform.Position ?? Vector3.Zero;

    private void MoveMarker()
    {
        if (SpawnFX is not null)
            SpawnFX.Transform.Position = SpawnPos;
    }

    public SpawnManagerStream? OnWriteStream() => SpawnManagerStream.Of(SpawnFX?.Transform.Position ?? SpawnPos, _StartSide);

    public void OnReadStream(SpawnManagerStream frame)
    {
        if (SpawnFX is not null)
            SpawnFX.Transform.Position = frame.Marker;
        _StartSide = frame.Side;
    }
}
