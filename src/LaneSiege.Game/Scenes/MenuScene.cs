/*
 * Assembles the menu scene each time the host loads it: a camera with music, a backdrop, the
 * widget tree and one object that holds the menu's controllers. Build makes the widgets first,
 * creates the controllers on an object still outside the scene, copies the widget references into
 * their fields and lets AddFriends and Wire connect events to handlers. Only then does that object
 * join the scene, followed by the progression part and the Esc and Enter bindings, which need the
 * panels to exist. The widgets of the latest build are kept per host and read through CurrentUi.
 */
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Account;
using LaneSiege.Game.Account.Leaderboard;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Progression;
using LaneSiege.Game.Social;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The menu scene (build index 1, also loaded by the name "Menu"): one object carrying the menu controller,
/// the scene loader, the settings panel controller and the message box, the menu's widgets, its camera with
/// the menu music, and the unit catalogue that survives scene loads.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// Taken from LevelLoader, so the number used for loading and the number this scene is
    /// registered under cannot drift apart.
    /// </summary>
    public const int BuildIndex = LevelLoader.MenuScene;
    public const string Name = "Menu";

    /// <summary>Name of the stat bar template of the unit level-up display.</summary>
    public const string StatBarTemplate = "StatBar";

    /// <summary>Registers the scene with the host under its build index.</summary>
    public static void Register(GameHost host) => host.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>The widgets of the menu scene that was built last on the current host.</summary>
    public static MenuSceneUi? CurrentUi => HostLocal<MenuSceneUi>.Value;

    /// <summary>Builds the scene's objects into a scene being loaded.</summary>
    public static void Build(Scene scene)
    {
        GameHost host = scene.Host;
        // Runs ahead of all widgets and controllers so that they find the unit catalogue in place.
        // The catalogue outlives the scene while Build runs on each load, so this call is also
        // made when the catalogue already exists.
        DefineUnitsStats.Ensure(host);
        SceneObject cameraObject = UiKit.Camera(scene, new Color4(0.12f, 0.16f, 0.24f, 1f));
        // The source is only configured here; it goes to the sound settings as MenuAudio further
        // down, so that they have the music to act on.
        AudioSource music = cameraObject.AddComponent<AudioSource>();
        music.Clip = "menu";
        music.Loop = true;
        AddBackdrop(scene);

        MenuSceneUi ui = MenuSceneUi.Build(scene);
        // Replaces the record of an earlier build, so code that reads CurrentUi from here on gets
        // these widgets and not those of the previous load.
        HostLocal<MenuSceneUi>.Set(host, ui);
        RotatingMenu.Build(scene, cameraObject, ui);
        // The object stays outside the scene until scene.Add(obj) below. Its components get their
        // references first, so whatever joining the scene starts finds the fields filled.
        var obj = new SceneObject("NetworkManager");
        NetworkManagerConnection menu = obj.AddComponent<NetworkManagerConnection>();
        LevelLoader loader = obj.AddComponent<LevelLoader>();
        obj.AddComponent<TutorialOffer>();
        MenuDBConnection settings = obj.AddComponent<MenuDBConnection>();
        ShowMessage messages = obj.AddComponent<ShowMessage>();
        Matchmaking rooms = obj.AddComponent<Matchmaking>();
        LeaderBoardControl board = obj.AddComponent<LeaderBoardControl>();
        board.Database = GameServices.Of(host)?.Database;

        // Keeps the value the controller was created with when the host has no services or they
        // name no build.
        menu.build = GameServices.Of(host)?.Build ?? menu.build;
        menu.Account.DisconnectPanel = ui.DisconnectPanel;
        menu.Account.disconnectCounterT = ui.disconnectCounterT;
        menu.Texts.usernameT = ui.usernameT;
        menu.Texts.usernameSettings = ui.usernameSettings;
        menu.Texts.Cur = ui.Cur;
        menu.Texts.RCur = ui.RCur;
        menu.Texts.Elo = ui.Elo;
        menu.Texts.ExpI = ui.ExpI;
        menu.Texts.LevelT = ui.LevelT;
        menu.Texts.cardNeed = ui.cardNeed;
        menu.Texts.CardChestB = ui.CardChestB;
        menu.Texts.LeadboardText = ui.LeadboardText;
        menu.Texts.LeaderRank = ui.LeaderRank;
        menu.Sound.SoundVolume = ui.SoundVolume;
        menu.Sound.SoundSlider = ui.SoundSlider;
        menu.Sound.MuteOn = ui.MuteOn;
        menu.Sound.BatteryOn = ui.BatteryOn;
        menu.Account.EditButton = ui.EditButton;
        menu.Account.ReddemB = ui.ReddemB;
        menu.Account.PlatformLoginB = ui.PlatformLoginB;
        menu.Account.EmailSignB = ui.EmailSignB;
        menu.Sound.MenuAudio = music;

        // Canvas, number and bar come from the one loading canvas, which lies above the menu, so
        // progress shows over whatever panel is open.
        loader.ProgressT = ui.ProgressT;
        loader.Canv = ui.LoadingCanvas;
        loader.Img = ui.ProgressBar;

        settings.SettingsPanel = ui.SettingsPanel;
        settings.SignInPanel = ui.SignInPanel;
        settings.UsernamePanel = ui.UsernamePanel;
        settings.RedeemP = ui.RedeemP;
        settings.EmailSign = ui.EmailSign;
        settings.NewNameHolder = ui.NewNameHolder;
        settings.ErrorSubmitUser = ui.ErrorSubmitUser;
        settings.RedeemInput = ui.RedeemInput;
        settings.SubmitRedeemB = ui.SubmitRedeemB;
        settings.redeemErrorT = ui.redeemErrorT;

        messages.MSGCanvas = ui.MSGCanvas;
        messages._MSGTitle = ui._MSGTitle;
        messages._MSGDescription = ui._MSGDescription;
        messages._MSGImage = ui._MSGImage;
        // Check has index 0 and cross index 1; swapping the entries would change which picture an
        // index gives.
        messages._Images = [SpriteNames.Check, SpriteNames.Cross];
        messages.ChangeAuthPanel = ui.ChangeAuthPanel;
        messages.LeftT = ui.LeftT;
        messages.RightT = ui.RightT;
        messages.ChangeAccountB = ui.ChangeAccountB;
        messages.LevelUpPanel = ui.LevelUpPanel;
        // The animator sits on its own child object, apart from the widget of the same name. For
        // the two side pieces both the widget and its animator are handed over.
        messages.LvlUPImage = AnimatorFor(obj, "LvlUPImage");
        messages.LeftW = ui.LeftW;
        messages.RightW = ui.RightW;
        messages.LeftWAnim = AnimatorFor(obj, "LeftW");
        messages.RightWAnim = AnimatorFor(obj, "RightW");
        messages.LParticle = Burst(obj, "LParticle", -3f);
        messages.RParticle = Burst(obj, "RParticle", 3f);
        messages.OldLvlT = ui.OldLvlT;
        messages.NewLvlT = ui.NewLvlT;
        messages.UnitLvlUpP = ui.UnitLvlUpP;
        messages.UnitIcon = ui.UnitIcon;
        messages.UnitNameT = ui.UnitNameT;
        messages.StageT = ui.StageT;
        messages.UnitPanel = ui.UnitPanel;
        // StatBar() gives a template, not a row; rows are made later, when the template is used.
        messages.StatBar = StatBar();

        menu.Board.LeaderboardPanelWidget = ui.LeaderboardPanel;
        menu.Board.ScoreContainer = ui.LeaderboardRows;
        // Passes the method itself, so each call gives a new row widget.
        menu.Board.TopScoreTemplate = MenuSceneUi.ScoreRow;

        rooms.BtnConnectMaster = ui.BtnConnectMaster;
        rooms.BtnConnectLobby = ui.BtnConnectLobby;
        rooms.BtnLeaveLobby = ui.BtnLeaveLobby;
        rooms.BtnJoinCoop = ui.BtnJoinCoop;
        rooms.BtnLeaveCoop = ui.BtnLeaveCoop;
        rooms.WithFriend = ui.WithFriend;
        rooms.FriendPanel = ui.FriendPanel;
        rooms.WaitSecT = ui.WaitSecT;
        // Both rings have the same place and size and differ in colour and start state. Exactly
        // one starts active, and the matchmaking component gets both so that it can swap them.
        rooms.MenuFXDefault = Decoration(scene, "MenuFXDefault", new Color4(0.3f, 0.8f, 0.45f, 1f), active: true);
        rooms.MenuFXEnemy = Decoration(scene, "MenuFXEnemy", new Color4(0.9f, 0.3f, 0.25f, 1f), active: false);
        rooms.Loader = loader;
        rooms.Player = menu.GetPlayerUser;
        // The lambda reads the id at the moment it is asked for. A copied value would stay at
        // whatever the id was while the scene was being built.
        rooms.UserId = () => menu.UserId;

        // One instance serves both MenuTraps and EscapeCloses, so their rules end up in the same
        // place.
        PanelEscape escape = PanelEscape.In(scene);
        FriendsUi friends = AddFriends(obj, ui, menu);
        Wire(ui, menu, settings, messages);
        MenuTraps.Attach(obj, ui, menu, settings, escape);
        // Everything above has to be wired by now; children made by AnimatorFor and Burst enter
        // the scene together with this object.
        scene.Add(obj);
        ProgressionScene.Build(scene, ui, cameraObject, menu, messages);
        EscapeCloses(escape, ui, friends);
        // Pairs each form panel with the field to type in first; the link form has two fields, and
        // its first one is named.
        obj.AddComponent<FocusOnOpen>()
            .Add(ui.UsernamePanel, ui.NewNameHolder)
            .Add(ui.RedeemP, ui.RedeemInput)
            .Add(ui.SignInPanel, ui.LinkEmail);

        // Enter in a form's last field does what its button does.
        UiKit.Submits(ui.NewNameHolder, ui.SubmitNameB);
        UiKit.Submits(ui.RedeemInput, ui.SubmitRedeemB);
        // The link form is bound on its second field, because the address has to be typed twice
        // before linking makes sense.
        UiKit.Submits(ui.LinkEmailRpt, ui.LinkB);
    }

    // Esc closes each panel as its close or cancel button does. The account switch and a friend's removal wait
    // for an explicit choice; the level-up display closes itself (and then opens its chest), and the forced
    // sign-out and the loading cover cannot be closed.
    private static void EscapeCloses(PanelEscape escape, MenuSceneUi ui, FriendsUi friends)
    {
        // The rename and redeem panels have no close button of their own, so they are simply
        // switched off. Where a close button exists it is passed instead, which runs the same
        // handlers as a click. A new panel needs an entry here, either under Closes or under
        // Holds.
        escape.Closes(ui.SettingsPanel, ui.SettingsCloseB)
            .Closes(ui.UsernamePanel, () => ui.UsernamePanel.SetActive(false))
            .Closes(ui.RedeemP, () => ui.RedeemP.SetActive(false))
            .Closes(ui.SignInPanel, ui.LinkCloseB)
            .Closes(ui.LeaderboardPanel, ui.LeaderboardCloseB)
            .Closes(ui.MSGCanvas, ui.MsgCloseB)
            .Closes(ui.UnitLvlUpP, ui.UnitCloseB)
            .Holds(ui.ChangeAuthPanel)
            .Holds(friends.RemoveFriendPanel)
            .Holds(ui.LevelUpPanel)
            .Holds(ui.DisconnectPanel)
            .Holds(ui.LoadingCanvas.Root);
    }

    /// <summary>
    /// Connects widget events to handlers. A handler that fits the event is attached directly; a
    /// lambda is used where one handler serves two buttons through true or false, or where a panel
    /// has to be switched first. Handlers are added and not removed here, which fits because
    /// widgets and controllers are built anew together; a second call on the same widgets would run
    /// each handler twice.
    /// </summary>
    private static void Wire(MenuSceneUi ui, NetworkManagerConnection menu, MenuDBConnection settings, ShowMessage messages)
    {
        // The opening and the closing button share one handler that gets no argument, so
        // CallSettings has to tell the two cases apart by itself.
        ui.SettingsB.Clicked += settings.CallSettings;
        ui.SettingsCloseB.Clicked += settings.CallSettings;
        ui.SoundSlider.ValueChanged += menu.VolumeChange;
        ui.MuteOn.ValueChanged += menu.SetMute;
        ui.BatteryOn.ValueChanged += menu.SetHDR;
        // This toggle is tied straight to the host's preferences and does not pass through the
        // menu controller as the ones above do.
        OutlineSetting.Bind(menu.Host.Prefs, ui.OutlinesOn);
        // The rename and redeem panels share one place in the settings panel: opening one puts the other away.
        ui.EditButton.Clicked += () =>
        {
            ui.RedeemP.SetActive(false);
            settings.CallRenamePanel();
        };
        ui.ReddemB.Clicked += () =>
        {
            ui.UsernamePanel.SetActive(false);
            settings.ShowRedeemPanel();
        };
        ui.PlatformLoginB.Clicked += menu.SignWithPlatform;
        // CloseSignIn is attached to the LINK E-MAIL button as well as to the link panel's CLOSE
        // button, so a change to it affects both, whatever its name suggests.
        ui.EmailSignB.Clicked += settings.CloseSignIn;
        ui.NewNameHolder.ValueChanged += settings.SetNewUsername;
        ui.SubmitNameB.Clicked += settings.RenameName;
        ui.RedeemInput.ValueChanged += settings.SetRedeemCode;
        ui.SubmitRedeemB.Clicked += settings.SubmitRedeem;
        ui.LinkEmail.ValueChanged += settings.GetSignEmail;
        ui.LinkEmailRpt.ValueChanged += settings.GetEmailRpt;
        ui.LinkB.Clicked += settings.CreateUserAsync;
        ui.LinkCloseB.Clicked += settings.CloseSignIn;
        ui.MsgCloseB.Clicked += messages.Close;
        // True stands for carrying the progress over and false for starting fresh, matching the
        // captions of the left and right buttons.
        ui.LeftT.Clicked += () => messages.SelectMethod(true);
        ui.RightT.Clicked += () => messages.SelectMethod(false);
        // True confirms the change of account and false cancels it; both go through the same
        // closing method.
        ui.ChangeAccountB.Clicked += () => messages.CloseAuthMSG(true);
        ui.ChangeCancelB.Clicked += () => messages.CloseAuthMSG(false);
        ui.UnitCloseB.Clicked += messages.UnitLvlUPClose;
        ui.LeaderboardB.Clicked += menu.ShowLeaderboard;
        ui.LeaderboardCloseB.Clicked += menu.CloseLeaderboard;
        ui.CardChestB.Clicked += menu.GetCardChest;
        ui.BtnConnectMaster.Clicked += menu.OnClickToMaster;
        // One method starts and ends the search: true comes from BATTLE, false from CANCEL.
        // JoinCoop below follows the same pattern for the coop room.
        ui.BtnConnectLobby.Clicked += () => menu.OnClickRoom(true);
        ui.BtnLeaveLobby.Clicked += () => menu.OnClickRoom(false);
        ui.BtnJoinCoop.Clicked += () => menu.JoinCoop(true);
        ui.BtnLeaveCoop.Clicked += () => menu.JoinCoop(false);
        // Flips the panel's present state, so the button stays correct even if other code has
        // shown or hidden the panel in between.
        ui.WithFriend.Clicked += () => ui.FriendPanel.SetActive(!ui.FriendPanel.Active);
    }

    // The friend list on the friends panel, invitations over every panel, and the hosting hint beside coop.
    private static FriendsUi AddFriends(SceneObject obj, MenuSceneUi ui, NetworkManagerConnection menu)
    {
        // The first argument is the list's place on panel 4. The second is the main canvas's root,
        // whose order 0 lies above the panel canvases at -10 to -7, so what is put there stays
        // visible whichever panel is turned to the front.
        FriendsUi friendsUi = FriendsUi.Build(ui.Panels.FriendsPlace, ui.Canvas.Root);
        FriendlistControl friends = obj.AddComponent<FriendlistControl>();
        friends.FriendObj = FriendsUi.FriendRow;
        friends.InviteObject = FriendsUi.InviteRow;
        friends.FriendListPanel = friendsUi.FriendListPanel;
        friends.InviteListPanel = friendsUi.InviteListPanel;
        friends.RemoveFriendPanel = friendsUi.RemoveFriendPanel;
        friends.RemoveFriendNameT = friendsUi.RemoveFriendNameT;
        // The matchmaking component holds this same widget, so both can show or hide it.
        friends.FriendPanel = ui.FriendPanel;
        friends.AddPanel = friendsUi.AddPanel;
        friends.ErrorMSG_Friend = friendsUi.ErrorMSG_Friend;
        friends.FriendAddInput = friendsUi.FriendAddInput;
        friends.OnlineCount = friendsUi.OnlineCount;
        friends.OwnName = friendsUi.OwnName;
        friends.Player = menu.GetPlayerUser;
        // The control hands its list to the menu controller through this callback instead of
        // storing it itself.
        friends.WriteFriendList = menu.UpdateFriendList;
        friendsUi.FriendAddInput.ValueChanged += menu.SetFriendAdd;
        // The submitted text is ignored because ValueChanged has already passed it to
        // SetFriendAdd. Enter and the add button therefore run the same call on the same stored
        // name.
        friendsUi.FriendAddInput.Submitted += _ => menu.AddFriend();
        friendsUi.AddB.Clicked += menu.AddFriend;
        friendsUi.RemoveYesB.Clicked += () => friends.RemoveFriend(true);
        friendsUi.RemoveNoB.Clicked += () => friends.RemoveFriend(false);

        // Fits under the title, which ends at 16 + 36 = 52: the hint covers 70 to 190 and the
        // button starts at 210.
        ui.FriendPanel.Add(UiKit.Label("HostingHint", "Your coop room is open.\nInvite an online friend\nfrom the FRIENDS panel.", 18, Anchors.Top, new Vector2(0, 70), new Vector2(270, 120)));
        Button toFriends = ui.FriendPanel.Add(UiKit.Button("ToFriendsB", "FRIENDS", UiKit.Primary, Anchors.Top, new Vector2(0, 210), new Vector2(200, 54), 22));
        // Panels are counted from 1 here, so 4 is the friends panel. The camera is looked up at
        // the click, and without one the click does nothing.
        toFriends.Clicked += () => MenuCamera.instance?.CamRotate(4);
        return friendsUi;
    }

    // A glowing ring around the menu's towers: calm while idle, red while searching.
    private static SceneObject Decoration(Scene scene, string name, Color4 color, bool active)
    {
        // Half of the height 0.1 is 0.05, so the disc rests on the ground at y 0. Its centre at z
        // 16 lies among the backdrop towers at z 15 and 19; moving those means moving this too.
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0f, 0.05f, 16f);
        MeshShape ring = obj.AddComponent<MeshShape>();
        ring.Kind = ShapeKind.Cylinder;
        ring.Size = new Vector3(14f, 0.1f, 14f);
        ring.Material = new Material(color);
        scene.Add(obj);
        obj.SetActive(active);
        return obj;
    }

    /// <summary>
    /// Gives the animator an object of its own under the parent. With keepWorld false the child
    /// takes its place relative to the parent.
    /// </summary>
    private static Animator AnimatorFor(SceneObject parent, string name)
    {
        var obj = new SceneObject(name + "Anim");
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj.AddComponent<Animator>();
    }

    /// <summary>
    /// Makes a burst that stays silent until it is played and then ends by itself, since it neither
    /// starts on waking nor loops. The x value is relative to the parent: -3 and 3 put the two
    /// bursts on either side.
    /// </summary>
    private static ParticleEmitter Burst(SceneObject parent, string name, float x)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.Transform.LocalPosition = new Vector3(x, 3f, 0f);
        ParticleEmitter emitter = obj.AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        emitter.Loop = false;
        emitter.StartColor = UiKit.Gold;
        emitter.RateOverTime = 60f;
        return emitter;
    }

    // One stat row: icon, bar and number; the unit level-up display clones it per stat.
    private static Template StatBar() => new(StatBarTemplate, () =>
    {
        // Runs anew for each row, so rows share no widgets. The widgets hang on no canvas yet;
        // whoever makes the row reaches them through Root and has to place them.
        var obj = new SceneObject(StatBarTemplate);
        UnitLvlBar bar = obj.AddComponent<UnitLvlBar>();
        var row = new Widget("StatRow") { Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(280, 34)) };
        bar.StatImage = row.Add(new Image("StatImage") { Sprite = SpriteNames.Circle, Color = UiKit.Diamond, Layout = RectLayout.Fixed(Anchors.Left, new Vector2(0, 0), new Vector2(28, 28)) });
        row.Add(new Panel("BarBack") { Color = new Color4(0.2f, 0.22f, 0.28f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.Left, new Vector2(36, 0), new Vector2(150, 18)) });
        // Same rectangle as the grey bar and added after it, so it covers it as far as it is
        // filled. Across the row's 280 units the icon takes 0 to 28, the bar 36 to 186 and the
        // number 194 to 280.
        bar.BarSlide = row.Add(new Image("BarSlide") { Color = UiKit.Good, Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.Left, new Vector2(36, 0), new Vector2(150, 18)) });
        bar.StatText = row.Add(UiKit.Label("StatText", "", 20, TextAlignment.Right, RectLayout.Fixed(Anchors.Right, Vector2.Zero, new Vector2(86, 30))));
        bar.StatIcons = StatIcons.All();
        bar.Root = row;
        return obj;
    });

    private static void AddBackdrop(Scene scene)
    {
        var ground = new SceneObject("Ground");
        MeshShape plane = ground.AddComponent<MeshShape>();
        plane.Kind = ShapeKind.Plane;
        plane.Size = new Vector3(60f, 1f, 60f);
        plane.Material = new Material(new Color4(0.2f, 0.32f, 0.22f, 1f));
        scene.Add(ground);
        (Vector3 At, Color4 Color, float Height)[] towers =
        [
            (new Vector3(-5f, 0f, 15f), new Color4(0.6f, 0.3f, 0.3f, 1f), 3.5f),
            (new Vector3(5f, 0f, 15f), new Color4(0.3f, 0.45f, 0.75f, 1f), 3.5f),
            (new Vector3(0f, 0f, 19f), new Color4(0.75f, 0.65f, 0.3f, 1f), 5f),
        ];
        foreach (var (at, color, height) in towers)
        {
            var tower = new SceneObject("MenuTower");
            // A cylinder is placed by its middle, so it is raised by half its height to stand on
            // the ground: height 3.5 gives y 1.75 and height 5 gives 2.5.
            tower.Transform.Position = at + new Vector3(0f, height / 2f, 0f);
            MeshShape shape = tower.AddComponent<MeshShape>();
            shape.Kind = ShapeKind.Cylinder;
            shape.Size = new Vector3(1.6f, height, 1.6f);
            shape.Material = new Material(color);
            scene.Add(tower);
        }
    }
}
