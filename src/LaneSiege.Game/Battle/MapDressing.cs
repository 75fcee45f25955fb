/*
 * Everything here assembles primitive shapes into a tree of scene objects and attaches motion or
 * particle components to a few of them. There are two entry points. AddTo hangs gates, keep and
 * countryside under one root and adds that root to the scene last, while DressWall puts its parts
 * straight onto a wall object it is given. Both go through Child, which parents an object, and
 * Shape, which gives it a mesh. Positions come from the map data, and scattered props must first
 * pass Clear. One seeded random sequence drives the scatter, so the order of draws decides the
 * layout.
 */
using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The scenery of a battle map, built from code: a gate where each lane begins, the defender's keep where
/// the lanes end, battlements on the wall, and a countryside around the roads (trees, rocks, bushes, a
/// windmill, fireflies). Nothing here has a collider, so taps still reach the build nodes.
/// </summary>
public static class MapDressing
{
    private static readonly Color4 Stone = Color4.FromBytes(0x8c, 0x86, 0x7c);
    private static readonly Color4 DarkStone = Color4.FromBytes(0x5c, 0x58, 0x52);
    private static readonly Color4 Wood = Color4.FromBytes(0x6b, 0x4a, 0x2a);
    private static readonly Color4 Defender = Color4.FromBytes(0x3c, 0x9a, 0xe8);

    /// <summary>Adds the scenery of <paramref name="map"/> to the scene being built.</summary>
    public static void AddTo(Scene scene, MapInfo map, Color4 longLane, Color4 shortLane)
    {
        var root = new SceneObject("Scenery");
        AddGate(root, "LongGate", map.LongSpawn, Heading(map.Lane0), longLane);
        AddGate(root, "ShortGate", map.ShortSpawn, Heading(map.Lane1), shortLane);
        // The keep is placed from Lane0 alone; an empty Lane0 means no keep. The last segment
        // gives the direction of arrival, and a lane of one point has no segment, so +X stands in.
        if (map.Lane0.Length > 0)
            AddKeep(root, map.Lane0[^1], map.Lane0.Length > 1 ? map.Lane0[^1] - map.Lane0[^2] : Vector3.UnitX);
        AddCountryside(root, map);
        scene.Add(root);
    }

    /// <summary>Battlements and buttresses on the wall, as its children (they fall with it).</summary>
    public static void DressWall(SceneObject wall, Vector3 size)
    {
        // One crenel per 1.8 units of length, rounded down, but at least two. A wall 20 long gets
        // 11, since 20 / 1.8 is 11.1.
        var crenels = (int)MathF.Max(2f, MathF.Floor(size.Z / 1.8f));
        for (var i = 0; i < crenels; i++)
        {
            // Centre of slot i, measured from the middle of the wall. With 11 crenels on a length
            // of 20 the first is at -9.09 and the last at 9.09. Each crenel fills 55% of its slot,
            // which leaves the gaps.
            var z = ((i + 0.5f) / crenels * size.Z) - (size.Z * 0.5f);
            Shape(wall, "Crenel", ShapeKind.Cube, new Vector3(size.X * 1.15f, 1.1f, size.Z / crenels * 0.55f), new Vector3(0f, size.Y + 0.5f, z), Stone);
        }

        // The heights from here on take the wall's origin to be at its foot: the footing spans 0
        // to 1.2, the towers rise to size.Y + 2.2, and the roofs, 2.2 high and centred at size.Y +
        // 3.3, start just there. Change a tower's height and its roof offset must follow.
        Shape(wall, "Footing", ShapeKind.Cube, new Vector3(size.X * 1.6f, 1.2f, size.Z * 1.08f), new Vector3(0f, 0.6f, 0f), DarkStone);
        Shape(wall, "TowerA", ShapeKind.Cylinder, new Vector3(size.X * 1.9f, size.Y + 2.2f, size.X * 1.9f), new Vector3(0f, (size.Y + 2.2f) * 0.5f, size.Z * 0.5f), Stone);
        Shape(wall, "TowerB", ShapeKind.Cylinder, new Vector3(size.X * 1.9f, size.Y + 2.2f, size.X * 1.9f), new Vector3(0f, (size.Y + 2.2f) * 0.5f, -size.Z * 0.5f), Stone);
        Shape(wall, "RoofA", ShapeKind.Cone, new Vector3(size.X * 2.3f, 2.2f, size.X * 2.3f), new Vector3(0f, size.Y + 3.3f, size.Z * 0.5f), Defender);
        Shape(wall, "RoofB", ShapeKind.Cone, new Vector3(size.X * 2.3f, 2.2f, size.X * 2.3f), new Vector3(0f, size.Y + 3.3f, -size.Z * 0.5f), Defender);
    }

    /// <summary>
    /// Yaw in degrees of the lane's first segment, measured from +Z toward +X: a lane leaving along
    /// +Z gives 0, one along +X gives 90. With fewer than two points there is no direction, and 90
    /// is used.
    /// </summary>
    private static float Heading(Vector3[] lane) =>
        lane.Length < 2 ? 90f : MathF.Atan2(lane[1].X - lane[0].X, lane[1].Z - lane[0].Z) * (180f / MathF.PI);

    // A stone arch over the lane's start with a glowing portal in the lane's colour and sparks rising from it.
    private static void AddGate(SceneObject root, string name, Vector3 at, float heading, Color4 color)
    {
        var gate = Child(root, name, at);
        gate.Transform.LocalRotation = QuaternionMath.Euler(0f, heading, 0f);
        // Distance between the pillar centres. The portal is span - 1.6 wide, one pillar's width
        // less, so it fills the gap of 6.9 between the inner faces exactly.
        const float span = 8.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            // The arch stands 1.5 behind the gate's origin, so the spawn point itself, with the
            // pad and the sparks, stays in front of the portal.
            Shape(gate, "Pillar", ShapeKind.Cube, new Vector3(1.6f, 9f, 1.6f), new Vector3(side * span * 0.5f, 4.5f, -1.5f), DarkStone);
            Shape(gate, "Cap", ShapeKind.Cone, new Vector3(2.2f, 1.8f, 2.2f), new Vector3(side * span * 0.5f, 9.9f, -1.5f), color);
            Shape(gate, "Brazier", ShapeKind.Sphere, new Vector3(1.1f, 1.1f, 1.1f), new Vector3(side * span * 0.5f, 11.2f, -1.5f), color, 1f);
        }

        Shape(gate, "Lintel", ShapeKind.Cube, new Vector3(span + 2.2f, 1.4f, 2f), new Vector3(0f, 9.2f, -1.5f), Stone);
        Shape(gate, "Sigil", ShapeKind.Cube, new Vector3(1.6f, 1.6f, 0.4f), new Vector3(0f, 9.2f, -0.4f), color, 1f).Transform.LocalRotation = QuaternionMath.Euler(0f, 0f, 45f);
        var portal = Shape(gate, "Portal", ShapeKind.Cube, new Vector3(span - 1.6f, 8f, 0.3f), new Vector3(0f, 4.4f, -1.5f), color.WithAlpha(0.45f), 1f);
        portal.GetComponent<MeshShape>()!.Transparent = true;
        Shape(gate, "Pad", ShapeKind.Cylinder, new Vector3(7f, 0.3f, 7f), new Vector3(0f, 0.15f, 0f), color);

        // 14 sparks a second living 1.4 seconds make about 20 at a time, under the cap of 32.
        // Raise the rate or lifetime much and the cap has to grow too.
        var sparks = gate.AddComponent<ParticleEmitter>();
        sparks.StartColor = color;
        sparks.EndColor = color.WithAlpha(0f);
        sparks.RateOverTime = 14f;
        sparks.StartSpeed = 3f;
        sparks.StartLifetime = 1.4f;
        sparks.StartSize = 0.7f;
        sparks.ConeAngle = 20f;
        sparks.MaxParticles = 32;
    }

    // The defender's keep where both lanes end: a round tower with a roof, a banner that sways, a glowing core.
    private static void AddKeep(SceneObject root, Vector3 end, Vector3 arriving)
    {
        // Normalising a vector of zero length would give NaN and lose the keep's position, so two
        // coinciding last points fall back to +X.
        var along = arriving.LengthSquared() > 1e-6f ? Vector3.Normalize(arriving) : Vector3.UnitX;
        var keep = Child(root, "Keep", end + (along * 5f));
        // The scale shrinks the parts and their offsets but not the 5 units between lane end and
        // keep, which are applied in the root's space.
        keep.Transform.LocalScale = new Vector3(0.72f);
        Shape(keep, "Base", ShapeKind.Cylinder, new Vector3(13f, 2f, 13f), new Vector3(0f, 1f, 0f), DarkStone);
        Shape(keep, "Tower", ShapeKind.Cylinder, new Vector3(8f, 12f, 8f), new Vector3(0f, 7f, 0f), Stone);
        Shape(keep, "Band", ShapeKind.Cylinder, new Vector3(9f, 1f, 9f), new Vector3(0f, 12.5f, 0f), DarkStone);
        Shape(keep, "Roof", ShapeKind.Cone, new Vector3(10f, 6f, 10f), new Vector3(0f, 16f, 0f), Defender);
        for (var i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI * 0.5f;
            var at = new Vector3(MathF.Cos(angle) * 6.5f, 0f, MathF.Sin(angle) * 6.5f);
            Shape(keep, "Turret", ShapeKind.Cylinder, new Vector3(2.6f, 6f, 2.6f), at + new Vector3(0f, 3f, 0f), Stone);
            Shape(keep, "TurretRoof", ShapeKind.Cone, new Vector3(3.2f, 2.2f, 3.2f), at + new Vector3(0f, 7.1f, 0f), Defender);
        }

        var core = Shape(keep, "Core", ShapeKind.Cube, new Vector3(2f, 2f, 2f), new Vector3(0f, 21f, 0f), Color4.FromBytes(0x9a, 0xe8, 0xff), 1f);
        // PropMotion takes the rotation it finds in Start as its rest pose, so the tilt is kept
        // and the cube spins about its own tilted axis.
        core.Transform.LocalRotation = QuaternionMath.Euler(45f, 0f, 45f);
        var spin = core.AddComponent<PropMotion>();
        spin.Spin = 60f;
        spin.Bob = 0.5f;
        var pole = Shape(keep, "Pole", ShapeKind.Cylinder, new Vector3(0.3f, 6f, 0.3f), new Vector3(2.5f, 15f, 0f), Wood);
        // The offset is relative to the pole's centre. Its z of 1.3 is half the banner's width,
        // which puts one edge at the pole.
        var banner = Shape(pole, "Banner", ShapeKind.Cube, new Vector3(0.15f, 1.6f, 2.6f), new Vector3(0f, 2.1f, 1.3f), Defender);
        var sway = banner.AddComponent<PropMotion>();
        sway.Sway = 12f;
        sway.SwayPeriod = 2.5f;
        Shape(keep, "Door", ShapeKind.Cube, new Vector3(0.4f, 3.5f, 2.6f), new Vector3(-4f, 2.8f, 0f), Wood);
    }

    private static void AddCountryside(SceneObject root, MapInfo map)
    {
        // The fixed seed gives the same map the same scenery on each load. Adding, removing or
        // reordering a draw shifts whatever is drawn after it.
        var random = new Random(7);
        // Bounds is read as min X, max X, min Z, max Z, and ViewAhead shifts the Z range. The area
        // reaches past the bounds so that the edges of the view are not bare.
        var minX = map.Bounds[0] - 14f;
        var maxX = map.Bounds[1] + 14f;
        var minZ = map.Bounds[2] + map.ViewAhead - 6f;
        var maxZ = map.Bounds[3] + map.ViewAhead + 10f;
        var placed = 0;
        // The cap on attempts ends the loop on a crowded map, where fewer than 110 clear spots may
        // turn up.
        for (var attempt = 0; attempt < 900 && placed < 110; attempt++)
        {
            var at = new Vector3(minX + ((float)random.NextDouble() * (maxX - minX)), 0f, minZ + ((float)random.NextDouble() * (maxZ - minZ)));
            if (!Clear(at, map, 4.5f))
                continue;
            placed++;
            // Half of the props are trees, 22% rocks, 22% bushes and 6% flowers. Size (0.8 to 1.4)
            // and turn are drawn for all kinds, even those that ignore them.
            var roll = random.NextDouble();
            var size = 0.8f + ((float)random.NextDouble() * 0.6f);
            var turn = (float)random.NextDouble() * 360f;
            if (roll < 0.5)
                AddTree(root, at, size, turn, random.NextDouble() < 0.35);
            else if (roll < 0.72)
                AddRock(root, at, size, turn);
            else if (roll < 0.94)
                AddBush(root, at, size);
            else
                AddFlowers(root, at, random);
        }

        // A windmill in a clear spot near the middle of the north side, and fireflies over the grass.
        var mill = new Vector3((map.Bounds[0] + map.Bounds[1]) * 0.5f, 0f, map.Bounds[3] + map.ViewAhead + 4f);
        // Moves east in steps of 4, at most 30 times, so the search ends after 120 units and the
        // mill stands wherever it has got to.
        for (var step = 0; step < 30 && !Clear(mill, map, 9f); step++)
            mill += new Vector3(4f, 0f, 0f);
        AddWindmill(root, mill);
        for (var i = 0; i < 6; i++)
        {
            // Fireflies skip the Clear test and may hover over a road.
            var at = new Vector3(minX + ((float)random.NextDouble() * (maxX - minX)), 1.5f, minZ + ((float)random.NextDouble() * (maxZ - minZ)));
            var flies = Child(root, "Fireflies", at).AddComponent<ParticleEmitter>();
            flies.StartColor = Color4.FromBytes(0xf0, 0xff, 0x90);
            flies.EndColor = Color4.FromBytes(0xf0, 0xff, 0x90, 0);
            flies.RateOverTime = 3f;
            flies.StartSpeed = 0.6f;
            flies.StartLifetime = 3f;
            flies.StartSize = 0.5f;
            flies.ConeAngle = 80f;
            flies.ConeRadius = 6f;
            flies.MaxParticles = 12;
        }
    }

    // Away from the roads, the build nodes, the gates, the keep and the wall.
    private static bool Clear(Vector3 at, MapInfo map, float margin)
    {
        // Measured to the centre line, hence half the road width plus the margin: a width of 6 and
        // a margin of 4.5 keep props 7.5 away. A lane with fewer than two points has no segments
        // and excludes nothing.
        foreach (var lane in new[] { map.Lane0, map.Lane1 })
        {
            for (var i = 0; i + 1 < lane.Length; i++)
            {
                if (DistanceToSegment(at, lane[i], lane[i + 1]) < (map.LaneWidth * 0.5f) + margin)
                    return false;
            }
        }

        foreach (var node in map.BuildNodes)
        {
            if (Flat(at - node) < 5f + margin)
                return false;
        }

        // The radius of 20 is measured from the lane end and so covers the keep 5 units beyond it.
        // With an empty Lane0 the origin is kept clear instead.
        var end = map.Lane0.Length > 0 ? map.Lane0[^1] : Vector3.Zero;
        return Flat(at - map.LongSpawn) > 9f + margin && Flat(at - map.ShortSpawn) > 9f + margin
            && Flat(at - end) > 20f + margin && Flat(at - map.WallPosition) > 7f + margin;
    }

    /// <summary>
    /// Length on the ground plane; Y is ignored, so the height of a node or wall does not affect
    /// the spacing.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        // Projects p onto the segment and clamps to its ends. For a (0,0), b (10,0) and p (12,3),
        // 120 / 100 is clamped to 1, giving the distance to b, about 3.6. The lower limit on the
        // divisor avoids 0 / 0 when a equals b, leaving the distance to a.
        var t = Math.Clamp(Vector2.Dot(ap, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(ap, ab * t);
    }

    private static void AddTree(SceneObject root, Vector3 at, float size, float turn, bool round)
    {
        var tree = Child(root, "Tree", at);
        tree.Transform.LocalRotation = QuaternionMath.Euler(0f, turn, 0f);
        tree.Transform.LocalScale = new Vector3(size);
        Shape(tree, "Trunk", ShapeKind.Cylinder, new Vector3(0.8f, 2.4f, 0.8f), new Vector3(0f, 1.2f, 0f), Wood);
        var leaves = Color4.FromBytes(0x3e, 0x7a, 0x38);
        if (round)
        {
            Shape(tree, "Crown", ShapeKind.Sphere, new Vector3(3.6f, 3.4f, 3.6f), new Vector3(0f, 3.8f, 0f), Color4.FromBytes(0x5a, 0x8e, 0x3a));
        }
        else
        {
            Shape(tree, "Lower", ShapeKind.Cone, new Vector3(4f, 3.4f, 4f), new Vector3(0f, 3.6f, 0f), leaves);
            Shape(tree, "Upper", ShapeKind.Cone, new Vector3(2.8f, 2.8f, 2.8f), new Vector3(0f, 5.4f, 0f), Color4.FromBytes(0x4c, 0x8c, 0x44));
        }

        var sway = tree.AddComponent<PropMotion>();
        sway.Sway = 2f;
        sway.SwayPeriod = 4f + size;
        // PropMotion adds Phase to the time in seconds, so the turn of 0 to 360 serves here as a
        // time offset that puts trees out of step.
        sway.Phase = turn;
    }

    private static void AddRock(SceneObject root, Vector3 at, float size, float turn)
    {
        var rock = Child(root, "Rock", at);
        rock.Transform.LocalRotation = QuaternionMath.Euler(0f, turn, 0f);
        rock.Transform.LocalScale = new Vector3(size);
        // Both spheres reach slightly below the ground, so the rock looks embedded.
        Shape(rock, "Big", ShapeKind.Sphere, new Vector3(2.6f, 1.8f, 2.2f), new Vector3(0f, 0.6f, 0f), Color4.FromBytes(0x7a, 0x78, 0x72));
        Shape(rock, "Small", ShapeKind.Sphere, new Vector3(1.3f, 1f, 1.2f), new Vector3(1.5f, 0.35f, 0.6f), Color4.FromBytes(0x68, 0x66, 0x60));
    }

    private static void AddBush(SceneObject root, Vector3 at, float size)
    {
        var bush = Child(root, "Bush", at);
        bush.Transform.LocalScale = new Vector3(size);
        var green = Color4.FromBytes(0x46, 0x80, 0x3a);
        Shape(bush, "A", ShapeKind.Sphere, new Vector3(1.8f, 1.4f, 1.8f), new Vector3(0f, 0.6f, 0f), green);
        Shape(bush, "B", ShapeKind.Sphere, new Vector3(1.3f, 1.1f, 1.3f), new Vector3(0.9f, 0.5f, 0.4f), Color4.FromBytes(0x52, 0x8e, 0x40));
    }

    private static void AddFlowers(SceneObject root, Vector3 at, Random random)
    {
        // Takes the caller's generator to stay in the one seeded sequence; a patch uses one draw
        // for its colour and ten for the offsets.
        Color4[] colours = [Color4.FromBytes(0xf0, 0xd0, 0x40), Color4.FromBytes(0xf0, 0x70, 0x90), Color4.FromBytes(0xf4, 0xf4, 0xf4)];
        var colour = colours[random.Next(colours.Length)];
        var patch = Child(root, "Flowers", at);
        for (var i = 0; i < 5; i++)
        {
            var offset = new Vector3(((float)random.NextDouble() - 0.5f) * 3f, 0.3f, ((float)random.NextDouble() - 0.5f) * 3f);
            Shape(patch, "Flower", ShapeKind.Sphere, new Vector3(0.5f, 0.4f, 0.5f), offset, colour, 0.3f);
        }
    }

    private static void AddWindmill(SceneObject root, Vector3 at)
    {
        var mill = Child(root, "Windmill", at);
        Shape(mill, "Body", ShapeKind.Cylinder, new Vector3(4f, 8f, 4f), new Vector3(0f, 4f, 0f), Color4.FromBytes(0xd8, 0xcc, 0xb0));
        Shape(mill, "Cap", ShapeKind.Cone, new Vector3(4.8f, 3f, 4.8f), new Vector3(0f, 9.5f, 0f), Color4.FromBytes(0xa0, 0x40, 0x30));
        var hub = Child(mill, "Hub", new Vector3(0f, 7.5f, -2.4f));
        for (var i = 0; i < 4; i++)
        {
            var sail = Shape(hub, "Sail", ShapeKind.Cube, new Vector3(1.1f, 5.5f, 0.15f), Vector3.Zero, Color4.FromBytes(0xee, 0xe8, 0xd8));
            sail.Transform.LocalRotation = QuaternionMath.Euler(0f, 0f, i * 90f);
            // The sail's object stays at the hub and only its mesh is moved outward, so the
            // quarter turns fan the four blades around the hub. Each reaches 5.65 from it, which
            // clears the ground below a hub at 7.5.
            sail.GetComponent<MeshShape>()!.Offset = new Vector3(0f, 2.9f, 0f);
        }

        var turn = hub.AddComponent<PropMotion>();
        turn.Spin = 40f;
        turn.SpinForward = true;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        // Parenting comes first, without keeping the world pose, so the position set next is
        // relative to the parent.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    private static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Vector3 size, Vector3 offset, Color4 color, float glow = 0f)
    {
        var part = Child(parent, name, offset);
        var mesh = part.AddComponent<MeshShape>();
        mesh.Kind = kind;
        // The size goes to the mesh and not to the transform scale, so children of a shape, such
        // as the banner on its pole, are not stretched by it.
        mesh.Size = size;
        mesh.Material = new Material(color);
        // An alpha below 1 is enough to make a part transparent; without a positive glow the
        // "_Glow" value is left unset.
        mesh.Transparent = color.A < 1f;
        if (glow > 0f)
            mesh.Material.SetFloat("_Glow", glow);
        return part;
    }
}
