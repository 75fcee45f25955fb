using System.Collections;
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The coop match's wave sender. Each peer draws its own 40 wave patterns; only the master client sends
/// waves: every 1.5 seconds the next unit of the middle pattern at spawn point 0 and the next of the side
/// pattern at spawn points 1 and 2, until the field holds no unit, then the next wave.
/// </summary>
public sealed class SpawnManagerCoop : Behaviour
{
    /// <summary>The coop spawner of this host (the first that woke).</summary>
    public static SpawnManagerCoop? instance
    {
        get => HostLocal<SpawnManagerCoop>.Value;
        set => HostLocal<SpawnManagerCoop>.Value = value;
    }

    /// <summary>Spawn point 0 starts the middle lane, 1 and 2 the two side lanes.</summary>
    public Transform?[] Spawns = new Transform?[3];

    /// <summary>Index (0 to 39) of the wave this peer sends next; advances only where waves are sent.</summary>
    public int Wave;

    public Pattern[] Mid_Pattern = [];
    public Pattern[] Bot_Top_Pattern = [];

    /// <summary>Wave routines this peer started (for tools and tests).</summary>
    public int WavesSent { get; private set; }

    protected override void Awake()
    {
        if (instance is null or { IsDestroyed: true })
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void Start() => FillRandomPattern();

    /// <summary>Draws the 40 waves' unit kinds.</summary>
    public void FillRandomPattern() => (Mid_Pattern, Bot_Top_Pattern) = CoopWaves.FillRandom(Host.Random);

    /// <summary>Master client: sends the current wave; the waves numbered 11 and 21 bring the next unit stage after their first tick.</summary>
    public void Spawn()
    {
        if (!Net.IsMasterClient)
            return;
        WavesSent++;
        Tick(0);
        StartRoutine(Send_Wave(1));
        if (Wave is 10 or 20)
        {
            foreach (var blueprint in SpawnerStats.Enemys)
                blueprint.UpgradeLevel = Math.Min(blueprint.UpgradeLevel + 1, blueprint.pref.Length - 1);
        }
    }

    /// <summary>
    /// A new master client takes over the waves during wave <paramref name="waveI"/>: its own counter and unit
    /// stages catch up with that wave, and the wave the old master was sending ends once its units are gone.
    /// </summary>
    public void TakeOver(int waveI)
    {
        if (!Net.IsMasterClient || waveI < 1)
            return;
        Wave = Math.Clamp(waveI - 1, 0, CoopWaves.WaveCount - 1);
        var stage = waveI > 20 ? 2 : waveI > 10 ? 1 : 0;
        foreach (var blueprint in SpawnerStats.Enemys)
            blueprint.UpgradeLevel = Math.Min(stage, blueprint.pref.Length - 1);
        WavesSent++;
        StartRoutine(Send_Wave(int.MaxValue));
    }

    /// <summary>Master client: creates a unit of blueprint <paramref name="mobIndex"/> at its current stage at the spawn point.</summary>
    public void SpawnMob(int mobIndex, int _startSide)
    {
        if (!Net.IsMasterClient || SpawnerStats.Enemys.Length <= mobIndex || Spawns[_startSide] is not { } at)
            return;
        var blueprint = SpawnerStats.Enemys[mobIndex];
        if (blueprint.pref[Math.Min(blueprint.UpgradeLevel, blueprint.pref.Length - 1)] is not { } template)
            return;
        Net.Instantiate(template.Name, at.Position, Quaternion.Identity);
    }

    /// <summary>The coop lane of a unit made at <paramref name="position"/>: the first spawn point within 2 units, or -1.</summary>
    public int SideAt(Vector3 position)
    {
        for (var i = 0; i < Spawns.Length; i++)
        {
            if (Spawns[i] is { } s && Vector3.Distance(s.Position, position) <= CoopWaves.LaneReach)
                return i;
        }

        return -1;
    }

    /// <summary>
    /// The wave routine after a tick: every 1.5 seconds it ends the wave when the field holds no unit, and
    /// otherwise sends tick <paramref name="k"/>, then the next.
    /// </summary>
    public IEnumerator Send_Wave(int k)
    {
        while (true)
        {
            yield return new WaitSeconds(CoopWaves.TickSeconds);
            if (GameManagerCoop.instance is { GameIsOverBool: true } || !Net.IsMasterClient)
                yield break;
            if (FindWithTag(EnemyWay.EnemyTag) is null)
            {
                Wave++;
                GameManagerCoop.instance?.WaveUp();
                yield break;
            }

            Tick(k);
            if (k < int.MaxValue)
                k++;
        }
    }

    // One tick of the current wave: unit k of the middle pattern at spawn point 0, of the side pattern at 1 and 2.
    private void Tick(int k)
    {
        var mid = Wave < Mid_Pattern.Length ? Mid_Pattern[Wave].Mob_Pattern : [];
        var sides = Wave < Bot_Top_Pattern.Length ? Bot_Top_Pattern[Wave].Mob_Pattern : [];
        if (k < mid.Length)
            SpawnMob(mid[k], 0);
        if (k < sides.Length)
        {
            SpawnMob(sides[k], 1);
            SpawnMob(sides[k], 2);
        }
    }
}
