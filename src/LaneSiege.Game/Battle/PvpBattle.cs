/*
 * Builds the playable field of a battle scene in one pass and returns handles to what it made.
 * AddTo registers the templates and begins the match, then adds ground, lanes, spawn pads and
 * walls, then the effect, build menu, defender, attacker and spawn objects, and last the build
 * nodes. One MatchState is shared by the lanes and both stats objects, and all layout figures come
 * from a single MapInfo. The order matters: templates are looked up by name once registered, and
 * the nodes need the turret manager made before them. The private helpers each assemble one kind
 * of object; only the ground and lane helpers add to the scene themselves.
 */
using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Content;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The battle side of the PvP scene: the map (ground, lanes with their waypoints, spawn points, the
/// wall, build nodes) and the battle's managers with their blueprints, templates and effects. The
/// scene builder adds the match lifecycle and the UI and hands the widgets to these objects.
/// </summary>
public sealed class PvpBattle
{
    /// <summary>View ids of the scene's networked objects: the spawn manager, then the build nodes in order.</summary>
    public const int SpawnManagerViewId = 20;
    /// <summary>
    /// Node i, counted from 0, gets this value plus i, so the first node has 30 and the fifth 34.
    /// The spawn manager's 20 lies below the range and can't clash however many nodes a map has.
    /// </summary>
    public const int FirstNodeViewId = 30;

    public required MapInfo Map { get; init; }
    public required SceneObject LongSpawn { get; init; }
    public required SceneObject ShortSpawn { get; init; }
    public required SceneObject Lane0 { get; init; }
    public required SceneObject Lane1 { get; init; }

    /// <summary>Lane 2, its spawn point and its wall (tagged "Wall2"): on a map with a third lane only.</summary>
    public SceneObject? Lane2 { get; init; }
    /// <summary>
    /// Set in the same branch as Lane2 and Wall2, so the three are either all present or all null;
    /// testing one is enough.
    /// </summary>
    public SceneObject? Spawn2 { get; init; }
    public SceneObject? Wall2 { get; init; }

    /// <summary>The lane wall, tagged "Wall"; the scene builder adds its health and networked identity.</summary>
    public required SceneObject Wall { get; init; }

    /// <summary>The build nodes' behaviours; empty when the nodes were left bare for another kind of node.</summary>
    public required List<Ground> Nodes { get; init; }

    /// <summary>The build nodes' objects (shape, collider, networked identity), in order.</summary>
    public required List<SceneObject> NodeObjects { get; init; }

    /// <summary>The build menu's object with its effects, range rings and anchors.</summary>
    public required BuildMenuParts BuildMenu { get; init; }

    /// <summary>The match this scene plays, made with it.</summary>
    public required MatchState Match { get; init; }

    public required DefenderStats Defender { get; init; }
    public required SpawnerStats Spawner { get; init; }
    public required SpawnManager Spawns { get; init; }
    public required SpawnShop Shop { get; init; }
    /// <summary>The PvP build menu; null when the nodes were left bare.</summary>
    public required TurretManager? Turrets { get; init; }
    public required EffectBlueprint Effects { get; init; }

    /// <summary>Builds the battle into a scene being loaded; registers the templates and makes sure the catalogue is live.
    /// With <paramref name="bareNodes"/> the build nodes and the build menu's object get no behaviour: the caller adds
    /// its own kind (the tutorial's). <paramref name="battleMap"/> replaces the PvP map (the coop map).</summary>
    public static PvpBattle AddTo(Scene scene, BattleContent? content = null, bool bareNodes = false, MapInfo? battleMap = null)
    {
        // A caller that passes no content plays from the shared instance, so nothing below may
        // change the content's own arrays.
        content ??= BattleContent.Shared;
        var host = scene.Host;
        // Must come before every Templates.Get below: the effects, the blueprints' levels and the
        // lane marker are all looked up by name in this host's registry.
        BattleTemplates.RegisterAll(host, content);
        DefineUnitsStats.Ensure(host);
        var map = battleMap ?? content.PvpMap;
        // Begun once per call. The lanes, DefenderStats and SpawnerStats receive this same
        // instance, so they all see the state of one match.
        var match = MatchState.Begin(host);

        AddGround(scene, map);
        // The type argument picks the waypoint behaviour for the lane. Each lane has its own
        // class, so the lanes can be told apart by component type.
        var lane0 = AddLane<Waypoint>(scene, "Lane0", map.Lane0, map, match);
        var lane1 = AddLane<Waypoint2>(scene, "Lane1", map.Lane1, map, match);
        var longSpawn = scene.Add(Marker("LongSpawns", map.LongSpawn, new Color4(0.25f, 0.5f, 1f, 1f)));
        var shortSpawn = scene.Add(Marker("ShortSpawns", map.ShortSpawn, new Color4(1f, 0.5f, 0.25f, 1f)));
        MapDressing.AddTo(scene, map, new Color4(0.25f, 0.5f, 1f, 1f), new Color4(1f, 0.5f, 0.25f, 1f));

        var wall = scene.Add(BuildWall("Wall", EnemyWay.WallTag, map.WallPosition, map.WallYaw, map.WallSize));

        // A map with a third lane (the coop map) has its spawn point and its own wall, tagged "Wall2".
        SceneObject? lane2 = null, spawn2 = null, wall2 = null;
        // The length of Lane2 alone decides whether the third lane exists. With an empty array its
        // spawn point and wall are skipped too, whatever the map holds for them.
        if (map.Lane2.Length > 0)
        {
            lane2 = AddLane<Waypoint3>(scene, "Lane2", map.Lane2, map, match);
            spawn2 = scene.Add(Marker("Spawn2", map.Spawn2, new Color4(0.85f, 0.35f, 0.75f, 1f)));
            // Both walls take the same WallSize; only position, yaw and tag differ.
            wall2 = scene.Add(BuildWall("Wall2", EnemyWay.Wall2Tag, map.Wall2Position, map.Wall2Yaw, map.WallSize));
        }

        var effectsObject = new SceneObject("EffectBlueprint");
        var effects = effectsObject.AddComponent<EffectBlueprint>();
        effects.DieEffect = host.Templates.Get("DieEffect");
        effects.HitEffect = host.Templates.Get("HitEffect");
        effects.MoneyDie = host.Templates.Get("MoneyDie");
        effects.EnemyPassFX = host.Templates.Get("EnemyPassFX");
        effects.HealFX = host.Templates.Get("HealFX");
        effects.CatrynFX = host.Templates.Get("CatrynFX");
        effects.KatealFX = host.Templates.Get("KatealFX");
        effects.IlaFX = host.Templates.Get("IlaFX");
        effects.IlaE2FX = host.Templates.Get("IlaE2FX");
        scene.Add(effectsObject);

        var turretsObject = new SceneObject("TurretManager");
        var range = Ring("TurretRange", new Color4(1f, 1f, 1f, 0.9f));
        var upgradeRing = Ring("TurretRangeUpgrade", new Color4(1f, 0.85f, 0.2f, 0.9f));
        // As a child of the range ring, the upgrade ring moves with it, so placing the range ring
        // on a node places both. With keepWorld false its local offset stays zero and the two
        // share a centre.
        upgradeRing.Transform.SetParent(range.Transform, keepWorld: false);
        // Gathered whether or not the nodes are bare, so a caller that adds its own menu behaviour
        // gets the same effects, rings and anchors that TurretManager is given below.
        var menu = new BuildMenuParts
        {
            Object = turretsObject,
            BuildEffect = host.Templates.Get("BuildEffect"),
            SellEffect = host.Templates.Get("SellEffect"),
            SelectedFX = host.Templates.Get("SelectedFX"),
            TurretRange = range,
            TurretRangeUpgrade = upgradeRing,
            GroundShop = new SceneObject("groundShop"),
            GroundUI = new SceneObject("groundUI"),
        };
        scene.Add(range);
        scene.Add(menu.GroundShop);
        scene.Add(menu.GroundUI);
        // Both rings start inactive, each by its own call, so no range shows until something
        // switches it on.
        range.SetActive(false);
        upgradeRing.SetActive(false);
        TurretManager? turrets = null;
        // With bare nodes turrets stays null, which also makes the node loop further down skip the
        // Ground behaviour. The menu object still joins the scene, without a behaviour.
        if (!bareNodes)
        {
            turrets = turretsObject.AddComponent<TurretManager>();
            turrets.BuildEffect = menu.BuildEffect;
            turrets.sellEffect = menu.SellEffect;
            turrets.SelectedFX = menu.SelectedFX;
            turrets.TurretRange = range;
            turrets.TurretRangeUpgrade = upgradeRing;
            turrets.groundShop = menu.GroundShop;
            turrets.groundUI = menu.GroundUI;
        }

        scene.Add(turretsObject);

        var defenderObject = new SceneObject("DefenderStats");
        var defender = defenderObject.AddComponent<DefenderStats>();
        defender.Match = match;
        defender.startMoney = map.Defender.startMoney;
        defender.StartLives = map.Defender.StartLives;
        var weapons = new[] { defender.weapon1, defender.weapon2, defender.weapon3, defender.weapon4, defender.weapon5, defender.weapon6 };
        // Slot n pairs with blueprint n, so the content needs at least six turret blueprints in
        // weapon order. Fill writes into each weapon's existing pref array instead of replacing
        // it.
        for (var n = 0; n < 6; n++)
            Fill(weapons[n].pref, content.TurretBlueprints[n], host);
        scene.Add(defenderObject);

        var spawnerObject = new SceneObject("SpawnerStats");
        var spawner = spawnerObject.AddComponent<SpawnerStats>();
        spawner.Match = match;
        spawner.startCrystal = map.Attacker.startCrystal;
        spawner.MaxCrystal = map.Attacker.MaxCrystal;
        var enemies = new[] { spawner.Enemy1, spawner.Enemy2, spawner.Enemy3, spawner.Enemy4, spawner.Enemy5, spawner.Enemy6 };
        for (var n = 0; n < 6; n++)
        {
            Fill(enemies[n].pref, content.EnemyBlueprints[n], host);
            // Copied so that this battle owns its cost table: a change to a cost during play must
            // not reach the content, which other battles may share.
            enemies[n].UpgradeCost = (int[])content.EnemyBlueprints[n].UpgradeCost.Clone();
        }
        scene.Add(spawnerObject);

        var spawnsObject = new SceneObject("SpawnManager");
        spawnsObject.AddComponent<NetView>().ViewId = SpawnManagerViewId;
        var spawns = spawnsObject.AddComponent<SpawnManager>();
        spawns.LongSpawns = longSpawn;
        spawns.ShortSpawns = shortSpawn;
        // Builds a separate object from the "PathTrail" template, to serve as the spawn manager's
        // marker. Its LaneHint is disabled so that it doesn't steer the marker; the template must
        // carry that component, or this setup throws.
        var laneMarker = host.Templates.Get("PathTrail").Build();
        laneMarker.Name = "SpawnFX";
        laneMarker.GetComponent<LaneHint>()!.Enabled = false;
        spawns.SpawnFX = scene.Add(laneMarker);
        // Sits on the same object as the spawn manager and buys through it, so the reference is
        // set before the object joins the scene.
        var shop = spawnsObject.AddComponent<SpawnShop>();
        shop.sManager = spawns;
        scene.Add(spawnsObject);

        var nodes = new List<Ground>();
        var nodeObjects = new List<SceneObject>();
        // Array order fixes both name and view id: entry 0 becomes "Node1" with id 30, entry 1
        // "Node2" with id 31. Reordering the map's nodes therefore changes which id each place
        // answers to.
        for (var i = 0; i < map.BuildNodes.Length; i++)
        {
            var node = new SceneObject("Node" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            node.Transform.Position = map.BuildNodes[i];
            var shape = node.AddComponent<MeshShape>();
            shape.Kind = ShapeKind.Cylinder;
            shape.Size = new Vector3(5f, 0.5f, 5f);
            // Half the height of 0.5, so the disc stands on the node's position instead of sinking
            // halfway into the ground.
            shape.Offset = new Vector3(0f, 0.25f, 0f);
            shape.Material = new Material(map.NodeColor);
            var box = node.AddComponent<BoxCollider>();
            // Twice as tall as the visible disc and also based at the node's position: it spans
            // heights 0 to 1, while the disc ends at 0.5.
            box.Size = new Vector3(5f, 1f, 5f);
            box.Center = new Vector3(0f, 0.5f, 0f);
            node.AddComponent<NetView>().ViewId = FirstNodeViewId + i;
            nodeObjects.Add(node);
            // Without bare nodes each node gets a Ground, so Nodes and NodeObjects match index by
            // index. Otherwise Nodes stays empty and only NodeObjects is filled.
            if (turrets is not null)
            {
                var ground = node.AddComponent<Ground>();
                ground.positionOffset = map.positionOffset;
                ground.SelectedColor = map.SelectedColor;
                ground.render = shape;
                ground.tManager = turrets;
                nodes.Add(ground);
            }

            scene.Add(node);
        }

        return new PvpBattle
        {
            Map = map,
            LongSpawn = longSpawn,
            ShortSpawn = shortSpawn,
            Lane0 = lane0,
            Lane1 = lane1,
            Lane2 = lane2,
            Spawn2 = spawn2,
            Wall = wall,
            Wall2 = wall2,
            Nodes = nodes,
            NodeObjects = nodeObjects,
            BuildMenu = menu,
            Match = match,
            Defender = defender,
            Spawner = spawner,
            Spawns = spawns,
            Shop = shop,
            Turrets = turrets,
            Effects = effects,
        };
    }

    /// <summary>
    /// The wall's position is the middle of its base: shape and collider are both raised by half
    /// the height, so a wall 4 high is centred 2 above it. Both use the same size and offset, so
    /// what is seen is what is hit. The caller adds the result to the scene.
    /// </summary>
    private static SceneObject BuildWall(string name, string tag, Vector3 position, float yaw, Vector3 size)
    {
        var wall = new SceneObject(name) { Tag = tag };
        wall.Transform.Position = position;
        wall.Transform.Rotation = Rotations.FromYaw(yaw);
        var wallShape = wall.AddComponent<MeshShape>();
        wallShape.Kind = ShapeKind.Cube;
        wallShape.Size = size;
        wallShape.Offset = new Vector3(0f, size.Y * 0.5f, 0f);
        wallShape.Material = new Material(new Color4(0.55f, 0.5f, 0.45f, 1f));
        MapDressing.DressWall(wall, size);
        var wallCollider = wall.AddComponent<BoxCollider>();
        wallCollider.Size = size;
        wallCollider.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        return wall;
    }

    /// <summary>
    /// Resolves template names into level slots, up to the shorter of the two arrays. With three
    /// slots and two names, slots 0 and 1 are filled and slot 2 keeps what it had.
    /// </summary>
    private static void Fill(Template?[] pref, BlueprintInfo info, GameHost host)
    {
        for (var s = 0; s < pref.Length && s < info.pref.Length; s++)
            pref[s] = host.Templates.Get(info.pref[s]);
    }

    private static SceneObject Ring(string name, Color4 color)
    {
        var ring = new SceneObject(name);
        var line = ring.AddComponent<LineStrip>();
        line.Color = color;
        line.Width = 0.3f;
        // The points are relative to the ring object, so the circle follows its transform and
        // needn't be recomputed when it is moved.
        line.UseWorldSpace = false;
        var calc = ring.AddComponent<RangeCalculator>();
        calc.line = line;
        return ring;
    }

    /// <summary>
    /// A flat coloured pad at a spawn point. The object's own position is the spawn point; only the
    /// pad is raised, by half its thickness of 0.3, to rest on it.
    /// </summary>
    private static SceneObject Marker(string name, Vector3 position, Color4 color)
    {
        var marker = new SceneObject(name);
        marker.Transform.Position = position;
        var pad = marker.AddComponent<MeshShape>();
        pad.Kind = ShapeKind.Cylinder;
        pad.Size = new Vector3(7f, 0.3f, 7f);
        pad.Offset = new Vector3(0f, 0.15f, 0f);
        pad.Material = new Material(color);
        return marker;
    }

    private static void AddGround(Scene scene, MapInfo map)
    {
        var ground = new SceneObject("Field");
        // The slab is 1 thick, so lowering its centre by 0.5 puts the top surface level with the
        // view centre.
        var centre = map.ViewCentre(map.CameraStart) + new Vector3(0f, -0.5f, 0f);
        ground.Transform.Position = centre;
        var shape = ground.AddComponent<MeshShape>();
        shape.Kind = ShapeKind.Cube;
        // Bounds holds low and high X, then low and high Z. Each side gains 40 in all: X from -30
        // to 50 gives a slab 120 wide, so the field runs on past the playable area.
        shape.Size = new Vector3(map.Bounds[1] - map.Bounds[0] + 40f, 1f, map.Bounds[3] - map.Bounds[2] + 40f);
        shape.Material = new Material(map.GroundColor);
        scene.Add(ground);
    }

    /// <summary>
    /// Makes two objects from the same points: the lane, which holds the waypoints, and a separate
    /// road, which is only drawn. The order of points is the order of the waypoint children "P0",
    /// "P1" and so on. The type argument supplies the lane's behaviour.
    /// </summary>
    private static SceneObject AddLane<T>(Scene scene, string name, Vector3[] points, MapInfo map, MatchState match) where T : LaneWaypoints, new()
    {
        // Waypoint children first: the lane behaviour collects them when it wakes.
        var lane = new SceneObject(name);
        for (var i = 0; i < points.Length; i++)
        {
            var point = new SceneObject("P" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            point.Transform.SetParent(lane.Transform, keepWorld: false);
            point.Transform.LocalPosition = points[i];
        }
        // The road is drawn apart from the lane object, whose children are only its waypoints.
        var road = new SceneObject(name + "Road");
        // One strip for each pair of neighbours, so five points give four strips, and none or one
        // gives an empty road.
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var strip = new SceneObject("Road" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            strip.Transform.SetParent(road.Transform, keepWorld: false);
            // Centred 0.02 above the midpoint and 0.05 thick, the strip ends 0.045 above the
            // points, just clear of ground at their level.
            strip.Transform.LocalPosition = ((a + b) * 0.5f) + new Vector3(0f, 0.02f, 0f);
            var dir = b - a;
            // Turns the strip's length, its Z side, along the segment. Neighbouring points must
            // differ, or there is no direction to look in.
            strip.Transform.LocalRotation = Rotations.LookRotation(dir, VectorMath.Up);
            var shape = strip.AddComponent<MeshShape>();
            shape.Kind = ShapeKind.Cube;
            // The extra lane width carries the strip half a width past each end, so strips overlap
            // and fill the corners. Points 10 apart on a lane 4 wide give a strip 14 long, 2
            // beyond each point.
            shape.Size = new Vector3(map.LaneWidth, 0.05f, dir.Length() + map.LaneWidth);
            shape.Material = new Material(map.LaneColor);
        }
        scene.Add(road);
        // Added only now that the waypoint children exist, and given its match before the lane
        // joins the scene.
        lane.AddComponent<T>().Match = match;
        scene.Add(lane);
        return lane;
    }
}
