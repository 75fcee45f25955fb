/*
 * Creates the menu's main canvas and its loading canvas and hands their widgets out through one
 * object. Build works from back to front: the profile bar, the rotating panels with the battle
 * widgets put into the first, the modal panels on the main root, and last the loading cover on its
 * own canvas. It sets positions, captions and start states but attaches no handlers; MenuScene
 * does that through the properties. ScoreRow stands apart and makes a single leaderboard row per
 * call. Widgets that replace one another share a rectangle, so only one of them may be active at a
 * time.
 */
using System.Numerics;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The widgets of the menu scene in the 1280×720 reference resolution: the profile bar, the battle and coop
/// area, the leaderboard column, the settings panel with its rename, redeem and e-mail link panels, the
/// message box, the account-switch panel, the two level-up displays, the forced sign-out panel and the
/// loading canvas.
/// </summary>
public sealed class MenuSceneUi
{
    /// <summary>
    /// Holds the profile bar, the menu bar and the modal panels. The rotating panels and the
    /// loading cover have canvases of their own, so hiding this one would not hide them.
    /// </summary>
    public required Canvas Canvas { get; init; }

    /// <summary>The rotating menu's four panels and its bar; the battle widgets below sit on panel 1.</summary>
    public required MenuPanelsUi Panels { get; init; }

    /// <summary>The battle panel's pieces that its start animation moves: the battle button, the coop panel
    /// and the leaderboard button.</summary>
    public required Widget[] BattleAnimated { get; init; }

    // Profile bar.
    public required Text usernameT { get; init; }
    public required Text LevelT { get; init; }
    public required Image ExpI { get; init; }
    public required Text Cur { get; init; }
    public required Text RCur { get; init; }
    public required Text Elo { get; init; }
    public required Button SettingsB { get; init; }

    // Battle and coop.
    public required Button BtnConnectMaster { get; init; }
    /// <summary>
    /// The button captioned BATTLE, whatever its name suggests. MenuScene attaches
    /// OnClickRoom(true) to it and OnClickRoom(false) to BtnLeaveLobby, which lies in the same
    /// place.
    /// </summary>
    public required Button BtnConnectLobby { get; init; }
    public required Button BtnLeaveLobby { get; init; }
    /// <summary>
    /// Owns the searching caption as a child, so switching this text on or off takes the caption
    /// along.
    /// </summary>
    public required Text WaitSecT { get; init; }
    public required Button BtnJoinCoop { get; init; }
    public required Button BtnLeaveCoop { get; init; }
    public required Button WithFriend { get; init; }
    /// <summary>
    /// Stands beside the coop panel on the battle panel and is not the friends panel of the
    /// rotating menu. MenuScene adds a hint and a button leading to that other panel.
    /// </summary>
    public required Widget FriendPanel { get; init; }
    public required Text cardNeed { get; init; }
    public required Button CardChestB { get; init; }

    // Leaderboard.
    public required Button LeaderboardB { get; init; }
    public required Widget LeaderboardPanel { get; init; }
    /// <summary>
    /// Parent for the rows made by ScoreRow. The layout stacks its children, so the order in which
    /// rows are added is the order in which they show.
    /// </summary>
    public required VerticalLayout LeaderboardRows { get; init; }
    public required Button LeaderboardCloseB { get; init; }
    public required Text LeadboardText { get; init; }
    /// <summary>
    /// Together with LeadboardText this forms the player's own line under the list. Neither is a
    /// child of LeaderboardRows, so emptying the list leaves them in place.
    /// </summary>
    public required Text LeaderRank { get; init; }

    // Settings.
    public required Widget SettingsPanel { get; init; }
    public required Text usernameSettings { get; init; }
    public required Text SoundVolume { get; init; }
    public required Slider SoundSlider { get; init; }
    public required Toggle MuteOn { get; init; }
    public required Toggle BatteryOn { get; init; }
    public required Toggle OutlinesOn { get; init; }
    public required Button EditButton { get; init; }
    public required Button ReddemB { get; init; }
    public required Button PlatformLoginB { get; init; }
    public required Button EmailSignB { get; init; }
    public required Button LogoutB { get; init; }
    public required Button SettingsCloseB { get; init; }
    public required Widget UsernamePanel { get; init; }
    public required InputField NewNameHolder { get; init; }
    public required Text ErrorSubmitUser { get; init; }
    public required Button SubmitNameB { get; init; }
    public required Widget RedeemP { get; init; }
    public required InputField RedeemInput { get; init; }
    public required Button SubmitRedeemB { get; init; }
    public required Text redeemErrorT { get; init; }
    public required Widget SignInPanel { get; init; }
    public required InputField LinkEmail { get; init; }
    public required InputField LinkEmailRpt { get; init; }
    /// <summary>
    /// The message line inside the link panel; EmailSignB is the button in the account row. The two
    /// names differ by one letter only.
    /// </summary>
    public required Text EmailSign { get; init; }
    public required Button LinkB { get; init; }
    public required Button LinkCloseB { get; init; }

    // Message box and account switch.
    public required Widget MSGCanvas { get; init; }
    public required Text _MSGTitle { get; init; }
    public required Text _MSGDescription { get; init; }
    public required Image _MSGImage { get; init; }
    public required Button MsgCloseB { get; init; }
    public required Widget ChangeAuthPanel { get; init; }
    public required Button LeftT { get; init; }
    /// <summary>
    /// A button like LeftT, although both names end as those of texts do. The two are the choices
    /// of the account switch: left carries progress over, right starts fresh.
    /// </summary>
    public required Button RightT { get; init; }
    public required Button ChangeAccountB { get; init; }
    public required Button ChangeCancelB { get; init; }

    // Level-up displays.
    public required Widget LevelUpPanel { get; init; }
    public required Widget LvlUPImage { get; init; }
    /// <summary>
    /// LeftW and RightW are the gold arrows on either side of the badge. They start hidden inside
    /// the level-up panel, so showing the panel alone does not show them.
    /// </summary>
    public required Widget LeftW { get; init; }
    public required Widget RightW { get; init; }
    public required Text OldLvlT { get; init; }
    public required Text NewLvlT { get; init; }
    public required Widget UnitLvlUpP { get; init; }
    public required Image UnitIcon { get; init; }
    public required Text UnitNameT { get; init; }
    public required Text StageT { get; init; }
    /// <summary>
    /// The three bar columns for stages 1 to 3, at index 0 to 2. These are the inner layouts and
    /// not the framed blocks around them, so clearing their children keeps the frames and stage
    /// captions.
    /// </summary>
    public required Widget[] UnitPanel { get; init; }
    public required Button UnitCloseB { get; init; }

    // Forced sign-out and loading.
    public required Widget DisconnectPanel { get; init; }
    public required Text disconnectCounterT { get; init; }
    /// <summary>
    /// A separate canvas, so it can be shown or hidden without touching the state of the menu under
    /// it.
    /// </summary>
    public required Canvas LoadingCanvas { get; init; }
    public required Text ProgressT { get; init; }
    public required Image ProgressBar { get; init; }

    /// <summary>Builds the widget tree on new canvas objects of the scene.</summary>
    public static MenuSceneUi Build(Scene scene)
    {
        // Order 0 lies between the rotating panels, which get -10 to -7, and the loading canvas at
        // 50. Raising a panel's order above 0 would put it over the profile bar and the modal
        // panels.
        Canvas canvas = UiKit.Canvas(scene, "MenuCanvas", 0);
        Widget root = canvas.Root;

        // Profile bar along the top.
        Panel bar = root.Add(UiKit.Panel("ProfileBar", UiKit.Bar, RectLayout.Row(0, 0, 84), rounded: false));
        bar.Add(new Image("Avatar") { Sprite = SpriteNames.Circle, Color = UiKit.Primary, Layout = RectLayout.Fixed(Anchors.Left, new Vector2(16, 0), new Vector2(60, 60)) });
        // Same place and size as the avatar circle, and added after it so that the number is drawn
        // on top.
        Text level = bar.Add(UiKit.Label("LevelT", "1", 28, Anchors.Left, new Vector2(16, 0), new Vector2(60, 60)));
        Text username = bar.Add(UiKit.Label("usernameT", "", 28, TextAlignment.Left, RectLayout.Fixed(Anchors.Left, new Vector2(90, -14), new Vector2(300, 36))));
        bar.Add(new Panel("ExpBack") { Color = new Color4(0.2f, 0.22f, 0.28f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.Left, new Vector2(90, 18), new Vector2(260, 16)) });
        // Lies exactly over the grey bar added before it. Progress shows through FillAmount, and 0
        // leaves only the grey visible until the profile is in.
        Image exp = bar.Add(new Image("ExpI") { Color = UiKit.Good, Sprite = SpriteNames.Rounded, FillAmount = 0f, Layout = RectLayout.Fixed(Anchors.Left, new Vector2(90, 18), new Vector2(260, 16)) });
        // The three values stand 170 apart and are 150 wide each, which leaves a gap of 20. A
        // wider value would need a wider step as well.
        Text cur = Currency(bar, "Cur", "GOLD", "$ 0", -170, UiKit.Gold);
        Text rcur = Currency(bar, "RCur", "DIAMONDS", "0", 0, UiKit.Diamond);
        Text elo = Currency(bar, "Elo", "RATING", "1000", 170, Color4.White);
        Button settingsB = bar.Add(UiKit.Button("SettingsB", "SETTINGS", UiKit.Quiet, Anchors.Right, new Vector2(-16, 0), new Vector2(150, 52), 20));

        // Adds the menu bar to this root, so it has to run before the modal panels are made: those
        // come later on the same root and therefore cover the bar. The profile bar's height of 84
        // equals TopBand, which the panels keep free at their top.
        MenuPanelsUi panels = MenuPanelsUi.Build(scene, root);
        // What is added to home belongs to panel 1 and moves or disappears with it. What has to
        // show over all panels goes to root instead.
        Widget home = panels.Battle;

        // Battle in the middle of panel 1.
        Text waitSec = home.Add(UiKit.Label("WaitSecT", "0", 56, Anchors.Center, new Vector2(0, -192), new Vector2(200, 64)));
        waitSec.Active = false;
        // Hung on the counter's top edge and lifted by 30, so it stands above the number. It is
        // wider than its parent, 600 against 200, because the parent is sized for a short number
        // only.
        waitSec.Add(UiKit.Label("SearchingT", "Searching for an opponent…", 26, Anchors.Top, new Vector2(0, -30), new Vector2(600, 34))).Color = UiKit.Gold;
        Button battle = home.Add(UiKit.Button("BtnConnectLobby", "BATTLE", UiKit.Warn, Anchors.Center, new Vector2(0, 40), new Vector2(300, 110), 44));
        // Takes the battle button's rectangle exactly, so the button under the pointer changes its
        // meaning without moving. It starts inactive; with both active the two would lie on top of
        // each other.
        Button cancel = home.Add(UiKit.Button("BtnLeaveLobby", "CANCEL", UiKit.Quiet, Anchors.Center, new Vector2(0, 40), new Vector2(300, 110), 36));
        cancel.Active = false;
        Button connect = home.Add(UiKit.Button("BtnConnectMaster", "CONNECT", UiKit.Primary, Anchors.Center, new Vector2(0, 170), new Vector2(240, 56), 24));
        // Off at the start, since it stands for connecting by hand; the matchmaking component
        // receives this button and can bring it up.
        connect.Active = false;

        // Coop on the left.
        Panel coop = home.Add(UiKit.Panel("CoopPanel", UiKit.Box, RectLayout.Fixed(Anchors.Left, new Vector2(24, -40), new Vector2(300, 370))));
        coop.Add(UiKit.Label("CoopTitle", "COOP", 30, Anchors.Top, new Vector2(0, 16), new Vector2(280, 40)));
        coop.Add(UiKit.Label("CardCaption", "Coop cards", 18, Anchors.Top, new Vector2(0, 66), new Vector2(280, 26)));
        // Only start text until the real card count is written here. The chest button under it
        // starts disabled for the same reason, so it cannot be pressed before a count is known.
        Text cardNeed = coop.Add(UiKit.Label("cardNeed", "0 / 40", 30, Anchors.Top, new Vector2(0, 94), new Vector2(280, 40)));
        Button cardChest = coop.Add(UiKit.Button("CardChestB", "OPEN CARD CHEST", UiKit.Good, Anchors.Top, new Vector2(0, 144), new Vector2(250, 50), 20));
        cardChest.Interactable = false;
        Button joinCoop = coop.Add(UiKit.Button("BtnJoinCoop", "CREATE COOP ROOM", UiKit.Primary, Anchors.Top, new Vector2(0, 230), new Vector2(250, 54), 20));
        // Shares its rectangle with the create button, as CANCEL does with BATTLE: creating a room
        // has to hide the one and show the other.
        Button leaveCoop = coop.Add(UiKit.Button("BtnLeaveCoop", "LEAVE COOP ROOM", UiKit.Quiet, Anchors.Top, new Vector2(0, 230), new Vector2(250, 54), 20));
        leaveCoop.Active = false;
        Button withFriend = coop.Add(UiKit.Button("WithFriend", "INVITE A FRIEND", UiKit.Quiet, Anchors.Top, new Vector2(0, 300), new Vector2(250, 54), 20));
        // Inactive at the start together with the leave button, as an invitation needs an open
        // room. The friend panel it toggles starts hidden as well.
        withFriend.Active = false;
        // The coop panel runs from 24 to 324, so starting at 340 leaves a gap of 16. Height and
        // vertical offset equal those of the coop panel, and changing one means changing both.
        Panel friendPanel = home.Add(UiKit.Panel("FriendPanel", UiKit.Box, RectLayout.Fixed(Anchors.Left, new Vector2(340, -40), new Vector2(300, 370))));
        friendPanel.Add(UiKit.Label("FriendTitle", "FRIENDS", 26, Anchors.Top, new Vector2(0, 16), new Vector2(280, 36)));
        friendPanel.Active = false;

        // Leaderboard: a button on the right opens the panel.
        Button boardB = home.Add(UiKit.Button("LeaderboardB", "LEADERBOARD", UiKit.Primary, Anchors.Right, new Vector2(-24, 40), new Vector2(240, 64), 24));
        // Modal returns the outer panel and gives the inner box through the out parameter. The
        // outer one is what gets shown and hidden; contents belong in the box, or they would not
        // follow its size and place.
        Panel board = UiKit.Modal(root, "LeaderboardPanel", new Vector2(520, 620), out Panel boardBox);
        boardBox.Add(UiKit.Label("BoardTitle", "TOP 10", 34, Anchors.Top, new Vector2(0, 14), new Vector2(480, 44)));
        Button boardClose = boardBox.Add(UiKit.Button("LeaderboardCloseB", "X", UiKit.Error, Anchors.TopRight, new Vector2(-14, 14), new Vector2(48, 48), 24));
        // Sized for ten rows of ScoreRow. The width is 520 - 20 - 20 = 480, a row's width, and the
        // height is 620 - 70 - 96 = 454, while ten rows of 40 with nine gaps of 4 need 436. An
        // eleventh row would need 480 and run over.
        VerticalLayout rows = boardBox.Add(new VerticalLayout("ScoreContainer")
        {
            Layout = RectLayout.Stretch(20, 70, 20, 96),
            Spacing = 4,
        });
        // Reaches from 20 to 80 above the box's foot, which keeps it clear of the list that ends
        // at 96. It is added before the two texts that lie on it.
        boardBox.Add(new Panel("OwnRow") { Color = new Color4(0.2f, 0.3f, 0.45f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Row(1, -20, 60, 20, 20) });
        // The last argument sets the text by its left middle, so -50 is the height of its centre.
        // That is the middle of the own row, 20 + 60 / 2 = 50; the rank on the right is set the
        // same way.
        Text boardName = boardBox.Add(UiKit.Label("LeadboardText", "", 24, TextAlignment.Left, RectLayout.Fixed(Anchors.BottomLeft, new Vector2(40, -50), new Vector2(300, 34), Anchors.Left)));
        Text boardRank = boardBox.Add(UiKit.Label("LeaderRank", "", 24, TextAlignment.Right, RectLayout.Fixed(Anchors.BottomRight, new Vector2(-40, -50), new Vector2(140, 34), Anchors.Right)));
        boardRank.Color = UiKit.Gold;

        // Settings panel with its three sub-panels.
        Panel settings = UiKit.Modal(root, "SettingsPanel", new Vector2(760, 560), out Panel box);
        box.Add(UiKit.Label("SettingsTitle", "SETTINGS", 34, Anchors.Top, new Vector2(0, 16), new Vector2(700, 44)));
        Button settingsClose = box.Add(UiKit.Button("SettingsCloseB", "X", UiKit.Error, Anchors.TopRight, new Vector2(-14, 14), new Vector2(48, 48), 24));
        Text fullName = box.Add(UiKit.Label("usernameSettings", "", 26, Anchors.Top, new Vector2(0, 66), new Vector2(700, 36)));
        fullName.Color = UiKit.Gold;
        box.Add(UiKit.Label("VolumeCaption", "Sound volume", 22, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(40, 124), new Vector2(200, 32))));
        // The slider's value runs from 0 to 1 while the label beside it starts with the text 100,
        // so the two are on different scales.
        Slider slider = box.Add(new Slider("SoundSlider") { Min = 0, Max = 1, Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(230, 126), new Vector2(360, 28)) });
        Text volume = box.Add(UiKit.Label("SoundVolume", "100", 24, TextAlignment.Right, RectLayout.Fixed(Anchors.TopLeft, new Vector2(610, 124), new Vector2(90, 32))));
        Toggle mute = box.Add(new Toggle("MuteOn", "Mute") { Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(40, 176), new Vector2(36, 36)) });
        Toggle battery = box.Add(new Toggle("BatteryOn", "Battery saving", true) { Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(250, 176), new Vector2(36, 36)) });
        Toggle outlines = box.Add(new Toggle("OutlinesOn", "Match outlines", true) { Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(500, 176), new Vector2(36, 36)) });
        // Only the account buttons that apply to this player show, side by side in the middle of their row.
        var accountRow = box.Add(new HorizontalLayout("AccountButtons") { Spacing = 10, ChildAlignment = TextAlignment.Center, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 240), new Vector2(700, 52)) });
        // The row is 700 wide: three buttons of 220 with two gaps of 10 take 680, while four would
        // take 910. So no more than three of the four should be active together.
        Button edit = accountRow.Add(AccountButton("EditButton", "RENAME"));
        Button redeem = accountRow.Add(AccountButton("ReddemB", "REDEEM CODE"));
        // Off at the start, which leaves the other three to fill the row. The field is handed to
        // the account controller, where it can be switched on.
        redeem.Active = false;
        Button platform = accountRow.Add(AccountButton("PlatformLoginB", "GAMES ACCOUNT"));
        Button emailSign = accountRow.Add(AccountButton("EmailSignB", "LINK E-MAIL"));
        Button logout = box.Add(UiKit.Button("LogoutB", "SIGN OUT", UiKit.Error, Anchors.Bottom, new Vector2(0, -20), new Vector2(220, 52), 22));

        // Covers 306 to 466 in a box 560 high; the sign-out button begins at 560 - 20 - 52 = 488.
        // The redeem panel has the same rectangle, which is why MenuScene hides one of them when
        // it opens the other.
        Panel rename = box.Add(UiKit.Panel("UsernamePanel", new Color4(0.1f, 0.13f, 0.19f, 1f), RectLayout.Fixed(Anchors.Top, new Vector2(0, 306), new Vector2(700, 160))));
        rename.Active = false;
        InputField nameField = rename.Add(UiKit.Field("NewNameHolder", "", Anchors.TopLeft, new Vector2(20, 20), new Vector2(460, 52)));
        Button submitName = rename.Add(UiKit.Button("SubmitNameB", "SAVE NAME", UiKit.Good, Anchors.TopRight, new Vector2(-20, 20), new Vector2(180, 52), 20));
        // Starts empty and in the error colour, so it takes no notice until something is written
        // to it; the redeem and link panels have a line of the same kind.
        Text nameError = rename.Add(UiKit.Label("ErrorSubmitUser", "", 20, Anchors.Top, new Vector2(0, 90), new Vector2(660, 30)));
        nameError.Color = UiKit.Error;

        Panel redeemP = box.Add(UiKit.Panel("RedeemP", new Color4(0.1f, 0.13f, 0.19f, 1f), RectLayout.Fixed(Anchors.Top, new Vector2(0, 306), new Vector2(700, 160))));
        redeemP.Active = false;
        InputField redeemField = redeemP.Add(UiKit.Field("RedeemInput", "Redeem code", Anchors.TopLeft, new Vector2(20, 20), new Vector2(460, 52)));
        Button submitRedeem = redeemP.Add(UiKit.Button("SubmitRedeemB", "REDEEM", UiKit.Good, Anchors.TopRight, new Vector2(-20, 20), new Vector2(180, 52), 20));
        // Disabled until a code has been typed. The settings controller receives both this button
        // and each change of the field, so that is where it gets enabled.
        submitRedeem.Interactable = false;
        Text redeemError = redeemP.Add(UiKit.Label("redeemErrorT", "", 20, Anchors.Top, new Vector2(0, 90), new Vector2(660, 30)));
        redeemError.Color = UiKit.Error;

        // Ten units taller than its two neighbours because it holds two fields: they cover 14 to
        // 62 and 70 to 118, and the message takes 130 to 160. It ends at 476, still 12 above the
        // sign-out button.
        Panel signIn = box.Add(UiKit.Panel("SignInPanel", new Color4(0.1f, 0.13f, 0.19f, 1f), RectLayout.Fixed(Anchors.Top, new Vector2(0, 306), new Vector2(700, 170))));
        signIn.Active = false;
        InputField linkEmail = signIn.Add(UiKit.Field("LinkEmail", "E-Mail", Anchors.TopLeft, new Vector2(20, 14), new Vector2(440, 48)));
        InputField linkRpt = signIn.Add(UiKit.Field("LinkEmailRpt", "Repeat e-mail", Anchors.TopLeft, new Vector2(20, 70), new Vector2(440, 48)));
        Button linkB = signIn.Add(UiKit.Button("LinkB", "LINK", UiKit.Good, Anchors.TopRight, new Vector2(-20, 14), new Vector2(180, 48), 20));
        Button linkClose = signIn.Add(UiKit.Button("LinkCloseB", "CLOSE", UiKit.Quiet, Anchors.TopRight, new Vector2(-20, 70), new Vector2(180, 48), 20));
        Text emailSignT = signIn.Add(UiKit.Label("EmailSign", "", 20, Anchors.Top, new Vector2(0, 130), new Vector2(660, 30)));
        emailSignT.Color = UiKit.Error;

        // Message box.
        Panel msg = UiKit.Modal(root, "MSGCanvas", new Vector2(560, 360), out Panel msgBox);
        // Built directly to set its own alignment and a height of 84, which gives a long title at
        // size 34 room for a second line. It ends at 98, just above the picture at 104.
        Text msgTitle = msgBox.Add(new Text("_MSGTitle", "") { FontSize = 34, Alignment = TextAlignment.Center, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 14), new Vector2(520, 84)) });
        Image msgImage = msgBox.Add(new Image("_MSGImage") { Sprite = SpriteNames.Circle, Color = UiKit.Gold, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 104), new Vector2(80, 80)) });
        // At 40 high this is room for a single line of size 26. Longer text would need a taller
        // box, since the OK button starts at 360 - 22 - 56 = 282.
        Text msgText = msgBox.Add(UiKit.Label("_MSGDescription", "", 26, Anchors.Top, new Vector2(0, 196), new Vector2(520, 40)));
        Button msgClose = msgBox.Add(UiKit.Button("MsgCloseB", "OK", UiKit.Good, Anchors.Bottom, new Vector2(0, -22), new Vector2(200, 56), 26));

        // Account-switch panel.
        Panel change = UiKit.Modal(root, "ChangeAuthPanel", new Vector2(700, 380), out Panel changeBox);
        changeBox.Add(UiKit.Label("ChangeTitle", "Switch to the games account", 32, Anchors.Top, new Vector2(0, 18), new Vector2(660, 44)));
        changeBox.Add(UiKit.Label("ChangeText", "This account and its profile are removed. Keep this device's progress?", 20, Anchors.Top, new Vector2(0, 70), new Vector2(660, 30)));
        // The choices are set 165 to either side and are 300 wide, so 30 stays free between them.
        // Pressing one only selects; nothing is changed before the confirm button.
        Button left = changeBox.Add(UiKit.Button("LeftT", "CARRY PROGRESS OVER", UiKit.Quiet, Anchors.Top, new Vector2(-165, 130), new Vector2(300, 80), 20));
        Button right = changeBox.Add(UiKit.Button("RightT", "START FRESH", UiKit.Quiet, Anchors.Top, new Vector2(165, 130), new Vector2(300, 80), 20));
        Button confirm = changeBox.Add(UiKit.Button("ChangeAccountB", "CHANGE ACCOUNT", UiKit.Warn, Anchors.Bottom, new Vector2(-130, -26), new Vector2(240, 56), 20));
        // Hidden at the start so that only the two choices and CANCEL can be pressed. Showing it
        // from the start would offer the change before a choice is made.
        confirm.Active = false;
        Button changeCancel = changeBox.Add(UiKit.Button("ChangeCancelB", "CANCEL", UiKit.Quiet, Anchors.Bottom, new Vector2(130, -26), new Vector2(200, 56), 20));

        // Player level-up display.
        Panel levelUp = root.Add(new Panel("LevelUpPanel") { Color = UiKit.Shade, Active = false });
        // Everything that tells of the new level is a child of this badge, so moving or scaling
        // the badge carries the caption, both numbers and the arrow along. The panel around it has
        // no button, since it is not closed by hand.
        Widget badge = levelUp.Add(new Image("LvlUPImage") { Sprite = SpriteNames.Circle, Color = UiKit.Gold, Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, -20), new Vector2(220, 220)) });
        badge.Add(UiKit.Label("LevelUpCaption", "LEVEL UP", 28, Anchors.Top, new Vector2(0, 36), new Vector2(220, 36))).Color = UiKit.Backdrop;
        // The numbers 1 and 2 are start texts that get replaced. Old level on the left, new on the
        // right and larger; both use the dark backdrop colour because they stand on gold.
        Text oldLvl = badge.Add(UiKit.Label("OldLvlT", "1", 40, Anchors.Center, new Vector2(-50, 20), new Vector2(80, 60)));
        oldLvl.Color = UiKit.Backdrop;
        badge.Add(new Image("LevelArrow") { Sprite = SpriteNames.ArrowRight, Color = UiKit.Backdrop, Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, 20), new Vector2(24, 28)) });
        Text newLvl = badge.Add(UiKit.Label("NewLvlT", "2", 52, Anchors.Center, new Vector2(50, 20), new Vector2(80, 60)));
        newLvl.Color = UiKit.Backdrop;
        // With 120 width at -190 it covers -250 to -130, and the badge begins at -110, so 20 stays
        // free. The right one mirrors this at 190.
        Widget leftW = levelUp.Add(new Image("LeftW") { Sprite = SpriteNames.ArrowLeft, Color = UiKit.Gold, Active = false, Layout = RectLayout.Fixed(Anchors.Center, new Vector2(-190, -20), new Vector2(120, 160)) });
        Widget rightW = levelUp.Add(new Image("RightW") { Sprite = SpriteNames.ArrowRight, Color = UiKit.Gold, Active = false, Layout = RectLayout.Fixed(Anchors.Center, new Vector2(190, -20), new Vector2(120, 160)) });

        // Unit level-up display: three stat blocks.
        Panel unitUp = UiKit.Modal(root, "UnitLvlUpP", new Vector2(1000, 560), out Panel unitBox);
        Image unitIcon = unitBox.Add(new Image("UnitIcon") { Sprite = SpriteNames.Circle, Color = UiKit.Primary, Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(30, 24), new Vector2(96, 96)) });
        Text unitName = unitBox.Add(UiKit.Label("UnitNameT", "", 34, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(146, 30), new Vector2(500, 44))));
        Text stage = unitBox.Add(UiKit.Label("StageT", "", 24, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(146, 78), new Vector2(500, 34))));
        stage.Color = UiKit.Gold;
        // Three entries to match the three stages; the count also appears in the loop's limit and
        // in the box width, so a fourth stage means changing all of them.
        var blocks = new Widget[3];
        for (var p = 0; p < 3; p++)
        {
            // The blocks start at 30, 350 and 670. The last ends at 970 in a box of 1000, which
            // leaves the same margin of 30 on both sides.
            Panel block = unitBox.Add(UiKit.Panel("UnitPanel" + p, new Color4(0.1f, 0.13f, 0.19f, 1f), RectLayout.Fixed(Anchors.TopLeft, new Vector2(30 + (p * 320), 140), new Vector2(300, 320))));
            block.Add(UiKit.Label("StageCaption" + p, "STAGE " + (p + 1), 20, Anchors.Top, new Vector2(0, 8), new Vector2(280, 28)));
            // Add returns the child, so the array gets the layout and not the block. Its width,
            // 300 - 10 - 10 = 280, is that of a stat row. Its height, 320 - 42 - 10 = 268, holds
            // six rows of 34 with gaps of 6, which need 234; seven would need 274.
            blocks[p] = block.Add(new VerticalLayout("Bars" + p) { Layout = RectLayout.Stretch(10, 42, 10, 10), Spacing = 6 });
        }

        Button unitClose = unitBox.Add(UiKit.Button("UnitCloseB", "CLOSE", UiKit.Quiet, Anchors.Bottom, new Vector2(0, -20), new Vector2(200, 56), 22));

        // Forced sign-out after an e-mail change.
        Panel disconnect = UiKit.Modal(root, "DisconnectPanel", new Vector2(640, 300), out Panel discBox);
        discBox.Add(UiKit.Label("DisconnectTitle", "E-mail changed", 34, Anchors.Top, new Vector2(0, 24), new Vector2(600, 44)));
        // The sentence is finished by the counter under it, so the two have to be kept together
        // when the wording changes.
        discBox.Add(UiKit.Label("DisconnectText", "Check your mail to choose a password. Signing out in", 20, Anchors.Top, new Vector2(0, 86), new Vector2(600, 30)));
        Text counter = discBox.Add(UiKit.Label("disconnectCounterT", "5", 64, Anchors.Top, new Vector2(0, 140), new Vector2(200, 80)));
        counter.Color = UiKit.Gold;

        // Loading canvas: covers the menu until the profile is in, and every match load.
        Canvas loading = UiKit.Canvas(scene, "LoadingCanvas", 50);
        // Added first, so the title, the bar and the number are drawn over it. It gets no layout
        // and relies on filling its parent by default; a fixed size would let the menu show at the
        // edges.
        loading.Root.Add(new Panel("Cover") { Color = new Color4(0.05f, 0.07f, 0.1f, 1f), Sprite = SpriteNames.Gradient });
        loading.Root.Add(UiKit.Label("LoadingTitle", "LANESIEGE", 60, Anchors.Center, new Vector2(0, -90), new Vector2(800, 80))).Color = UiKit.Gold;
        loading.Root.Add(new Panel("BarBack") { Color = new Color4(0.2f, 0.22f, 0.28f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, 20), new Vector2(600, 28)) });
        // Lies over the grey bar in the same rectangle and shows progress through FillAmount,
        // starting empty. The loader gets it together with the number under it, and the two are
        // set separately.
        Image progressBar = loading.Root.Add(new Image("Img") { Color = UiKit.Good, Sprite = SpriteNames.Rounded, FillAmount = 0f, Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, 20), new Vector2(600, 28)) });
        Text progress = loading.Root.Add(UiKit.Label("ProgressT", "0", 28, Anchors.Center, new Vector2(0, 70), new Vector2(200, 40)));

        // The properties are required, so leaving one out does not compile. Swapping two of the
        // same type does, and several locals have other names than their properties: battle goes
        // to BtnConnectLobby, confirm to ChangeAccountB and blocks to UnitPanel.
        return new MenuSceneUi
        {
            Canvas = canvas,
            Panels = panels,
            BattleAnimated = [battle, coop, boardB],
            usernameT = username,
            LevelT = level,
            ExpI = exp,
            Cur = cur,
            RCur = rcur,
            Elo = elo,
            SettingsB = settingsB,
            BtnConnectMaster = connect,
            BtnConnectLobby = battle,
            BtnLeaveLobby = cancel,
            WaitSecT = waitSec,
            BtnJoinCoop = joinCoop,
            BtnLeaveCoop = leaveCoop,
            WithFriend = withFriend,
            FriendPanel = friendPanel,
            cardNeed = cardNeed,
            CardChestB = cardChest,
            LeaderboardB = boardB,
            LeaderboardPanel = board,
            LeaderboardRows = rows,
            LeaderboardCloseB = boardClose,
            LeadboardText = boardName,
            LeaderRank = boardRank,
            SettingsPanel = settings,
            usernameSettings = fullName,
            SoundVolume = volume,
            SoundSlider = slider,
            MuteOn = mute,
            BatteryOn = battery,
            OutlinesOn = outlines,
            EditButton = edit,
            ReddemB = redeem,
            PlatformLoginB = platform,
            EmailSignB = emailSign,
            LogoutB = logout,
            SettingsCloseB = settingsClose,
            UsernamePanel = rename,
            NewNameHolder = nameField,
            ErrorSubmitUser = nameError,
            SubmitNameB = submitName,
            RedeemP = redeemP,
            RedeemInput = redeemField,
            SubmitRedeemB = submitRedeem,
            redeemErrorT = redeemError,
            SignInPanel = signIn,
            LinkEmail = linkEmail,
            LinkEmailRpt = linkRpt,
            EmailSign = emailSignT,
            LinkB = linkB,
            LinkCloseB = linkClose,
            MSGCanvas = msg,
            _MSGTitle = msgTitle,
            _MSGDescription = msgText,
            _MSGImage = msgImage,
            MsgCloseB = msgClose,
            ChangeAuthPanel = change,
            LeftT = left,
            RightT = right,
            ChangeAccountB = confirm,
            ChangeCancelB = changeCancel,
            LevelUpPanel = levelUp,
            LvlUPImage = badge,
            LeftW = leftW,
            RightW = rightW,
            OldLvlT = oldLvl,
            NewLvlT = newLvl,
            UnitLvlUpP = unitUp,
            UnitIcon = unitIcon,
            UnitNameT = unitName,
            StageT = stage,
            UnitPanel = blocks,
            UnitCloseB = unitClose,
            DisconnectPanel = disconnect,
            disconnectCounterT = counter,
            LoadingCanvas = loading,
            ProgressT = progress,
            ProgressBar = progressBar,
        };
    }

    /// <summary>One leaderboard row: rank, name and score texts, in that order.</summary>
    public static Widget ScoreRow()
    {
        // Position zero is only a start value, since the list's layout places the row. Width 480
        // and height 40 are what the list in Build is measured for.
        var row = new Panel("TopScoreRow") { Color = new Color4(0.1f, 0.13f, 0.19f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(480, 40)) };
        // Whoever fills a row finds the three texts by their position among the children: 0 is the
        // rank, 1 the name, 2 the score. Adding a widget before or between them would shift those
        // positions.
        row.Add(UiKit.Label("Rank", "", 22, TextAlignment.Center, RectLayout.Fixed(Anchors.Left, new Vector2(8, 0), new Vector2(44, 34), Anchors.Left))).Color = UiKit.Gold;
        // Covers 64 to 344, between the rank that ends at 52 and the score that starts at 480 - 14
        // - 120 = 346. A wider name would run into the score.
        row.Add(UiKit.Label("Name", "", 22, TextAlignment.Left, RectLayout.Fixed(Anchors.Left, new Vector2(64, 0), new Vector2(280, 34), Anchors.Left)));
        row.Add(UiKit.Label("Score", "", 22, TextAlignment.Right, RectLayout.Fixed(Anchors.Right, new Vector2(-14, 0), new Vector2(120, 34), Anchors.Right)));
        return row;
    }

    /// <summary>
    /// Puts a caption and a value one above the other around the same x and returns only the value,
    /// as the caption does not change later.
    /// </summary>
    private static Text Currency(Widget bar, string name, string caption, string value, float x, Color4 color)
    {
        // The offset is measured from the bar's middle: the caption sits at -18 above it and the
        // value at 10 below, so the pair fits the bar's height of 84.
        bar.Add(UiKit.Label(name + "Caption", caption, 14, Anchors.Center, new Vector2(x, -18), new Vector2(150, 20)));
        Text t = bar.Add(UiKit.Label(name, value, 30, Anchors.Center, new Vector2(x, 10), new Vector2(150, 38)));
        t.Color = color;
        return t;
    }

    /// <summary>
    /// The position is zero because the row's layout places the buttons. The equal width of 220 is
    /// what the row's width is reckoned with.
    /// </summary>
    private static Button AccountButton(string name, string label) =>
        UiKit.Button(name, label, UiKit.Primary, Anchors.TopLeft, Vector2.Zero, new Vector2(220, 52), 20);
}
