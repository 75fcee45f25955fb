using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Content;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The unit catalogue: six attacker and six defender unit types with their stage stats and level
/// growth. One live catalogue survives scene loads; a second one destroys its own object.
/// </summary>
public sealed class DefineUnitsStats : Behaviour
{
    /// <summary>The single live catalogue of this host.</summary>
    public static DefineUnitsStats? instance
    {
        get => HostLocal<DefineUnitsStats>.Value;
        set => HostLocal<DefineUnitsStats>.Value = value;
    }

    /// <summary>The signed-in player's record; empty until the menu hands it over.</summary>
    public PlayerUser? _player;

    /// <summary>Attacker unit types by unit number.</summary>
    public ATKunitStats[] ATKunit = BattleContent.Shared.Attackers;

    /// <summary>Defender unit types by unit number.</summary>
    public DEFunitStats[] DEFunit = BattleContent.Shared.Defenders;

    protected override void Awake()
    {
        var live = instance;
        if (live is not null && !live.IsDestroyed && live != this)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        Host.Scenes.DontDestroyOnLoad(Object);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Stat of attacker unit <paramref name="IndexUnit"/> at a stage and level.</summary>
    public float GetStatATK(int IndexUnit, int IndexStage, int IndexStat, int lvl) =>
        ATKunit[IndexUnit].GetStat(IndexStage, IndexStat, lvl);

    /// <summary>Stat of defender unit <paramref name="IndexUnit"/> at a stage and level.</summary>
    public float GetStatDEF(int IndexUnit, int IndexStage, int IndexStat, int lvl) =>
        DEFunit[IndexUnit].GetStat(IndexStage, IndexStat, lvl);

    /// <summary>
    /// The main menu's current profile record, handed in by the menu when it starts: the catalogue sits below
    /// the menu and does not reach up for it.
    /// </summary>
    public Func<PlayerUser?>? CurrentProfile;

    /// <summary>Refers the catalogue to the main menu's current profile record.</summary>
    public void SetUnitStats() => _player = CurrentProfile?.Invoke();

    /// <summary>Refers the catalogue to a given profile record.</summary>
    public void SetUnitStats(PlayerUser? player) => _player = player;

    /// <summary>
    /// The live catalogue, created on a surviving object with the built-in content when none is live
    /// (a match scene opened without the menu).
    /// </summary>
    public static DefineUnitsStats Ensure(GameHost host)
    {
        var live = HostLocal<DefineUnitsStats>.Get(host);
        if (live is not null && !live.IsDestroyed)
            return live;
        var obj = new SceneObject("UnitCatalogue");
        var catalogue = obj.AddComponent<DefineUnitsStats>();
        host.Add(obj);
        HostLocal<DefineUnitsStats>.Set(host, catalogue);
        return catalogue;
    }
}
