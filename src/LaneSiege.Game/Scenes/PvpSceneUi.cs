/*
 * Creates the whole widget tree of the PvP match and returns typed references to the parts that
 * other code fills, shows or listens to. Build hangs one panel per concern under the canvas root,
 * sets which of them start hidden, adds the finished canvas to the scene and then fills the
 * properties from its local variables. It attaches no behaviour: click handlers, unit names and
 * menu followers are connected by the scene code that receives the object. Offsets grow to the
 * right and downwards, so widgets anchored to the bottom or right edge use negative ones.
 */
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The widgets of the PvP scene, laid out in the 1280×720 reference resolution: the in-match display
/// (clock, lives, start countdown), the defender's and the attacker's panels, the build and upgrade
/// menus, the waiting overlay, the connection-lost panel and the end screen.
/// </summary>
public sealed class PvpSceneUi
{
    /// <summary>
    /// Slightly transparent, so the battle stays faintly visible behind the bars and menus; the
    /// dialog boxes use the denser BoxColor.
    /// </summary>
    private static readonly Color4 PanelColor = new(0.05f, 0.07f, 0.1f, 0.78f);
    private static readonly Color4 BoxColor = new(0.14f, 0.18f, 0.26f, 0.95f);
    private static readonly Color4 Gold = new(1f, 0.84f, 0.3f, 1f);
    private static readonly Color4 Crystal = new(0.55f, 0.85f, 1f, 1f);

    /// <summary>
    /// The members are required, so a widget left out of the initializer at the end of Build is a
    /// compile error and not a null found during a match.
    /// </summary>
    public required Canvas Canvas { get; init; }

    // In-match display.
    public required Widget StandUI { get; init; }
    public required Text Clock { get; init; }
    public required Text Lives { get; init; }
    public required Text Countdown { get; init; }

    // Defender.
    public required Widget DefCan { get; init; }
    public required Text Money { get; init; }

    /// <summary>The defender's line along the foot of the screen.</summary>
    public required Text DefHint { get; init; }

    public required Widget ShopUI { get; init; }
    /// <summary>
    /// Index i is the same build slot here and in TurretNames. Build makes four of each.
    /// </summary>
    public required Button[] TurretButtons { get; init; }
    public required Text[] TurretNames { get; init; }
    public required Widget UpgradeUI { get; init; }
    /// <summary>
    /// Belongs to the selected tower's menu, with UpgradeCost as its price text. The plural
    /// UpgradeButtons and UpgradeCosts further down are the attacker's, one per unit slot.
    /// </summary>
    public required Button UpgradeButton { get; init; }
    public required Button SellButton { get; init; }
    public required Text UpgradeCost { get; init; }
    public required Text SellAmount { get; init; }

    // Attacker.
    public required Widget AtkCan { get; init; }
    public required Text Crystals { get; init; }
    /// <summary>
    /// The five attacker arrays run in parallel over four deck slots, so one index picks a slot's
    /// button, name, cost, upgrade button and upgrade cost.
    /// </summary>
    public required Button[] SpawnButtons { get; init; }
    public required Text[] SpawnNames { get; init; }
    public required Text[] SpawnCosts { get; init; }
    public required Button[] UpgradeButtons { get; init; }
    public required Text[] UpgradeCosts { get; init; }
    public required Slider LaneSwitch { get; init; }

    // Overlays.
    public required Widget ForCanvas { get; init; }
    public required Widget LostCon { get; init; }
    public required Button LostConLeave { get; init; }

    // End screen.
    public required Widget EndPanel { get; init; }
    public required Text StateT { get; init; }
    public required Text VS_Text { get; init; }
    public required Text PlayerName { get; init; }
    public required Widget Crat { get; init; }
    /// <summary>
    /// Sits inside Crat, so it is shown and hidden along with that box.
    /// </summary>
    public required Widget RewardChest { get; init; }
    public required Widget Elo { get; init; }
    public required Text EloText { get; init; }
    public required Widget Mon { get; init; }
    public required Text MonText { get; init; }
    public required Button LeaveB { get; init; }

    /// <summary>Builds the widget tree on a new screen canvas object of the scene.</summary>
    public static PvpSceneUi Build(Scene scene)
    {
        var canvasObject = new SceneObject("MatchCanvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        Widget root = canvas.Root;

        // In-match display: clock in the middle of a top bar, lives to its left.
        Panel stand = root.Add(new Panel("StandUI") { Color = Color4.Clear, RaycastTarget = false });
        // The bar and its transparent parent both ignore the pointer, so that taps on them reach
        // the board behind. New decoration placed over the battle needs the same setting.
        Panel bar = stand.Add(new Panel("TopBar")
        {
            Color = PanelColor,
            Sprite = SpriteNames.Rounded,
            RaycastTarget = false,
            Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 8), new Vector2(520, 64)),
        });
        Text clock = bar.Add(Label("Sec", "201", 40, TextAlignment.Center, RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(140, 60))));
        bar.Add(Label("LivesCaption", "LIVES", 16, TextAlignment.Left, RectLayout.Fixed(Anchors.Left, new Vector2(18, -12), new Vector2(90, 22))));
        Text lives = bar.Add(Label("LiveText", "10", 30, TextAlignment.Left, RectLayout.Fixed(Anchors.Left, new Vector2(18, 12), new Vector2(90, 34))));
        lives.Color = new Color4(1f, 0.45f, 0.45f, 1f);
        // Empty at first, so nothing is seen in the middle of the screen until the countdown
        // writes to it.
        Text countdown = stand.Add(Label("GameCountdownText", "", 96, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Center, new Vector2(0, -60), new Vector2(600, 140))));
        countdown.Color = Gold;

        // Defender: money at the top right of the bar; the build and upgrade menus follow their anchors.
        Panel defCan = root.Add(new Panel("DefCan") { Color = Color4.Clear, RaycastTarget = false });
        // The last argument puts the pivot at the box's top right corner, so the offset of 190
        // places its right edge. At 140 wide it covers 50 to 190 right of the centre, within the
        // top bar, which ends at 260.
        Panel moneyBox = defCan.Add(new Panel("MoneyBox")
        {
            Color = PanelColor,
            Sprite = SpriteNames.Rounded,
            RaycastTarget = false,
            Layout = RectLayout.Fixed(Anchors.Top, new Vector2(190, 8), new Vector2(140, 64), Anchors.TopRight),
        });
        Text money = moneyBox.Add(Label("moneyT", "$ 500", 28, TextAlignment.Center, RectLayout.Stretch()));
        money.Color = Gold;
        Text defHint = defCan.Add(Label("DefHint", "Tap a build node to build a tower", 18, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -12), new Vector2(600, 28))));

        // Hidden until opened. The pivot of (0.5, 1.15) centres the menu above the point it is
        // placed at: with a height of 100, its lower edge ends 15 units above that point and
        // leaves the node visible. The top left anchor with no offset makes its position count
        // from the screen's corner.
        Panel shop = root.Add(new Panel("ShopUI")
        {
            Color = PanelColor,
            Sprite = SpriteNames.Rounded,
            Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(376, 100), new Vector2(0.5f, 1.15f)),
            Active = false,
        });
        var turretButtons = new Button[4];
        var turretNames = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Buttons are 84 wide with a step of 92, which leaves gaps of 8. The last starts at
            // 284 and ends at 368, and a margin of 8 gives the panel's width of 376. A fifth
            // button would need a wider panel as well as longer arrays.
            Button b = shop.Add(new Button("TurretButton" + i, "")
            {
                Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(8 + (i * 92), 8), new Vector2(84, 84)),
                Color = new Color4(0.3f, 0.55f, 0.35f, 1f),
            });
            b.Label.FontSize = 20;
            // The button's own label is moved to the foot to make room for the separate name text
            // at the top. Both are empty here; the names come from the unit catalogue once the
            // scene is wired.
            b.Label.Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -4), new Vector2(84, 26));
            turretNames[i] = b.Add(Label("TurretName" + i, "", 15, TextAlignment.Center,
                RectLayout.Fixed(Anchors.Top, new Vector2(0, 10), new Vector2(84, 22))));
            turretButtons[i] = b;
        }

        // Placed like the build menu, with the same pivot and the same height, so both open at the
        // same distance from their node. Two buttons of 118 with three gaps of 8 make up the width
        // of 260.
        Panel upgrade = root.Add(new Panel("UpgradeUI")
        {
            Color = PanelColor,
            Sprite = SpriteNames.Rounded,
            Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(260, 100), new Vector2(0.5f, 1.15f)),
            Active = false,
        });
        Button upgradeButton = upgrade.Add(new Button("UpgradeButton", "UPGRADE")
        {
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(8, 8), new Vector2(118, 84)),
            Color = new Color4(0.25f, 0.5f, 0.85f, 1f),
        });
        upgradeButton.Label.FontSize = 18;
        // The caption goes to the top because the price text added next takes the lower part of
        // the button; the sell button is split the same way.
        upgradeButton.Label.Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 10), new Vector2(118, 26));
        Text upgradeCost = upgradeButton.Add(Label("upgradeCost", "", 24, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -10), new Vector2(118, 30))));
        upgradeCost.Color = Gold;
        Button sellButton = upgrade.Add(new Button("SellButton", "SELL")
        {
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(134, 8), new Vector2(118, 84)),
            Color = new Color4(0.75f, 0.3f, 0.25f, 1f),
        });
        sellButton.Label.FontSize = 18;
        sellButton.Label.Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 10), new Vector2(118, 26));
        Text sellAmount = sellButton.Add(Label("sellAmount", "", 24, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -10), new Vector2(118, 30))));
        sellAmount.Color = Gold;

        // Attacker: crystals, four spawn buttons with their upgrade buttons above, and the lane switch.
        Panel atkCan = root.Add(new Panel("AtkCan") { Color = Color4.Clear, RaycastTarget = false });
        // Unlike its transparent parent, the bar keeps the default pointer setting. Its 720 units
        // hold three groups from left to right: the crystals from 12 to 102, the spawn buttons
        // from 112 to 520, and the lane switch from 548 to 698.
        Panel atkBar = atkCan.Add(new Panel("AtkBar")
        {
            Color = PanelColor,
            Sprite = SpriteNames.Rounded,
            Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -8), new Vector2(720, 120)),
        });
        atkBar.Add(Label("CrystalCaption", "CRYSTALS", 14, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Left, new Vector2(12, -28), new Vector2(90, 20))));
        Text crystals = atkBar.Add(Label("CrystalText", "45", 34, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Left, new Vector2(12, 6), new Vector2(90, 50))));
        crystals.Color = Crystal;
        var spawnButtons = new Button[4];
        var spawnNames = new Text[4];
        var spawnCosts = new Text[4];
        var upgradeButtons = new Button[4];
        var upgradeCosts = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Offsets count from the bar's left edge. The step of 104 is the width of 96 plus a
            // gap of 8, so the four buttons start at 112, 216, 320 and 424.
            Button b = atkBar.Add(new Button("SpawnButton" + i, "")
            {
                Layout = RectLayout.Fixed(Anchors.Left, new Vector2(112 + (i * 104), 0), new Vector2(96, 100)),
                Color = new Color4(0.6f, 0.3f, 0.3f, 1f),
            });
            spawnCosts[i] = b.Add(Label("CostText" + i, "", 22, TextAlignment.Center,
                RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -4), new Vector2(96, 26))));
            spawnCosts[i].Color = Crystal;
            spawnNames[i] = b.Add(Label("SpawnName" + i, "", 16, TextAlignment.Center,
                RectLayout.Fixed(Anchors.Top, new Vector2(0, 10), new Vector2(96, 22))));
            spawnButtons[i] = b;

            // Child of the attacker's panel and not of the bar, because it floats above the bar.
            // Hidden at first; the spawner stats receive the array.
            Button u = atkCan.Add(new Button("UpgradeButton" + i, "UP")
            {
                Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(-360 + 112 + 48 + (i * 104), -136), new Vector2(80, 44)),
                Color = new Color4(0.85f, 0.6f, 0.2f, 1f),
                Active = false,
            });
            u.Label.FontSize = 16;
            u.Label.Layout = RectLayout.Fixed(Anchors.Left, new Vector2(6, 0), new Vector2(30, 40));
            upgradeCosts[i] = u.Add(Label("UpgradeText" + i, "5", 20, TextAlignment.Right,
                RectLayout.Fixed(Anchors.Right, new Vector2(-6, 0), new Vector2(40, 40))));
            upgradeButtons[i] = u;
        }

        atkBar.Add(Label("LaneCaption", "LONG      SHORT", 14, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Right, new Vector2(-12, -30), new Vector2(170, 20))));
        // With whole numbers from 0 to 1 the slider has just two positions and works as a switch,
        // the caption above naming its left and right ends. Both are centred 97 units in from the
        // bar's right edge: 12 + 85 for the caption and 22 + 75 for the slider.
        Slider lane = atkBar.Add(new Slider("_SpawnSlider")
        {
            Layout = RectLayout.Fixed(Anchors.Right, new Vector2(-22, 10), new Vector2(150, 36)),
            Min = 0,
            Max = 1,
            WholeNumbers = true,
        });

        // Waiting overlay, shown until the match starts.
        Panel waiting = root.Add(new Panel("ForCanvas") { Color = new Color4(0f, 0f, 0f, 0.55f) });
        waiting.Add(Label("WaitingText", "Waiting for the other player…", 36, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(800, 60))));

        // Connection lost.
        Panel lost = root.Add(new Panel("LostCon") { Color = new Color4(0f, 0f, 0f, 0.7f), Active = false });
        // The box is a child of the dimming panel, so activating that one panel brings up the
        // message and its leave button together.
        Panel lostBox = lost.Add(new Panel("LostBox")
        {
            Color = BoxColor,
            Sprite = SpriteNames.Rounded,
            Layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(520, 240)),
        });
        lostBox.Add(Label("LostText", "Connection lost", 40, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Top, new Vector2(0, 30), new Vector2(480, 60))));
        Button lostLeave = lostBox.Add(new Button("LostLeave", "LEAVE")
        {
            Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -30), new Vector2(220, 64)),
        });
        lostLeave.Label.FontSize = 28;

        // End screen: every part starts hidden and is revealed step by step.
        Panel end = root.Add(new Panel("EndPanel") { Color = new Color4(0f, 0f, 0f, 0.6f), Active = false });
        Panel endBox = end.Add(new Panel("EndBox")
        {
            Color = BoxColor,
            Sprite = SpriteNames.Rounded,
            Layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(760, 520)),
        });
        // The parts stack downwards by fixed offsets: the result from 24 to 124, the VS line from
        // 128 to 164, the name from 166 to 210, the reward boxes from 226 to 396 and the leave
        // button from 432 to 496 in a box 520 high. Making one taller means moving those below it.
        Text state = endBox.Add(Label("StateT", "", 84, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Top, new Vector2(0, 24), new Vector2(700, 100))));
        Text vs = endBox.Add(Label("VS_Text", "VS", 28, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Top, new Vector2(0, 128), new Vector2(700, 36))));
        Text name = endBox.Add(Label("PlayerName", "", 34, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Top, new Vector2(0, 166), new Vector2(700, 44))));
        // The three boxes are 210 wide and 240 apart, which leaves gaps of 30 and keeps the outer
        // edges at 345 from the centre, inside the box's half width of 380.
        Widget crat = endBox.Add(RewardBox("Crat", "CHEST", -240));
        Widget chestPlaceholder = crat.Add(new Image("RewardChest")
        {
            Sprite = SpriteNames.Frame,
            Color = new Color4(1f, 1f, 1f, 0.3f),
            Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, 10), new Vector2(90, 90)),
        });
        // The empty frame says so: a bare square reads as a chest that failed to show.
        chestPlaceholder.Add(Label("NoChestText", "none", 16, TextAlignment.Center, RectLayout.Stretch())).Color = new Color4(0.7f, 0.75f, 0.85f, 0.8f);
        Widget elo = endBox.Add(RewardBox("Elo", "RATING", 0));
        Text eloText = elo.Add(Label("EloText", "", 36, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Center, new Vector2(0, 10), new Vector2(200, 60))));
        Widget mon = endBox.Add(RewardBox("Mon", "GOLD", 240));
        Text monText = mon.Add(Label("MonText", "", 36, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Center, new Vector2(0, 10), new Vector2(200, 60))));
        monText.Color = Gold;
        Button leave = endBox.Add(new Button("LeaveB", "LEAVE")
        {
            Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -24), new Vector2(240, 64)),
        });
        leave.Label.FontSize = 28;
        // These seven parts are hidden one by one besides the panel, so activating the panel shows
        // just the dimmed screen and an empty box. They are the widgets that, after the panel
        // itself, make up the end screen's reveal targets; a part added to that list should start
        // hidden here as well. The chest frame and the amounts are left out because they are
        // children of the reward boxes.
        foreach (Widget w in new Widget[] { state, vs, name, crat, elo, mon, leave })
        {
            w.Active = false;
        }

        // Added once the tree is complete, so the scene receives the canvas with its hidden panels
        // already inactive.
        scene.Add(canvasObject);
        return new PvpSceneUi
        {
            Canvas = canvas,
            StandUI = stand,
            Clock = clock,
            Lives = lives,
            Countdown = countdown,
            DefCan = defCan,
            Money = money,
            DefHint = defHint,
            ShopUI = shop,
            TurretButtons = turretButtons,
            TurretNames = turretNames,
            UpgradeUI = upgrade,
            UpgradeButton = upgradeButton,
            SellButton = sellButton,
            UpgradeCost = upgradeCost,
            SellAmount = sellAmount,
            AtkCan = atkCan,
            Crystals = crystals,
            SpawnButtons = spawnButtons,
            SpawnNames = spawnNames,
            SpawnCosts = spawnCosts,
            UpgradeButtons = upgradeButtons,
            UpgradeCosts = upgradeCosts,
            LaneSwitch = lane,
            ForCanvas = waiting,
            LostCon = lost,
            LostConLeave = lostLeave,
            EndPanel = end,
            StateT = state,
            VS_Text = vs,
            PlayerName = name,
            Crat = crat,
            RewardChest = chestPlaceholder,
            Elo = elo,
            EloText = eloText,
            Mon = mon,
            MonText = monText,
            LeaveB = leave,
        };
    }

    /// <summary>
    /// Wrapping is off for each text made here, so a long string runs past its rectangle on one
    /// line instead of breaking. Choose the size with the longest expected content in mind.
    /// </summary>
    private static Text Label(string name, string content, float size, TextAlignment alignment, RectLayout layout) =>
        new(name, content) { FontSize = size, Alignment = alignment, Wrap = false, Layout = layout };

    /// <summary>
    /// Makes one captioned box of the end screen's reward row. Only x varies, as the offset from
    /// the centre, so the boxes stay level with each other. The caption takes the top 34 units, and
    /// the caller adds the content, which it centres 10 units low to clear the caption.
    /// </summary>
    private static Panel RewardBox(string name, string caption, float x)
    {
        var box = new Panel(name)
        {
            Color = new Color4(0.09f, 0.12f, 0.18f, 1f),
            Sprite = SpriteNames.Rounded,
            Layout = RectLayout.Fixed(Anchors.Top, new Vector2(x, 226), new Vector2(210, 170)),
        };
        box.Add(Label(name + "Caption", caption, 18, TextAlignment.Center,
            RectLayout.Fixed(Anchors.Top, new Vector2(0, 10), new Vector2(200, 24))));
        return box;
    }
}
