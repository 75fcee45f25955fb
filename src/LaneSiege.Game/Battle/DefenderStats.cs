using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The defender's side of a match: money (capped, with income once both players are ready), lives,
/// the six tower blueprints and the four build buttons of the deck. Every peer keeps its own money
/// and lives; only the defender's peer spends.
/// </summary>
public sealed class DefenderStats : Behaviour
{
    /// <summary>The first stats object that woke.</summary>
    public static DefenderStats? instance => MatchState.Current.Manager<DefenderStats>();

    /// <summary>The defender's money.</summary>
    public static int Money => MatchState.Current.Wallet.Money;

    /// <summary>The money cap (500, fixed).</summary>
    public static int MaxMoney => MatchState.Current.Wallet.MaxMoney;

    /// <summary>The money rules of this match, for operations that earn or spend.</summary>
    public static MoneyAccount Wallet => MatchState.Current.Wallet;

    /// <summary>The defender's remaining lives.</summary>
    public static int Lives
    {
        get => MatchState.Current.Lives;
        set => MatchState.Current.Lives = value;
    }

    /// <summary>Tower blueprints by defender unit number.</summary>
    public static TurretBlueprint[] Weapons => MatchState.Current.Weapons;

    /// <summary>The defender deck: unit numbers of the four build buttons.</summary>
    public static int[] TurretFormation => MatchState.Current.TurretFormation;

    /// <summary>The match this side belongs to; handed over by the scene, else the host's current one.</summary>
    public MatchState? Match;

    public int startMoney = 500;
    public int StartLives = 10;
    public TurretBlueprint weapon1 = new();
    public TurretBlueprint weapon2 = new();
    public TurretBlueprint weapon3 = new();
    public TurretBlueprint weapon4 = new();
    public TurretBlueprint weapon5 = new();
    public TurretBlueprint weapon6 = new();

    /// <summary>The four build buttons: the picture is the button's sprite, the price its label.</summary>
    public Button?[] TurretButtons = new Button?[4];

    public Text? moneyT;
    public Text? LiveText;

    /// <summary>The match's defender level array, as the defender announced it.</summary>
    public int[] UnitLvl = [1, 1, 1, 1, 1, 1];

    /// <summary>Income accumulator (mirrors the wallet's).</summary>
    public float timer;

    /// <summary>The money cap is fixed.</summary>
    private const int MaxMoneyDefault = 500;

    private int _shownMoney = -1;
    private int _shownLives = int.MinValue;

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
        s.Wallet = new MoneyAccount(startMoney, MaxMoneyDefault);
        s.Lives = StartLives;
        s.Weapons = [weapon1, weapon2, weapon3, weapon4, weapon5, weapon6];
        s.TurretFormation = s.Context.DefInvent;
        var catalogue = DefineUnitsStats.instance;
        if (catalogue is not null)
        {
            for (var n = 0; n < 6; n++)
                catalogue.DEFunit[n].PriceStages(s.Weapons[n].cost);
        }
        for (var i = 0; i < TurretButtons.Length && i < s.TurretFormation.Length; i++)
        {
            var button = TurretButtons[i];
            if (button is null)
                continue;
            var unit = s.TurretFormation[i];
            if (catalogue is not null)
                button.Sprite = catalogue.DEFunit[unit].UnitSprite;
            button.Label.Content = s.Weapons[unit].cost[0] + " $";
        }
    }

    protected override void Update()
    {
        var s = State;
        if (s.Lives <= 0)
        {
            if (GameManagerCoop.instance is { } coop)
                coop.LocalGameOver();
            else
                GameManager.instance?.LocalGameOver();
        }
        if (LiveText is not null && _shownLives != s.Lives)
        {
            _shownLives = s.Lives;
            LiveText.Content = s.Lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        TurretShopCheck();
        if (!CheckPlayerStatus.BothReady)
            return;
        s.Wallet.Tick(Time.DeltaTime);
        timer = s.Wallet.Timer;
        if (moneyT is not null && _shownMoney != s.Wallet.Money)
        {
            _shownMoney = s.Wallet.Money;
            moneyT.Content = "$ " + s.Wallet.Money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The money as a float.</summary>
    public static float GetMoney() => Money;

    /// <summary>The blueprint of defender unit <paramref name="Index"/>.</summary>
    public static TurretBlueprint SetTurret(int Index) => Weapons[Index];

    /// <summary>A build button is interactable exactly when the money covers its tower's build price.</summary>
    public static void TurretShopCheck()
    {
        var s = MatchState.Current;
        var self = s.Manager<DefenderStats>();
        if (self is null || s.Weapons.Length == 0)
            return;
        for (var i = 0; i < self.TurretButtons.Length && i < s.TurretFormation.Length; i++)
        {
            var button = self.TurretButtons[i];
            if (button is not null)
                button.Interactable = s.Wallet.Money >= s.Weapons[s.TurretFormation[i]].cost[0];
        }
    }
}
