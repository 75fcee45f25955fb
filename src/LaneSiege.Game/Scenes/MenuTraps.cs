using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account;
using LaneSiege.Game.Menu;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Guards the menu's one-way doors and fills its silent gaps: signing out of a guest asks first (and
/// offers to link an e-mail), the leaderboard says why a guest has no row, leaving a room shows that it is
/// being left while the buttons are away, and controls that are off say what they miss.
/// </summary>
public sealed class MenuTraps : Behaviour
{
    /// <summary>Seconds after which the leaving line goes even if no button came back.</summary>
    public const float LeavingTimeout = 20f;

    private MenuSceneUi? _ui;
    private Action _signOut = () => { };
    private Func<string> _name = () => "";
    private Widget? _confirm;
    private Text? _boardNote;
    private Text? _leavingHome;
    private Text? _leavingCoop;
    private float _leaving = -1f;

    /// <summary>True while the guest sign-out question is open.</summary>
    public bool ConfirmOpen => _confirm is { Active: true };

    /// <summary>Builds the question, the notes and the hints into the menu's widgets and wires SIGN OUT.</summary>
    public static MenuTraps Attach(SceneObject owner, MenuSceneUi ui, NetworkManagerConnection menu, MenuDBConnection settings, PanelEscape escape)
    {
        var traps = owner.AddComponent<MenuTraps>();
        traps._ui = ui;
        traps._signOut = menu.Logout;
        traps._name = () => menu.GetPlayerUser()?.username ?? "";
        ui.LogoutB.Clicked += traps.SignOut;
        ui.BtnLeaveCoop.Clicked += traps.StartLeaving;
        ui.BtnLeaveLobby.Clicked += traps.StartLeaving;

        var root = ui.SettingsPanel.Parent ?? ui.SettingsPanel;
        traps._confirm = UiKit.Modal(root, "GuestSignOutPanel", new Vector2(560, 330), out var box);
        box.Add(UiKit.Label("GuestSignOutTitle", HintTexts.GuestSignOutTitle, 30, Anchors.Top, new Vector2(0, 16), new Vector2(500, 40)));
        box.Add(UiKit.Label("GuestSignOutText", HintTexts.GuestSignOutBody, 19, TextAlignment.Center, RectLayout.Stretch(30, 66, 30, 96))).Wrap = true;
        var link = box.Add(UiKit.Button("GuestLinkB", "LINK E-MAIL", UiKit.Good, Anchors.Bottom, new Vector2(-180, -24), new Vector2(160, 52), 18));
        var leave = box.Add(UiKit.Button("GuestSignOutB", "SIGN OUT", UiKit.Error, Anchors.Bottom, new Vector2(0, -24), new Vector2(160, 52), 18));
        var keep = box.Add(UiKit.Button("GuestCancelB", "CANCEL", UiKit.Quiet, Anchors.Bottom, new Vector2(180, -24), new Vector2(160, 52), 18));
        link.Clicked += () =>
        {
            traps._confirm.SetActive(false);
            ui.EmailSignB.PerformClick();
        };
        leave.Clicked += () =>
        {
            traps._confirm.SetActive(false);
            traps._signOut();
        };
        keep.Clicked += () => traps._confirm.SetActive(false);
        // Giving up a guest account waits for an explicit choice.
        escape.Holds(traps._confirm);

        var boardBox = ui.LeaderboardRows.Parent ?? ui.LeaderboardPanel;
        traps._boardNote = boardBox.Add(UiKit.Label("BoardNote", "", 20, TextAlignment.Center, RectLayout.Stretch(30, 200, 30, 300)));
        traps._boardNote.Wrap = true;
        traps._boardNote.Color = new Engine.Visuals.Color4(0.8f, 0.85f, 0.95f, 1f);
        traps._leavingHome = Leaving(ui.BtnConnectLobby);
        traps._leavingCoop = Leaving(ui.BtnJoinCoop);

        ControlHint.Attach(owner, ui.CardChestB, () => HintTexts.CardChest(menu.GetPlayerUser()?.cards ?? 0, ProgressionWrites.CardChestThreshold));
        ControlHint.Attach(owner, ui.SubmitRedeemB, () => HintTexts.Redeem(settings.RedeemCode.Length));
        return traps;
    }

    /// <summary>SIGN OUT: a guest (the one that can still link an e-mail) is asked first; anyone else signs out.</summary>
    public void SignOut()
    {
        if (_ui is { EmailSignB.Active: true } && _confirm is not null)
        {
            _confirm.SetActive(true);
            _confirm.SetAsLastSibling();
            return;
        }

        _signOut();
    }

    private void StartLeaving() => _leaving = 0f;

    private static Text Leaving(Button over)
    {
        var parent = over.Parent ?? throw new InvalidOperationException($"{over.Name} has no parent");
        var line = parent.Add(new Text(over.Name + "Leaving", HintTexts.LeavingRoom) { FontSize = 20, Alignment = TextAlignment.Center, Layout = over.Layout, Active = false });
        line.Color = new Engine.Visuals.Color4(0.85f, 0.9f, 1f, 1f);
        return line;
    }

    protected override void LateUpdate()
    {
        if (_ui is null)
            return;
        if (_boardNote is not null && _ui.LeaderboardPanel.ActiveInHierarchy)
        {
            var rows = _ui.LeaderboardRows.Children.Any(r => r.Active);
            _boardNote.Content = HintTexts.Board(_ui.EmailSignB.Active, _name(), rows);
            _boardNote.Active = _boardNote.Content.Length > 0;
            // Over an empty list the note takes the middle; over rows it keeps to a line under the title.
            _boardNote.Layout = rows ? RectLayout.Stretch(20, 54, 20, 548) : RectLayout.Stretch(30, 200, 30, 300);
            _boardNote.FontSize = rows ? 14 : 20;
            if (rows)
                _boardNote.Content = _boardNote.Content.Replace('\n', ' ');
        }

        if (_leaving >= 0f)
        {
            _leaving += Time.DeltaTime;
            // The leave click hides the buttons a moment later, so their return counts only after a short grace.
            var back = _leaving > 0.25f && (_ui.BtnConnectLobby.Active || _ui.BtnJoinCoop.Active);
            if (back || _leaving > LeavingTimeout)
                _leaving = -1f;
        }

        var showing = _leaving >= 0f;
        var dots = new string('.', 1 + ((int)(Time.TimeSinceStart * 3f) % 3));
        foreach (var line in new[] { _leavingHome, _leavingCoop })
        {
            if (line is null)
                continue;
            line.Active = showing;
            if (showing)
                line.Content = HintTexts.LeavingRoom.TrimEnd('…') + dots;
        }
    }
}
