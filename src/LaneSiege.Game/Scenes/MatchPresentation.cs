using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// What a player needs to read a match: the clock's caption, a "get ready" moment that names the side and
/// the opponent (or the partner) while the match waits for its first move, the leave question on Esc (what
/// leaving costs depends on the match), and a card with the tower's description and main stats while a build
/// button is hovered. Esc first closes the match's open menus and panels (<see cref="PanelEscape"/>).
/// </summary>
public sealed class MatchPresentation : Behaviour
{
    public const string LeaveTitle = "LEAVE THE MATCH?";
    public const string LeaveBody = "If you leave now, the match counts as lost.";
    public const string CoopLeaveBody = "Your friend plays on alone, and you get no reward.";
    public const string TutorialLeaveTitle = "LEAVE THE TUTORIAL?";
    public const string TutorialLeaveBody = "It is not offered again. Battles start from the menu.";
    public const string GetReady = "GET READY";

    private PvpSceneUi? _ui;
    private MatchView? _view;
    private Widget? _banner;
    private Text? _versus;
    private Widget? _leave;
    private Widget? _card;
    private Text? _cardTitle;
    private Text? _cardBody;

    /// <summary>True while the leave question is open.</summary>
    public bool LeaveOpen => _leave is { Active: true };

    /// <summary>The "you defend against …" line while the match gets ready.</summary>
    public static string Side(bool attack, string opponent) =>
        opponent.Length == 0 ? (attack ? "You attack: break through before the clock runs out" : "You defend: hold the lanes until the clock runs out")
        : attack ? $"You attack {opponent}" : $"You defend against {opponent}";

    /// <summary>The coop line while the match gets ready.</summary>
    public static string Partner(string friend) =>
        friend.Length == 0 ? "Defend the three lanes together" : $"You defend with {friend}";

    /// <summary>The card of a tower: description, then damage, range, shot interval and its special stat.</summary>
    public static string TowerCard(DEFunitStats unit, Func<int, float> stat)
    {
        var text = unit.Descript + "\n" + string.Create(CultureInfo.InvariantCulture, $"Damage {stat(2):0.#}   Range {stat(1):0.#}   Every {stat(3):0.0#} s");
        var special = stat(4);
        if (special > 0f)
            text += unit.Index == 3 ? string.Create(CultureInfo.InvariantCulture, $"   Slows {special:0.#} s") : string.Create(CultureInfo.InvariantCulture, $"   Splash {special:0.#}");
        return text;
    }

    /// <summary>The PvP match's view: ready while the clock waits at its start, leaving counts as lost.</summary>
    public static MatchView Pvp(GameManager match)
    {
        // The side line as last built, so that a frame that shows it unchanged builds no string.
        (bool Attack, string Opponent, string Line)? side = null;
        return new MatchView
        {
            GettingReady = () => match.GameStarted && !match.GameIsOverBool && match.SecI >= MatchClock.StartSeconds,
            ReadyLine = () =>
            {
                var attack = MatchState.Of(match.Host).IsAttack;
                var opponent = match.EnemyName;
                if (side is not { } last || last.Attack != attack || !ReferenceEquals(last.Opponent, opponent))
                    side = last = (attack, opponent, Side(attack, opponent));
                return last.Line;
            },
            Over = () => match.GameIsOverBool,
            Leave = match.Menu,
        };
    }

    /// <summary>The coop match's view: ready during the start countdown; leaving goes the way a partner's
    /// leaving does (the one who stays becomes master and plays on), without a reward.</summary>
    public static MatchView Coop(GameManagerCoop match)
    {
        (string Friend, string Line)? partner = null;
        return new MatchView
        {
            GettingReady = () => match.GameStarted && !match.StartChk && !match.GameIsOverBool,
            ReadyLine = () =>
            {
                if (partner is not { } last || !ReferenceEquals(last.Friend, match.EnemyName))
                    partner = last = (match.EnemyName, Partner(match.EnemyName));
                return last.Line;
            },
            Over = () => match.GameIsOverBool,
            Leave = match.Menu,
            LeaveBody = CoopLeaveBody,
            ClockCaption = null,
            BannerTop = 128f,
        };
    }

    /// <summary>The tutorial's view: its intro is its start; leaving is what SKIP TUTORIAL does.</summary>
    public static MatchView Tutorial(GameManager match, Widget questionRoot) => new()
    {
        Over = () => match.GameIsOverBool,
        Leave = match.Menu,
        LeaveTitle = TutorialLeaveTitle,
        LeaveBody = TutorialLeaveBody,
        ClockCaption = null,
        QuestionRoot = questionRoot,
    };

    /// <summary>Adds the captions, the banner, the question and the card to the match UI.</summary>
    public static MatchPresentation Attach(SceneObject owner, PvpSceneUi ui, MatchView view, PanelEscape escape)
    {
        var p = owner.AddComponent<MatchPresentation>();
        p._ui = ui;
        p._view = view;
        var bar = ui.Clock.Parent ?? ui.StandUI;
        if (view.ClockCaption is { } caption)
            bar.Add(new Text("ClockCaption", caption) { FontSize = 12, Alignment = TextAlignment.Center, Wrap = false, Color = new Color4(0.7f, 0.75f, 0.85f, 1f), Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 2), new Vector2(140, 14)) });

        if (view.GettingReady is not null)
        {
            p._banner = ui.StandUI.Add(new Panel("GetReadyBanner") { Color = new Color4(0.05f, 0.07f, 0.1f, 0.8f), Sprite = SpriteNames.Rounded, RaycastTarget = false, Active = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, view.BannerTop), new Vector2(560, 110)) });
            p._banner.Add(new Text("GetReadyText", GetReady) { FontSize = 44, Alignment = TextAlignment.Center, Wrap = false, Color = UiKit.Gold, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 8), new Vector2(540, 54)) });
            p._versus = p._banner.Add(new Text("VersusText", "") { FontSize = 22, Alignment = TextAlignment.Center, Wrap = false, Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -12), new Vector2(540, 30)) });
        }

        p._leave = UiKit.Modal(view.QuestionRoot ?? ui.Canvas.Root, "LeaveMatchPanel", new Vector2(520, 230), out var box);
        box.Add(UiKit.Label("LeaveMatchTitle", view.LeaveTitle, 30, Anchors.Top, new Vector2(0, 18), new Vector2(480, 40)));
        box.Add(UiKit.Label("LeaveMatchText", view.LeaveBody, 20, Anchors.Top, new Vector2(0, 74), new Vector2(480, 30)));
        var leave = box.Add(UiKit.Button("LeaveMatchB", "LEAVE", UiKit.Error, Anchors.Bottom, new Vector2(-110, -22), new Vector2(180, 56), 22));
        var stay = box.Add(UiKit.Button("StayB", "STAY", UiKit.Primary, Anchors.Bottom, new Vector2(110, -22), new Vector2(180, 56), 22));
        leave.Clicked += () =>
        {
            p._leave.SetActive(false);
            view.Leave();
        };
        stay.Clicked += () => p._leave.SetActive(false);

        p._card = ui.ShopUI.Add(new Panel("TowerCard") { Color = new Color4(0.06f, 0.08f, 0.12f, 0.95f), Sprite = SpriteNames.Rounded, RaycastTarget = false, Active = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, -8), new Vector2(420, 96), new Vector2(0.5f, 1f)) });
        p._cardTitle = p._card.Add(new Text("TowerCardTitle", "") { FontSize = 20, Alignment = TextAlignment.Left, Wrap = false, Color = UiKit.Gold, Layout = RectLayout.Stretch(14, 8, 14, 60) });
        p._cardBody = p._card.Add(new Text("TowerCardText", "") { FontSize = 15, Alignment = TextAlignment.TopLeft, Layout = RectLayout.Stretch(14, 36, 14, 6) });

        // Esc closes the question as STAY does, else asks it while the match runs.
        escape.Closes(p._leave, stay);
        escape.Fallback = p.AskToLeave;
        return p;
    }

    /// <summary>Opens the leave question, unless the match is over.</summary>
    public void AskToLeave()
    {
        if (_leave is null || _view is null || _view.Over())
            return;
        _leave.SetActive(true);
        _leave.SetAsLastSibling();
    }

    protected override void Update()
    {
        if (_leave is { Active: true } && _view is not null && _view.Over())
            _leave.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_ui is null || _view is null)
            return;
        var ready = _view.GettingReady?.Invoke() == true;
        if (_banner is not null)
            _banner.Active = ready;
        if (ready && _versus is not null)
            _versus.Content = _view.ReadyLine();
        ShowCard();
    }

    private void ShowCard()
    {
        if (_ui is null || _card is null)
            return;
        var hovered = -1;
        if (_ui.ShopUI.ActiveInHierarchy)
        {
            for (var i = 0; i < _ui.TurretButtons.Length; i++)
            {
                if (_ui.TurretButtons[i].IsHovered)
                    hovered = i;
            }
        }

        var formation = MatchState.Of(Host).TurretFormation;
        _card.Active = hovered >= 0 && hovered < formation.Length;
        if (!_card.Active)
            return;
        if (!FillCard(formation[hovered]))
        {
            _card.Active = false;
            return;
        }

        // Over the shop, or under it when the shop sits too near the top bar.
        var shop = _ui.ShopUI.ScreenRect;
        var above = shop.Y > 190f * MathF.Max(0.01f, _ui.Canvas.ScaleFactor);
        _card.Layout = above
            ? RectLayout.Fixed(Anchors.Top, new Vector2(0, -8), new Vector2(420, 96), new Vector2(0.5f, 1f))
            : RectLayout.Fixed(Anchors.Bottom, new Vector2(0, 8), new Vector2(420, 96), new Vector2(0.5f, 0f));
    }

    // Apart from the per-frame check above: the stat lambda's captures would otherwise be allocated on every call.
    private bool FillCard(int index)
    {
        var catalogue = DefineUnitsStats.instance;
        var units = catalogue?.DEFunit ?? BattleContent.Shared.Defenders;
        if (index < 0 || index >= units.Length)
            return false;
        var unit = units[index];
        var level = Turret.DefenderLevel(index, true);
        _cardTitle!.Content = unit.Name;
        _cardBody!.Content = TowerCard(unit, k => catalogue?.GetStatDEF(index, 0, k, level) ?? unit.StatsE1[k]);
        return true;
    }
}
