using System.Numerics;
using LaneSiege.Engine.Collision;

namespace LaneSiege.Engine.Visuals;

/// <summary>A particle trigger target's world bounds, padded by more than the rounding of the shape's own test, so
/// that a sphere outside them surely misses the shape.</summary>
internal readonly struct TargetBounds
{
    private readonly Vector3 _min;
    private readonly Vector3 _max;

    public readonly Collider Collider;

    public TargetBounds(Collider collider)
    {
        Collider = collider;
        var (min, max) = (collider.AabbMin, collider.AabbMax);
        var size = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
        var pad = new Vector3(1e-3f * (1f + MathF.Max(size.X, MathF.Max(size.Y, size.Z))));
        _min = min - pad;
        _max = max + pad;
    }

    /// <summary>False when the sphere is clear of the bounds; true means only that the exact test must decide.</summary>
    public bool MayTouch(Vector3 center, float radius)
    {
        var gap = Vector3.Clamp(center, _min, _max) - center;
        return gap.LengthSquared() <= radius * radius;
    }
}
