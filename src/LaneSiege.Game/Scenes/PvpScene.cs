/*
 * Assembles the PvP match scene in code, from the battle and its camera to the end screen.
 * Register gives the host the Build method, and Build adds the battle and the widgets first,
 * because the later steps join one to the other. Those steps hand widgets to battle components as
 * fields and hook button and slider events to component methods. Order matters: the camera must
 * exist before the lane switch and the end screen use it, and the GameManager before the match
 * presentation is attached.
 */
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Effects;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Modes;
using LaneSiege.Game.Progression;
using LaneSiege.Networking;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The PvP match scene (build index 2): the battle's map and managers, the match lifecycle, the
/// scripted attacker, the battle camera and the whole match UI, wired the way a scene editor would.
/// </summary>
public static class PvpScene
{
    public const int BuildIndex = 2;
    public const string Name = "PvP";

    /// <summary>View ids of the lifecycle's scene networked objects.</summary>
    public const int CheckPlayerStatusViewId = 10;
    /// <summary>
    /// The ids are constants, so each client that builds this scene gives the same object the same
    /// id. They must stay distinct, since a view is told apart by its id.
    /// </summary>
    public const int GameManagerViewId = 11;
    public const int WallViewId = 12;

    /// <summary>Registers the scene with the host under its build index.</summary>
    public static void Register(GameHost host) => host.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>Builds the scene's objects into a scene being loaded.</summary>
    public static void Build(Scene scene)
    {
        GameHost host = scene.Host;
        var guard = new SceneObject("NetworkManagerGame");
        guard.AddComponent<NetworkManagerGame>();
        scene.Add(guard);

        PvpBattle battle = PvpBattle.AddTo(scene);
        PvpSceneUi ui = PvpSceneUi.Build(scene);

        // Made this early because the lane switch handlers and the end screen below both need the
        // controller.
        CameraController camera = AddCamera(scene, battle.Map);

        // Battle widgets.
        WireDefender(scene, battle, ui);
        // The arrays handed over here are parallel: entry i of the buttons, costs and upgrade
        // widgets belongs to the same deck slot, and the click handlers below pass that same i to
        // the shop.
        SpawnerStats spawner = battle.Spawner;
        spawner.CrystalText = ui.Crystals;
        spawner.SpawnButtons = ui.SpawnButtons;
        spawner.UpgradeButtons = ui.UpgradeButtons;
        spawner.CostText = ui.SpawnCosts;
        spawner.UpgradeText = ui.UpgradeCosts;
        battle.Spawns._SpawnSlider = ui.LaneSwitch;

        SpawnShop shop = battle.Shop;
        for (int i = 0; i < 4; i++)
        {
            // A copy for each pass, because the lambdas capture the variable and not its value.
            // With i itself, every click would pass 4, the value left when the loop ends.
            int index = i;
            ui.SpawnButtons[i].Clicked += () => shop.SpawnMob(index);
            ui.UpgradeButtons[i].Clicked += () => shop.UpgradeMob(index);
        }

        // Deck cards carry their unit's name over the picture.
        if (DefineUnitsStats.instance is { } catalogue)
        {
            // Slot i is looked up in two steps: AtkInvent[i] gives the unit's key and the
            // catalogue gives that unit's name. Without a catalogue the loop is skipped and the
            // name texts stay empty.
            for (int i = 0; i < 4; i++)
            {
                ui.SpawnNames[i].Content = catalogue.ATKunit[CrossString.AtkInvent[i]].Name;
            }
        }

        // The event's new value is dropped, since SwitchLane takes no argument; the slider itself
        // was handed to Spawns above as _SpawnSlider.
        ui.LaneSwitch.ValueChanged += _ => battle.Spawns.SwitchLane();
        // Press and release bracket the drag, so that moving the slider does not also move the
        // camera. The two handlers belong together: without the second, the camera would stay
        // disabled after the first touch.
        ui.LaneSwitch.PointerDown += camera.DisableCamera;
        ui.LaneSwitch.PointerUp += camera.EnableCamera;

        AddWall(host, battle);

        // Match lifecycle.
        var lifecycle = new SceneObject("GameManager");
        var statusObject = new SceneObject("CheckPlayerStatus");
        statusObject.AddComponent<NetView>().ViewId = CheckPlayerStatusViewId;
        statusObject.AddComponent<CheckPlayerStatus>();
        scene.Add(statusObject);

        lifecycle.AddComponent<NetView>().ViewId = GameManagerViewId;
        GameManager match = lifecycle.AddComponent<GameManager>();
        match.Match = battle.Match;
        // May be null, when the host has no PathTrail template to build the hint from.
        match.PathTrail = LinkedLaneHint(host);
        match.Sec = ui.Clock;
        match.GameCountdownText = ui.Countdown;
        match.AtkCan = ui.AtkCan;
        match.DefCan = ui.DefCan;
        match.StandUI = ui.StandUI;
        match.ForCanvas = ui.ForCanvas;
        match.LostCon = ui.LostCon;
        match.LongSpawn = battle.LongSpawn.Transform;
        match.ShortSpawn = battle.ShortSpawn.Transform;
        // The two leave buttons take different ways out: the connection-lost panel calls
        // DisconnectLeave, while the end screen calls Menu.
        ui.LostConLeave.Clicked += match.DisconnectLeave;
        ui.LeaveB.Clicked += match.Menu;
        scene.Add(lifecycle);
        var presentation = new SceneObject("MatchPresentation");
        MatchPresentation.Attach(presentation, ui, MatchPresentation.Pvp(match), PanelEscape.In(scene));
        scene.Add(presentation);

        scene.Add(BuildEndScreen(host, ui, camera));

        var bot = new SceneObject("SStart");
        bot.AddComponent<SStart>();
        scene.Add(bot);
    }

    /// <summary>The defender's widgets: money, lives, the four build buttons with their names, the tower menus.</summary>
    internal static void WireDefender(Scene scene, PvpBattle battle, PvpSceneUi ui)
    {
        // Hands the widgets to the defender's stats and to the turret manager, then hooks the
        // buttons up. The battle passed in must have a turret manager, as the null-forgiving
        // operator below only silences the compiler.
        DefenderStats defender = battle.Defender;
        defender.TurretButtons = ui.TurretButtons;
        defender.moneyT = ui.Money;
        defender.LiveText = ui.Lives;

        TurretManager turrets = battle.Turrets!;
        EscapeClosesMenus(scene, ui, turrets.CloseBuildUI);
        turrets.ShopUI = ui.ShopUI;
        turrets.UpgradeUI = ui.UpgradeUI;
        turrets.upgradeCost = ui.UpgradeCost;
        turrets.sellAmount = ui.SellAmount;
        turrets.UpgradeButton = ui.UpgradeButton;
        // Computed once and shared by both followers, so neither should change the array.
        Vector3[] lanes = LanePoints(battle.Map);
        Follow(turrets.groundShop, ui.ShopUI, lanes);
        Follow(turrets.groundUI, ui.UpgradeUI, lanes);
        for (int i = 0; i < ui.TurretButtons.Length; i++)
        {
            // Copied for the lambda, as with the spawn buttons, so that each button buys its own
            // slot.
            int index = i;
            ui.TurretButtons[i].Clicked += () => turrets.Buy(index);
        }

        ui.UpgradeButton.Clicked += turrets.Upgrade;
        ui.SellButton.Clicked += turrets.Sell;
        if (DefineUnitsStats.instance is { } catalogue)
        {
            for (int i = 0; i < 4; i++)
            {
                ui.TurretNames[i].Content = catalogue.DEFunit[CrossString.DefInvent[i]].Name;
            }
        }
    }

    /// <summary>Esc closes the open build or upgrade menu as a tap beside the nodes does.</summary>
    internal static void EscapeClosesMenus(Scene scene, PvpSceneUi ui, Action close) =>
        PanelEscape.In(scene).Closes(ui.ShopUI, close).Closes(ui.UpgradeUI, close);

    /// <summary>The lane wall: health, its bar and its networked identity.</summary>
    internal static WallDestroy AddWall(GameHost host, PvpBattle battle) => AddWallHealth(host, battle.Wall, WallViewId, battle.Map);

    /// <summary>A lane wall's health, its bar and its networked identity.</summary>
    internal static WallDestroy AddWallHealth(GameHost host, SceneObject wall, int viewId, MapInfo map)
    {
        // The id comes from the caller, so that a scene with more than one such wall can give each
        // its own.
        wall.AddComponent<NetView>().ViewId = viewId;
        WallDestroy wallHealth = wall.AddComponent<WallDestroy>();
        wallHealth.Wall = wall;
        wallHealth.StartHealth = map.WallHealth;
        // A host without this template leaves the effect null and the wall is still built.
        wallHealth.DieEffect = host.Templates.TryGet("DieEffect", out Template? die) ? die : null;
        // The bar's height is derived from the map's wall, so it moves with the wall's size: a
        // wall 4 units high gives 7. The fill image is kept because WallDestroy holds it as its
        // health bar.
        SceneObject bar = HealthBar.Build(wall, map.WallSize.Y + 3f, out Image fill, out _);
        wallHealth.HealthBarObject = bar.Transform;
        wallHealth.healthbar = fill;
        return wallHealth;
    }

    /// <summary>
    /// Builds the main camera object with its music, post-processing and board fitting, and returns
    /// the controller so that callers can hook up input and find the effect volume on the same
    /// object.
    /// </summary>
    internal static CameraController AddCamera(Scene scene, MapInfo map)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = map.CameraStart;
        // Has to follow the position assignment, because the direction is worked out from where
        // the camera stands.
        obj.Transform.LookAt(map.ViewCentre(map.CameraStart));
        Camera cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Far = 600f;
        cam.BackgroundColor = new Color4(0.1f, 0.14f, 0.2f, 1f);
        AudioSource music = obj.AddComponent<AudioSource>();
        music.Clip = "battle";
        music.Loop = true;
        music.Mute = true;
        obj.AddComponent<PostStack>();
        EffectVolume volume = obj.AddComponent<EffectVolume>();
        // Off during play; the end screen turns it on.
        volume.Profile.Add<ChromaticAberration>().intensity.OverrideState = true;
        // The outline preference is read once, while the scene is being built.
        MatchOutlines.AddTo(volume.Profile, OutlineSetting.IsOn(scene.Host.Prefs));
        CameraController controller = obj.AddComponent<CameraController>();
        obj.AddComponent<BoardFit>().Points = BoardFit.PointsOf(map);
        scene.Add(obj);
        return controller;
    }

    /// <summary>
    /// Fills a GameOver component with the end screen's widgets and its loot. The camera passed in
    /// must carry an EffectVolume, which is fetched from its object so that the end screen acts on
    /// the same profile AddCamera set up.
    /// </summary>
    internal static SceneObject BuildEndScreen(GameHost host, PvpSceneUi ui, CameraController camera)
    {
        var obj = new SceneObject("GameOver");
        GameOver end = obj.AddComponent<GameOver>();
        end.volume = camera.Object.GetComponent<EffectVolume>();
        end.EndPanel = ui.EndPanel;
        end.StateT = ui.StateT;
        end.PlayerName = ui.PlayerName;
        end.VS_Text = ui.VS_Text;
        end.Crat = ui.Crat;
        end.Elo = ui.Elo;
        end.Mon = ui.Mon;
        end.EloText = ui.EloText;
        end.MonText = ui.MonText;
        end.LeaveB = ui.LeaveB;
        end.RewardChest = ui.RewardChest;
        // The position in this array links a widget to its animator: AnimInput[i] and
        // RevealTargets[i] are filled together, so StateT at index 1 goes with the object Anim1.
        // Reordering the list changes which step reveals which widget.
        Widget?[] targets = { ui.EndPanel, ui.StateT, ui.VS_Text, ui.PlayerName, ui.Crat, ui.Elo, ui.Mon, ui.LeaveB };
        for (int i = 0; i < targets.Length; i++)
        {
            var animated = new SceneObject("Anim" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            animated.Transform.SetParent(obj.Transform, keepWorld: false);
            end.AnimInput[i] = animated.AddComponent<Animator>();
            end.RevealTargets[i] = targets[i];
        }

        TreasureChest loot = obj.AddComponent<TreasureChest>();
        ChestTemplates.Register(host);
        ChestTemplates.FillLootTable(host, loot.lootDropTable);
        end.Loot = loot;
        return obj;
    }

    /// <summary>The lane hint with particle links drawn along its trail.</summary>
    private static Template? LinkedLaneHint(GameHost host)
    {
        // Looks up or registers the linked hint under its own name. Templates are kept by the
        // host, so a scene built again on that host reuses the first registration instead of
        // making another.
        const string name = "PathTrailLinked";
        if (host.Templates.TryGet(name, out Template? known))
        {
            return known;
        }

        // Without the plain trail there is nothing to link, so nothing is registered and the
        // caller gets null.
        if (!host.Templates.TryGet("PathTrail", out Template? trail))
        {
            return null;
        }

        Template link = host.Templates.Contains("ParticleLink")
            ? host.Templates.Get("ParticleLink")
            : host.Templates.Register("ParticleLink", () =>
            {
                var line = new SceneObject("ParticleLink");
                LineStrip strip = line.AddComponent<LineStrip>();
                strip.Width = 0.12f;
                strip.Color = new Color4(0.75f, 0.9f, 1f, 0.7f);
                return line;
            });
        // The factory builds a fresh trail each time it runs and adds the link script to it. The
        // object is named PathTrail again, so that only the template carries the longer name.
        return host.Templates.Register(name, () =>
        {
            SceneObject hint = trail.Build();
            hint.Name = "PathTrail";
            DigitBloodScript links = hint.AddComponent<DigitBloodScript>();
            links.maxDistance = 1.6f;
            links.maxConnections = 2;
            links.maxLineRenderers = 40;
            links.lineRendererTemplate = link;
            return hint;
        });
    }

    /// <summary>
    /// Makes a menu track a scene anchor while keeping off the given points. A null anchor is
    /// accepted and leaves the menu without a follower.
    /// </summary>
    private static void Follow(SceneObject? anchor, Widget menu, Vector3[] avoid)
    {
        if (anchor == null)
        {
            return;
        }

        WidgetFollower follower = anchor.AddComponent<WidgetFollower>();
        follower.Target = menu;
        follower.Avoid = avoid;
    }

    // Points along every lane every few units: what the node menus try not to cover.
    private static Vector3[] LanePoints(MapInfo map)
    {
        // Walks each lane segment by segment. A segment adds its start and inner points but not
        // its end, which the next segment adds as its own start; this avoids duplicates at the
        // corners. The lane's final point is therefore not in the result, and a lane with fewer
        // than two points adds nothing.
        var points = new List<Vector3>();
        foreach (Vector3[] lane in new[] { map.Lane0, map.Lane1, map.Lane2 })
        {
            for (int i = 0; i + 1 < lane.Length; i++)
            {
                float length = Vector3.Distance(lane[i], lane[i + 1]);
                // Rounds down, so points lie at least 3 units apart on longer segments: a length
                // of 10 gives 3 steps, with points at 0, 3.33 and 6.67. The minimum of 1 keeps the
                // start of a segment shorter than 3, which would otherwise add no point.
                int steps = Math.Max(1, (int)(length / 3f));
                for (int s = 0; s < steps; s++)
                {
                    // The cast matters: dividing two integers would give 0 for every s and stack
                    // the points on the segment's start.
                    points.Add(Vector3.Lerp(lane[i], lane[i + 1], s / (float)steps));
                }
            }
        }

        return [.. points];
    }
}
