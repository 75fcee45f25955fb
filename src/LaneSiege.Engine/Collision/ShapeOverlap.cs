/*
 * Decides for Physics.CheckTriggers whether two colliders that the grid proposed really touch.
 * Test rejects on world bounds, then picks by shape: a sphere is tested by the other collider, and
 * two boxes go to Boxes, which tries axes through Separated. It reads cached world values, so
 * Physics.Sync has to run first.
 */
using System.Numerics;
using LaneSiege.Engine.Maths;

namespace LaneSiege.Engine.Collision;

/// <summary>Exact overlap tests between collider shapes (world values must be up to date).</summary>
internal static class ShapeOverlap
{
    public static bool Test(Collider a, Collider b)
    {
        // Cheap reject on the bounding boxes first.
        if (a.AabbMax.X < b.AabbMin.X || b.AabbMax.X < a.AabbMin.X ||
            a.AabbMax.Y < b.AabbMin.Y || b.AabbMax.Y < a.AabbMin.Y ||
            a.AabbMax.Z < b.AabbMin.Z || b.AabbMax.Z < a.AabbMin.Z) return false;
        // The first matching arm wins, so two spheres take the top one. A pair with no sphere that
        // isn't two boxes counts as overlapping once the bounds meet.
        return (a, b) switch
        {
            (SphereCollider s, _) => b.OverlapsSphere(s.WorldCenter, s.WorldRadius),
            (_, SphereCollider s) => a.OverlapsSphere(s.WorldCenter, s.WorldRadius),
            (BoxCollider x, BoxCollider y) => Boxes(x, y),
            _ => true,
        };
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool Boxes(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> ax = [Vector3.Transform(Vector3.UnitX, a.WorldRotation), Vector3.Transform(VectorMath.Up, a.WorldRotation), Vector3.Transform(Vector3.UnitZ, a.WorldRotation)];
        Span<Vector3> bx = [Vector3.Transform(Vector3.UnitX, b.WorldRotation), Vector3.Transform(VectorMath.Up, b.WorldRotation), Vector3.Transform(Vector3.UnitZ, b.WorldRotation)];
        var d = b.WorldCenter - a.WorldCenter;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(ax[i], d, a, b, ax, bx)) return false;
            if (Separated(bx[i], d, a, b, ax, bx)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], bx[j]);
                // Near-parallel edges give a cross product close to zero, whose direction is
                // mostly rounding noise.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, d, a, b, ax, bx)) return false;
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, BoxCollider a, BoxCollider b, ReadOnlySpan<Vector3> ax, ReadOnlySpan<Vector3> bx)
    {
        // Both sides scale with the axis length, so the axis needn't be normalized. With half
        // extents 0.5 and centres 1 apart on X, 1 > 1 is false: touching boxes overlap.
        var ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        var rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
