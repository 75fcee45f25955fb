using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// What a player needs to read a match: the clock's caption, a "get ready" moment that names the side and
/// the opponent while the clock waits at its start, the leave-match question on Esc (leaving counts as a
/// lost match), and a card with the tower's description and main stats while a build button is hovered.
/// </summary>
public sealed class MatchPresentation : Behaviour
{
    public const string LeaveTitle = "LEAVE THE MATCH?";
    public const string LeaveBody = "If you leave now, the match counts as lost.";
    public const string GetReady = "GET READY";

    private PvpSceneUi? _ui;
    private GameManager? _match;
    private Widget? _banner;
    private Text? _versus;
    private Widget? _leave;
    private Widget? _card;
    private Text? _cardTitle;
    private Text? _cardBody;
    // The side line as last built, so that a frame that shows it unchanged builds no string.
    private (bool Attack, string Opponent, string Line)? _side;

    /// <summary>True while the leave-match question is open.</summary>
    public bool LeaveOpen => _leave is { Active: true };

    /// <summary>The "you defend against …" line while the match gets ready.</summary>
    public static string Side(bool attack, string opponent) =>
        opponent.Length == 0 ? (attack ? "You attack: break through before the clock runs out" : "You defend: hold the lanes until the clock runs out")
        : attack ? $"You attack {opponent}" : $"You defend against {opponent}";

    /// <summary>The card of a tower: description, then damage, range, shot interval and its special stat.</summary>
    public static string TowerCard(DEFunitStats unit, Func<int, float> stat)
    {
        var text = unit.Descript + "\n" + string.Create(CultureInfo.InvariantCulture, $"Damage {stat(2):0.#}   Range {stat(1):0.#}   Every {stat(3):0.0#} s");
        var special = stat(4);
        if (special > 0f)
            text += unit.Index == 3 ? string.Create(CultureInfo.InvariantCulture, $"   Slows {special:0.#} s") : string.Create(CultureInfo.InvariantCulture, $"   Splash {special:0.#}");
        return text;
    }

    /// <summary>Adds the captions, the banner, the question and the card to the match UI.</summary>
    public static MatchPresentation Attach(SceneObject owner, PvpSceneUi ui, GameManager match)
    {
        var p = owner.AddComponent<MatchPresentation>();
        p._ui = ui;
        p._match = match;
        var bar = ui.Clock.Parent ?? ui.StandUI;
        bar.Add(new Text("ClockCaption", "TIME LEFT") { FontSize = 12, Alignment = TextAlignment.Center, Wrap = false, Color = new Color4(0.7f, 0.75f, 0.85f, 1f), Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 2), new Vector2(140, 14)) });

        p._banner = ui.StandUI.Add(new Panel("GetReadyBanner") { Color = new Color4(0.05f, 0.07f, 0.1f, 0.8f), Sprite = SpriteNames.Rounded, RaycastTarget = false, Active = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 96), new Vector2(560, 110)) });
        p._banner.Add(new Text("GetReadyText", GetReady) { FontSize = 44, Alignment = TextAlignment.Center, Wrap = false, Color = UiKit.Gold, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 8), new Vector2(540, 54)) });
        p._versus = p._banner.Add(new Text("VersusText", "") { FontSize = 22, Alignment = TextAlignment.Center, Wrap = false, Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -12), new Vector2(540, 30)) });

        p._leave = UiKit.Modal(ui.Canvas.Root, "LeaveMatchPanel", new Vector2(520, 230), out var box);
        box.Add(UiKit.Label("LeaveMatchTitle", LeaveTitle, 30, Anchors.Top, new Vector2(0, 18), new Vector2(480, 40)));
        box.Add(UiKit.Label("LeaveMatchText", LeaveBody, 20, Anchors.Top, new Vector2(0, 74), new Vector2(480, 30)));
        var leave = box.Add(UiKit.Button("LeaveMatchB", "LEAVE", UiKit.Error, Anchors.Bottom, new Vector2(-110, -22), new Vector2(180, 56), 22));
        var stay = box.Add(UiKit.Button("StayB", "STAY", UiKit.Primary, Anchors.Bottom, new Vector2(110, -22), new Vector2(180, 56), 22));
        leave.Clicked += () =>
        {
            p._leave.SetActive(false);
            match.Menu();
        };
        stay.Clicked += () => p._leave.SetActive(false);

        p._card = ui.ShopUI.Add(new Panel("TowerCard") { Color = new Color4(0.06f, 0.08f, 0.12f, 0.95f), Sprite = SpriteNames.Rounded, RaycastTarget = false, Active = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, -8), new Vector2(420, 96), new Vector2(0.5f, 1f)) });
        p._cardTitle = p._card.Add(new Text("TowerCardTitle", "") { FontSize = 20, Alignment = TextAlignment.Left, Wrap = false, Color = UiKit.Gold, Layout = RectLayout.Stretch(14, 8, 14, 60) });
        p._cardBody = p._card.Add(new Text("TowerCardText", "") { FontSize = 15, Alignment = TextAlignment.TopLeft, Layout = RectLayout.Stretch(14, 36, 14, 6) });
        return p;
    }

    protected override void Update()
    {
        if (_ui is null || _match is null)
            return;
        var over = _match.GameIsOverBool;
        if (_leave is not null && Host.Input.GetKeyDown(Key.Escape))
        {
            if (_leave.Active || over)
            {
                _leave.SetActive(false);
            }
            else
            {
                _leave.SetActive(true);
                _leave.SetAsLastSibling();
            }
        }

        if (_leave is { Active: true } && over)
            _leave.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (_ui is null || _match is null)
            return;
        var ready = _match.GameStarted && !_match.GameIsOverBool && _match.SecI >= MatchClock.StartSeconds;
        if (_banner is not null)
            _banner.Active = ready;
        if (ready && _versus is not null)
            _versus.Content = SideLine(MatchState.Of(Host).IsAttack, _match.EnemyName);
        ShowCard();
    }

    private string SideLine(bool attack, string opponent)
    {
        if (_side is not { } last || last.Attack != attack || !ReferenceEquals(last.Opponent, opponent))
            _side = last = (attack, opponent, Side(attack, opponent));
        return last.Line;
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
