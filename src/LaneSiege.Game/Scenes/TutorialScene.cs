/*
 * Assembles a playable tutorial out of the PvP battle, its interface and a companion that steers
 * the lesson. Register hands Build to the host's scene registry, and Build then does all the
 * wiring in one pass: battle and widgets first, then the companion component, the click handlers,
 * the match lifecycle and the animated pieces. Player input is split, with tower building going to
 * the TurretManagerTut from AddBuildMenu, while spawning, lane changes and bubble clicks go to the
 * companion. Piece, CameraRig and BuildMarker produce the scene objects the companion holds in its
 * arrays and fields. The companion's object enters the scene last, once those references are
 * filled.
 */
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Modes;
using LaneSiege.Networking;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The tutorial scene (build index 3): the PvP map and battle with the tutorial's build nodes and build menu,
/// the match lifecycle handing its end to the tutorial companion, and the companion with its pieces: the intro,
/// the panel, the message, the hint bubbles and arrows, the build marker, the camera's path and the end panel.
/// </summary>
public static class TutorialScene
{
    /// <summary>
    /// Taken from LevelLoader so that registration and code comparing a scene's BuildIndex with
    /// LevelLoader.TutorialScene cannot drift apart.
    /// </summary>
    public const int BuildIndex = LevelLoader.TutorialScene;
    public const string Name = "Tutorial";

    /// <summary>Lives of the tutorial's defender: few, so that the attacker part ends soon.</summary>
    public const int Lives = 5;

    /// <summary>The build node the marker shows (the one beside the long road near its start).</summary>
    public const int MarkedNode = 2;

    /// <summary>Seconds of the camera's flight to the marked node and back.</summary>
    public const float CameraFlight = 1.6f;

    /// <summary>The tutorial panel's pictures: a tower's range ring for the defender part, a unit's march for the attacker part.</summary>
    public const string DefenderPicture = SpriteNames.Ring;
    public const string AttackerPicture = SpriteNames.ArrowRight;

    /// <summary>Registers the scene with the host under its build index.</summary>
    public static void Register(GameHost host) => host.Scenes.Register(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        GameHost host = scene.Host;
        var guard = new SceneObject("NetworkManagerGame");
        guard.AddComponent<NetworkManagerGame>();
        scene.Add(guard);

        // The nodes are requested bare because AddBuildMenu puts a GroundTutorial on each of them
        // further down.
        PvpBattle battle = PvpBattle.AddTo(scene, bareNodes: true);
        battle.Defender.StartLives = Lives;
        PvpSceneUi ui = PvpSceneUi.Build(scene);
        CameraController camera = PvpScene.AddCamera(scene, battle.Map);

        // The companion first: the controls and nodes below report to it.
        var companionObject = new SceneObject("TutorialCompanion");
        TutorialCompanion companion = companionObject.AddComponent<TutorialCompanion>();

        // From here the battle's stats hold direct references to the interface's widgets. The
        // arrays are matched by position: slot i is the same unit in the buttons, costs and names,
        // so reordering one means reordering the others.
        DefenderStats defender = battle.Defender;
        defender.TurretButtons = ui.TurretButtons;
        defender.moneyT = ui.Money;
        defender.LiveText = ui.Lives;
        defender.UnitLvl = UnitLevels.Own(attacker: false);
        SpawnerStats spawner = battle.Spawner;
        spawner.CrystalText = ui.Crystals;
        spawner.SpawnButtons = ui.SpawnButtons;
        spawner.UpgradeButtons = ui.UpgradeButtons;
        spawner.CostText = ui.SpawnCosts;
        spawner.UpgradeText = ui.UpgradeCosts;
        battle.Spawns._SpawnSlider = ui.LaneSwitch;

        // Made before the handlers below because Escape, Buy, Upgrade and Sell all bind to this
        // one manager.
        TurretManagerTut turrets = AddBuildMenu(battle, ui);
        PvpScene.EscapeClosesMenus(scene, ui, turrets.CloseBuildUI);
        for (int i = 0; i < 4; i++)
        {
            // A for loop has a single i shared by every lambda. Without this copy each handler
            // would read i after the loop, when it is 4, instead of its own slot 0 to 3.
            int index = i;
            ui.TurretButtons[i].Clicked += () => turrets.Buy(index);
            // Spawning goes through the companion rather than straight to the spawner, so the
            // lesson hears of each press; the lane switch below does the same.
            ui.SpawnButtons[i].Clicked += () => companion.SpawnUnit(index);
        }

        ui.UpgradeButton.Clicked += turrets.Upgrade;
        ui.SellButton.Clicked += turrets.Sell;
        ui.LaneSwitch.ValueChanged += _ => companion.TutorialSwitchLane();
        // Camera control is off while the lane switch is held, so dragging the slider does not
        // move the view too. The two handlers form a pair: dropping the second would leave the
        // camera disabled after the first touch.
        ui.LaneSwitch.PointerDown += camera.DisableCamera;
        ui.LaneSwitch.PointerUp += camera.EnableCamera;
        // With no catalogue instance the name labels simply keep the content they were built with.
        if (DefineUnitsStats.instance is { } catalogue)
        {
            for (int i = 0; i < 4; i++)
            {
                // The inventory entry is itself an index into the catalogue: if DefInvent[0] is 3,
                // the first tower button shows the name of DEFunit[3].
                ui.TurretNames[i].Content = catalogue.DEFunit[CrossString.DefInvent[i]].Name;
                ui.SpawnNames[i].Content = catalogue.ATKunit[CrossString.AtkInvent[i]].Name;
            }
        }

        PvpScene.AddWall(host, battle);

        // Match lifecycle: no opponent to wait for, so both sides are ready and crystals and money flow.
        var statusObject = new SceneObject("CheckPlayerStatus");
        statusObject.AddComponent<NetView>().ViewId = PvpScene.CheckPlayerStatusViewId;
        CheckPlayerStatus status = statusObject.AddComponent<CheckPlayerStatus>();
        status.DEFisReady = true;
        scene.Add(statusObject);
        var lifecycle = new SceneObject("GameManager");
        lifecycle.AddComponent<NetView>().ViewId = PvpScene.GameManagerViewId;
        GameManager match = lifecycle.AddComponent<GameManager>();
        // Set before the lifecycle object is added to the scene, as are the widget references
        // below, so the match has them all when it enters.
        match.Tutorial = companion;
        match.Sec = ui.Clock;
        match.GameCountdownText = ui.Countdown;
        match.AtkCan = ui.AtkCan;
        match.DefCan = ui.DefCan;
        match.StandUI = ui.StandUI;
        match.ForCanvas = ui.ForCanvas;
        match.LostCon = ui.LostCon;
        ui.LostConLeave.Clicked += match.DisconnectLeave;
        scene.Add(lifecycle);

        // The match's own displays wait for the companion; the clock does not run in the tutorial.
        ui.ForCanvas.Active = false;
        ui.StandUI.Active = false;
        ui.DefCan.Active = false;
        ui.AtkCan.Active = false;
        ui.Clock.Content = "--";
        ui.Countdown.Active = false;

        // One position feeds the camera's flight, the build marker and the pad arrow's anchor, so
        // changing MarkedNode moves all three together.
        Vector3 nodeAt = battle.NodeObjects[MarkedNode].Transform.Position;
        // Order matters, as each entry belongs to the arrow of the same index. Entry 2 is null
        // because the pad is an object in the world, not a widget; its arrow is placed by the
        // follower on PadArrowAnchor near the end of this method.
        Widget?[] arrowTargets =
        [
            ui.Money.Parent, // the money
            ui.Lives, // the lives
            null, // the marked build pad
            ui.SpawnButtons[1], // the spawn buttons
            ui.LaneSwitch, // the lane switch
        ];
        // The panel starts with the defender picture; the attacker picture is handed to the
        // companion as TutIcon below.
        TutorialSceneUi tut = TutorialSceneUi.Build(scene, arrowTargets, DefenderPicture);
        companion.TutMsg = tut.Message;
        companion.Msgs = [TutorialSceneUi.FirstMessage];
        companion.STN_UI = ui.StandUI;
        companion.DEF_UI = ui.DefCan;
        companion.ATK_UI = ui.AtkCan;
        companion.TutIMG = tut.PanelPicture;
        companion.TutMSG = tut.PanelTitle;
        companion.TutIcon = AttackerPicture;
        companion.TutOverPanel = tut.EndPanel;
        companion.LaneSlider = ui.LaneSwitch;
        // Finishing and skipping leave by the same route, the match's own Menu call.
        tut.MenuButton.Clicked += match.Menu;
        tut.SkipButton.Clicked += match.Menu;
        var presentation = new SceneObject("MatchPresentation");
        MatchPresentation.Attach(presentation, ui, MatchPresentation.Tutorial(match, tut.Canvas.Root), PanelEscape.In(scene));
        scene.Add(presentation);

        // Positions correspond to tut.Pieces, except that slot 3 is the camera rig instead of a
        // widget. The strings are animator state names under which each motion is stored, so
        // renaming one here also means renaming it wherever it is played.
        companion.TutorialObjects =
        [
            Piece(companionObject, "Cover", tut.Pieces[0]!, ("Close", WidgetMotion.SlideOut(new Vector2(0, -760), 0.7f))),
            Piece(companionObject, "Hint", tut.Pieces[1]!, ("OpenText", WidgetMotion.PopIn())),
            Piece(companionObject, "Panel", tut.Pieces[2]!,
                ("PanelClose", WidgetMotion.SlideOut(new Vector2(0, -560), 0.6f)),
                ("PanelOpen", WidgetMotion.SlideIn(new Vector2(0, -560), 0.6f))),
            CameraRig(camera.Object, battle.Map, nodeAt),
            Piece(companionObject, "Message", tut.Pieces[4]!,
                ("TextInit", WidgetMotion.SlideIn(new Vector2(0, -160), 0.5f)),
                ("TextMoveOut", WidgetMotion.SlideOut(new Vector2(900, 0), 0.5f))),
            Piece(companionObject, "Glow", tut.Pieces[5]!, ("TextAnimation", WidgetMotion.Pulse(1.06f, 1.2f))),
        ];

        // One slot more than there are bubbles, for the badge: with 4 bubbles the array has 5
        // entries, bubbles at 0 to 3 and the badge at 4.
        var bubbles = new SceneObject?[tut.Bubbles.Length + 1];
        for (int i = 0; i < tut.Bubbles.Length; i++)
        {
            // Copied for the same reason as in the button loop: each bubble must report its own
            // index to MSGclick.
            int index = i;
            tut.Bubbles[i].Clicked += () => companion.MSGclick(index);
            SceneObject bubble = Piece(companionObject, "Bubble" + i, tut.Bubbles[i], ("InitText", WidgetMotion.PopIn(0.4f)));
            bubble.GetComponent<WidgetTween>()!.HideWithObject = true;
            bubbles[i] = bubble;
        }

        // The badge gets neither a click handler nor HideWithObject here, unlike the bubbles
        // before it.
        bubbles[^1] = Piece(companionObject, "BadgeHover", tut.Badge, ("TextHover", WidgetMotion.Bob(new Vector2(0, 6), 1.4f)));
        companion.MSG_IMGs = bubbles;
        HintYield yieldHint = companionObject.AddComponent<HintYield>();
        yieldHint.Hint = ui.DefHint;
        yieldHint.While = [.. tut.Bubbles, tut.Pieces[4]!];

        var arrows = new SceneObject?[tut.Arrows.Length];
        for (int i = 0; i < arrows.Length; i++)
        {
            // The first two arrows, for money and lives, bob with the opposite sign to the rest: i
            // = 1 gives (0, 12), i = 2 gives (0, -12).
            var amplitude = i >= 2 ? new Vector2(0, -12) : new Vector2(0, 12);
            SceneObject arrow = Piece(companionObject, "Arrow" + i, tut.Arrows[i], ("Bob", WidgetMotion.Bob(amplitude, 0.8f)));
            WidgetTween tween = arrow.GetComponent<WidgetTween>()!;
            // Both flags tie the arrow's widget to its object, so the companion can show or hide
            // an arrow by switching the object alone. The bob is started first and the object then
            // switched off, which leaves every arrow hidden at the start.
            tween.ShowWithObject = true;
            tween.HideWithObject = true;
            arrow.GetComponent<Animator>()!.Play("Bob");
            arrow.SetActive(false);
            arrows[i] = arrow;
        }

        companion.ArrowIMGs = arrows;
        companion.TutorialOver =
        [
            Piece(companionObject, "OverBadge", tut.EndPieces[0], ("LVLupInit", WidgetMotion.PopIn(0.5f))),
            Piece(companionObject, "OverWingL", tut.EndPieces[1], ("LvlUp", WidgetMotion.SlideIn(new Vector2(-300, 0), 0.6f))),
            Piece(companionObject, "OverWingR", tut.EndPieces[2], ("LvlUp", WidgetMotion.SlideIn(new Vector2(300, 0), 0.6f))),
            Piece(companionObject, "OverText", tut.EndPieces[3], ("InitText", WidgetMotion.PopIn(0.45f))),
        ];

        companion.ClickGroundFX = BuildMarker(scene, nodeAt);
        // An otherwise empty object at the marked node. Its follower keeps the pad arrow's holder
        // over that world position, shifted by -30 in y, as the camera moves.
        var padAnchor = new SceneObject("PadArrowAnchor");
        padAnchor.Transform.Position = nodeAt;
        WidgetFollower follower = padAnchor.AddComponent<WidgetFollower>();
        follower.Target = tut.PadArrowHolder;
        follower.Offset = new Vector2(0f, -30f);
        scene.Add(padAnchor);
        scene.Add(companionObject);
    }

    /// <summary>
    /// Puts one TurretManagerTut on the battle's build menu object and points every node at it,
    /// then returns it so that Build can bind the buttons.
    /// </summary>
    private static TurretManagerTut AddBuildMenu(PvpBattle battle, PvpSceneUi ui)
    {
        BuildMenuParts parts = battle.BuildMenu;
        TurretManagerTut turrets = parts.Object.AddComponent<TurretManagerTut>();
        turrets.BuildEffect = parts.BuildEffect;
        turrets.sellEffect = parts.SellEffect;
        turrets.SelectedFX = parts.SelectedFX;
        turrets.TurretRange = parts.TurretRange;
        turrets.TurretRangeUpgrade = parts.TurretRangeUpgrade;
        turrets.groundShop = parts.GroundShop;
        turrets.groundUI = parts.GroundUI;
        turrets.ShopUI = ui.ShopUI;
        turrets.UpgradeUI = ui.UpgradeUI;
        turrets.upgradeCost = ui.UpgradeCost;
        turrets.sellAmount = ui.SellAmount;
        turrets.UpgradeButton = ui.UpgradeButton;
        // The followers sit on the world-side menu objects, so the shop and upgrade widgets stay
        // with whichever place those objects are moved to.
        parts.GroundShop.AddComponent<WidgetFollower>().Target = ui.ShopUI;
        parts.GroundUI.AddComponent<WidgetFollower>().Target = ui.UpgradeUI;
        MapInfo map = battle.Map;
        foreach (SceneObject node in battle.NodeObjects)
        {
            GroundTutorial ground = node.AddComponent<GroundTutorial>();
            ground.positionOffset = map.positionOffset;
            ground.SelectedColor = map.SelectedColor;
            ground.render = node.GetComponent<MeshShape>();
            ground.tManager = turrets;
        }

        return turrets;
    }

    /// <summary>An animated piece: an object with an animator whose states move <paramref name="widget"/>.</summary>
    private static SceneObject Piece(SceneObject parent, string name, Widget widget, params (string State, WidgetMotion Motion)[] states)
    {
        // The animator and the tween share one object, so a state played on the animator moves the
        // widget. Callers rely on both components being present when they fetch them without a
        // null check.
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.AddComponent<Animator>();
        WidgetTween tween = obj.AddComponent<WidgetTween>();
        tween.Target = widget;
        foreach (var (state, motion) in states)
        {
            tween.With(state, motion);
        }

        return obj;
    }

    // The battle camera is the rig: it flies to look down at the marked node, and back to where it started.
    private static SceneObject CameraRig(SceneObject camera, MapInfo map, Vector3 node)
    {
        camera.AddComponent<Animator>();
        PathTween path = camera.AddComponent<PathTween>();
        // The close view is 46 above the node and 30 back along z. A node at (10, 0, 20) gives
        // (10, 46, -10), and the look direction (0, -46, 30) points about 57 degrees downward.
        Vector3 close = node + new Vector3(0f, 46f, -30f);
        Quaternion lookAtNode = QuaternionMath.LookRotation(node - close);
        Vector3 start = map.CameraStart;
        Quaternion lookAtMap = QuaternionMath.LookRotation(map.ViewCentre(start) - start);
        // Raised 8 above the midpoint so that the flight arcs: between heights 80 and 46 the
        // midpoint is 63, and the camera passes at 71.
        Vector3 halfway = Vector3.Lerp(start, close, 0.5f) + new Vector3(0f, 8f, 0f);
        // Each point has a rotation at the same index, so the two lists must stay equally long.
        // The way back has a single point and goes straight to the start without the arc.
        path.Paths["CameraPath"] = new PathMotion([halfway, close], [QuaternionMath.Slerp(lookAtMap, lookAtNode, 0.5f), lookAtNode], CameraFlight);
        path.Paths["CameraPathBack"] = new PathMotion([start], [lookAtMap], CameraFlight);
        return camera;
    }

    // A gold ring with a beacon over the node the player should build on; hidden until the build phase.
    private static SceneObject BuildMarker(Scene scene, Vector3 node)
    {
        var marker = new SceneObject("ClickGroundFX");
        marker.Transform.Position = node + new Vector3(0f, 0.6f, 0f);
        MeshShape ring = marker.AddComponent<MeshShape>();
        ring.Kind = ShapeKind.Cylinder;
        ring.Size = new Vector3(7f, 0.2f, 7f);
        ring.Material = new Material(new Color4(1f, 0.84f, 0.3f, 1f));
        var beacon = new SceneObject("Beacon");
        beacon.Transform.SetParent(marker.Transform, keepWorld: false);
        // Relative to the marker, which is itself 0.6 above the node, so the beacon's origin is
        // 6.6 above it. The half turn below flips the cone upside down.
        beacon.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        beacon.Transform.LocalRotation = QuaternionMath.Euler(180f, 0f, 0f);
        MeshShape cone = beacon.AddComponent<MeshShape>();
        cone.Kind = ShapeKind.Cone;
        cone.Size = new Vector3(2.2f, 3f, 2.2f);
        cone.Material = new Material(new Color4(1f, 0.84f, 0.3f, 1f));
        scene.Add(marker);
        marker.SetActive(false);
        return marker;
    }
}
