using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The attacker's side of a match: crystals (one a second up to the cap, once both players are ready),
/// the six unit blueprints, the four spawn buttons of the deck and the upgrade buttons of the late match.
/// </summary>
public sealed class SpawnerStats : Behaviour
{
    /// <summary>Upgrade prices shown on the upgrade buttons: before the first and before the second upgrade.</summary>
    public static readonly int[] UpgradeCost = [5, 10];

    public static SpawnerStats? instance => MatchState.Current.Manager<SpawnerStats>();

    /// <summary>The attacker's crystals.</summary>
    public static int Crystal => MatchState.Current.Crystals.Crystal;

    /// <summary>The crystal rules of this match.</summary>
    public static CrystalAccount Crystals => MatchState.Current.Crystals;

    /// <summary>Unit blueprints by attacker unit number.</summary>
    public static EnemyBlueprint[] Enemys => MatchState.Current.Enemys;

    /// <summary>The attacker deck: unit numbers of the four spawn buttons.</summary>
    public static int[] EnemyFormation => MatchState.Current.EnemyFormation;

    /// <summary>The match this side belongs to; handed over by the scene, else the host's current one.</summary>
    public MatchState? Match;

    public int startCrystal = 45;
    public int MaxCrystal = 50;
    public Text? CrystalText;

    /// <summary>The four spawn buttons; the picture is the button's sprite.</summary>
    public Button?[] SpawnButtons = new Button?[4];

    /// <summary>The four upgrade buttons, hidden until the upgrade phase.</summary>
    public Widget?[] UpgradeButtons = new Widget?[4];

    public EnemyBlueprint Enemy1 = new();
    public EnemyBlueprint Enemy2 = new();
    public EnemyBlueprint Enemy3 = new();
    public EnemyBlueprint Enemy4 = new();
    public EnemyBlueprint Enemy5 = new();
    public EnemyBlueprint Enemy6 = new();

    public Text?[] CostText = new Text?[4];
    public Text?[] UpgradeText = new Text?[4];

    /// <summary>The match's attacker level array (filled on both peers by the ready handshake).</summary>
    public int[] UnitLvl = [1, 1, 1, 1, 1, 1];

    public float timer;

    private int _shownCrystal = -1;

    private MatchState State => Match ??= MatchState.Of(Host);

    protected override void Awake()
    {
        State.Claim(this);
    }

    protected override void OnDestroy()
    {
        State.Release(this);
    }

    protected override void Start()
    {
        var s = State;
        s.Crystals = new CrystalAccount(startCrystal, MaxCrystal);
        s.Enemys = [Enemy1, Enemy2, Enemy3, Enemy4, Enemy5, Enemy6];
        s.EnemyFormation = s.Context.AtkInvent;
        var catalogue = DefineUnitsStats.instance;
        if (catalogue is not null)
        {
            for (var n = 0; n < 6; n++)
                catalogue.ATKunit[n].PriceStages(s.Enemys[n].cost);
        }
        for (var i = 0; i < 4 && i < s.EnemyFormation.Length; i++)
        {
            var unit = s.EnemyFormation[i];
            if (SpawnButtons[i] is { } button && catalogue is not null)
                button.Sprite = catalogue.ATKunit[unit].UnitSprite;
            if (CostText[i] is { } cost)
                cost.Content = s.Enemys[unit].cost[0].ToString(CultureInfo.InvariantCulture);
            if (UpgradeText[i] is { } up)
                up.Content = UpgradeCost[0].ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        if (!CheckPlayerStatus.BothReady)
            return;
        var crystals = State.Crystals;
        if (CrystalText is not null && _shownCrystal != crystals.Crystal)
        {
            _shownCrystal = crystals.Crystal;
            CrystalText.Content = crystals.Crystal.ToString(CultureInfo.InvariantCulture);
        }
        crystals.Tick(Time.DeltaTime);
        timer = crystals.Timer;
    }

    public static int GetCrystal() => Crystal;

    /// <summary>The blueprint of attacker unit <paramref name="Index"/>.</summary>
    public static EnemyBlueprint SpawnEnemy(int Index) => Enemys[Index];

    /// <summary>Spawns deck slot <paramref name="index"/> as if its button were pressed.</summary>
    public static void SpawnEnemyTut(int index) => SpawnShop.instance?.SpawnMob(index);

    /// <summary>Shows the four upgrade buttons (the upgrade phase).</summary>
    public static void EnableUpgrade()
    {
        foreach (var button in instance?.UpgradeButtons ?? [])
            button?.SetActive(true);
    }

    /// <summary>After an upgrade of a slot: the second upgrade's price and the spawn price at the new stage.</summary>
    public static void UpdateUpgradeT(int Index, int Lvl)
    {
        var s = MatchState.Current;
        if (instance?.UpgradeText[Index] is { } up)
            up.Content = UpgradeCost[1].ToString(CultureInfo.InvariantCulture);
        if (instance?.CostText[Index] is { } cost && s.Enemys.Length > 0)
            cost.Content = s.Enemys[s.EnemyFormation[Index]].cost[Lvl].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Hides an upgrade button by scaling it to zero.</summary>
    public static void DisableUpgradeButton(int Index)
    {
        if (instance?.UpgradeButtons[Index] is { } button)
            button.Scale = Vector2.Zero;
    }
}
