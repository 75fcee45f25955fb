/*
 * Checks the engine's rotation, transform, collider and camera maths against values worked out by
 * hand or reached by a second route. The rotation tests fix the conventions the others lean on:
 * angles in degrees, +Z as forward, and roll, then pitch, then yaw. The transform tests build
 * small parent and child hierarchies and read them in world and local space; where physics is
 * involved, an overlap query shows whether colliders followed their transforms. The camera tests
 * go from a world point to the screen and back along a ray. Tests share no state: each builds its
 * own objects, and its own host where it needs one.
 */
using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.Tests;

public class MathTests
{
    /// <summary>
    /// Compares by the distance between the two points, not component by component, and strictly
    /// below the tolerance. A NaN in either vector fails too, since the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_turns_forward_as_expected(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(x, y, z)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    [InlineData(350, 90, 170)]
    [InlineData(0, 0, 0)]
    public void Euler_round_trips(float x, float y, float z)
    {
        // The two checks differ in strength: many angle triples describe one rotation, so the
        // first only asks for the same orientation, while the last wants the very numbers back.
        // That is why the inputs lie in 0 to 360, as 350 must return as 350 and not as -10.
        var q = QuaternionMath.Euler(x, y, z);
        var back = QuaternionMath.Euler(QuaternionMath.ToEuler(q));
        Assert.True(QuaternionMath.Angle(q, back) < 0.01f);
        Near(new Vector3(x, y, z), QuaternionMath.ToEuler(q), 0.01f);
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // A quaternion product applies its right-hand factor first, so this rolls by 50, pitches
        // by 40 and then yaws by 30. Swapping factors would give another orientation.
        var composed = QuaternionMath.Euler(0, 30, 0) * QuaternionMath.Euler(40, 0, 0) * QuaternionMath.Euler(0, 0, 50);
        Assert.True(QuaternionMath.Angle(composed, QuaternionMath.Euler(40, 30, 50)) < 0.01f);
    }

    [Fact]
    public void Look_rotation_and_rotate_towards()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = QuaternionMath.LookRotation(dir, VectorMath.Up);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // The direction alone leaves the roll about it free; this rules out an upside-down result.
        Assert.True(Vector3.Transform(VectorMath.Up, q).Y > 0);

        var from = Quaternion.Identity;
        var to = QuaternionMath.Euler(0, 90, 0);
        Assert.Equal(30f, QuaternionMath.Angle(from, QuaternionMath.RotateTowards(from, to, 30)), 2);
        // The gap is only 90 degrees, so a step of 120 must stop at the target instead of
        // overshooting it.
        Assert.Equal(0f, QuaternionMath.Angle(to, QuaternionMath.RotateTowards(from, to, 120)), 2);
    }

    [Fact]
    public void Child_transform_follows_parent_in_world_space()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = QuaternionMath.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), the yaw of 90 turns
        // it to (2, 0, 0), and the parent's position brings it to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Assert.Equal(child.Transform.Position, parent.Transform.TransformPoint(new Vector3(0, 0, 1)));

        // The same steps undone: less the parent's position this is (0, 0, -4), turned back (4, 0,
        // 0), and halved (2, 0, 0).
        child.Transform.Position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, -4), child.Transform.Position);

        // Detaching without the keepWorld argument must leave the world pose as it was.
        child.Transform.SetParent(null);
        Near(new Vector3(0, 0, -4), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Fact]
    public void Position_and_rotation_set_together_equal_setting_them_apart_and_move_the_collider()
    {
        var host = Host.Create();
        SceneObject Make()
        {
            // The parent is turned and scaled unevenly, so a world pose has to be converted
            // through all of its parts to become the child's local one.
            var parent = new SceneObject("p");
            parent.Transform.Position = new Vector3(3, 1, -2);
            parent.Transform.Rotation = QuaternionMath.Euler(10, 70, 0);
            parent.Transform.LocalScale = new Vector3(2, 1, 3);
            var child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform, keepWorld: false);
            child.AddComponent(new SphereCollider { Radius = 0.5f });
            host.Add(parent);
            return child;
        }

        var apart = Make();
        var together = Make();
        var (position, rotation) = (new Vector3(20, 0, 7), QuaternionMath.Euler(0, -35, 5));
        apart.Transform.Position = position;
        apart.Transform.Rotation = rotation;
        together.Transform.SetPositionAndRotation(position, rotation);

        Assert.Equal(apart.Transform.LocalPosition, together.Transform.LocalPosition);
        Assert.Equal(apart.Transform.LocalRotation, together.Transform.LocalRotation);
        Assert.Equal(apart.Transform.Position, together.Transform.Position);
        var found = new List<Collider>();
        host.Physics.OverlapSphere(position, 0.1f, found);
        // Both colliders answer at the new position, so either way of setting the pose reaches
        // physics.
        Assert.Equal(2, found.Count);
        // Set again as they are, they change nothing; a real change still moves the collider.
        together.Transform.SetPositionAndRotation(together.Transform.Position, together.Transform.Rotation);
        // The parent's Z scale of 3 makes this 120 world units, well clear of the query sphere.
        // The list still holds two colliders from the last query, so the next assertion also needs
        // the query to replace its contents.
        together.Transform.LocalPosition += new Vector3(0, 0, 40);
        host.Physics.OverlapSphere(position, 0.1f, found);
        Assert.Equal([apart.GetComponent<SphereCollider>()!], found);

        // A parent moved twice between queries takes its child's collider to where the second move put it.
        var parent = apart.Transform.Parent!;
        parent.Position += new Vector3(100, 0, 0);
        parent.Position += new Vector3(0, 0, 100);
        host.Physics.OverlapSphere(apart.Transform.Position, 0.1f, found);
        Assert.Equal([apart.GetComponent<SphereCollider>()!], found);
        host.Physics.OverlapSphere(position, 0.1f, found);
        Assert.Empty(found);
    }

    [Fact]
    public void A_default_quaternion_means_no_rotation()
    {
        var o = new SceneObject("o");
        o.Transform.Rotation = default;
        // A default quaternion has four zero components, whereas the identity has W = 1, so the
        // value read back is not the one stored.
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        Assert.Equal(Vector3.UnitZ, o.Transform.Forward);
    }

    [Fact]
    public void Screen_points_round_trip_through_the_camera()
    {
        var host = Host.Create();
        var camObj = new SceneObject("cam") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 20, -10);
        camObj.Transform.Rotation = QuaternionMath.Euler(60, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        host.Add(camObj);
        Assert.Same(cam, Camera.Main);

        var world = new Vector3(3, 0, 2);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The point lies on the plane Y = 0, so the ray is followed to where Origin.Y + t *
        // Direction.Y is zero. The camera looks down from a height of 20, which makes Direction.Y
        // negative and t positive.
        var t = -ray.Origin.Y / ray.Direction.Y;
        Near(world, ray.GetPoint(t), 1e-3f);
        // A point 5 units straight ahead lands mid-screen, at (640, 360), with its depth of 5 in
        // Z.
        var centre = cam.WorldToScreenPoint(camObj.Transform.Position + camObj.Transform.Forward * 5);
        Near(new Vector3(640, 360, 5), centre, 1e-2f);
    }

    [Fact]
    public void Ray_from_a_screen_point_hits_the_tapped_collider()
    {
        var host = Host.Create();
        var camObj = new SceneObject("cam");
        camObj.Transform.Position = new Vector3(0, 10, -10);
        camObj.Transform.LookAt(Vector3.Zero);
        var cam = camObj.AddComponent<Camera>();
        host.Add(camObj);
        var node = new SceneObject("node");
        node.Transform.Position = new Vector3(4, 0, 1);
        node.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        host.Add(node);
        var p = cam.WorldToScreenPoint(node.Transform.Position);
        Assert.True(host.Physics.Raycast(cam.ScreenPointToRay(new Vector2(p.X, p.Y)), out var hit, 100));
        Assert.Same(node, hit.Object);
        // The box is about 15 units from the camera, far within the limit of 100, so this ray
        // misses through its direction and not its length.
        Assert.False(host.Physics.Raycast(cam.ScreenPointToRay(new Vector2(p.X + 200, p.Y)), out _, 100));
    }
}
