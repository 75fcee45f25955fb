/*
 * Answers sphere, closest-point and ray queries for a box that may be rotated. UpdateWorld turns
 * the local size and centre into cached world values and bounds, and the queries read only that
 * cache, so they reflect the transform as of its last call. Each query carries its input into the
 * box's own axes, where the box spans -HalfExtents to HalfExtents, and turns any resulting point
 * or normal back.
 */
using System.Numerics;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Collision;

/// <summary>A box in the object's local space (rotated and scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    internal Vector3 WorldCenter;
    internal Vector3 HalfExtents;
    internal Quaternion WorldRotation = Quaternion.Identity;
    internal Quaternion InverseRotation = Quaternion.Identity;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    internal override void UpdateWorld()
    {
        WorldCenter = Transform.TransformPoint(_center);
        // The absolute value keeps half extents non-negative under a mirrored scale; the clamps
        // and slab tests need -h <= h.
        HalfExtents = Vector3.Abs(_size * Transform.LossyScale) * 0.5f;
        WorldRotation = Transform.Rotation;
        InverseRotation = Quaternion.Inverse(WorldRotation);
        var m = Matrix4x4.CreateFromQuaternion(WorldRotation);
        // Extent of a rotated box along each world axis: sum of |axis component| × half extent.
        var ext = new Vector3(
            MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
            MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
            MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
        AabbMin = WorldCenter - ext;
        AabbMax = WorldCenter + ext;
    }

    /// <summary>
    /// Undoes offset and rotation but not scale, which HalfExtents already contains, so lengths
    /// measured here equal world lengths.
    /// </summary>
    internal Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - WorldCenter, InverseRotation);

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        // An unrotated box is its bounds; the grid tests it the same way, so both give the same answer to the last bit.
        if (WorldRotation == Quaternion.Identity)
            return Vector3.DistanceSquared(center, Vector3.Clamp(center, AabbMin, AabbMax)) <= radius * radius;
        var p = ToLocal(center);
        var q = Vector3.Clamp(p, -HalfExtents, HalfExtents);
        return Vector3.DistanceSquared(p, q) <= radius * radius;
    }

    /// <summary>
    /// A point inside the box is not moved by the clamp and comes back as itself, up to rounding.
    /// </summary>
    public override Vector3 ClosestPoint(Vector3 point)
    {
        var p = ToLocal(point);
        var q = Vector3.Clamp(p, -HalfExtents, HalfExtents);
        return WorldCenter + Vector3.Transform(q, WorldRotation);
    }

    /// <summary>
    /// Slab test: each axis narrows the span [tmin, tmax] in which the ray is inside the box, and
    /// an empty span is a miss. With h = 1, origin -3 and direction +1 on x, the span is 2 to 4, so
    /// distance is 2 and the normal is -x. Distance counts in lengths of ray.Direction.
    /// </summary>
    internal override bool IntersectRay(in Ray ray, out float distance, out Vector3 normal)
    {
        var o = ToLocal(ray.Origin);
        var d = Vector3.Transform(ray.Direction, InverseRotation);
        // Starting at 0 rejects boxes behind the origin.
        float tmin = 0, tmax = float.MaxValue;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var h = HalfExtents[i];
            // A ray parallel to this pair of faces never crosses them, so it misses unless it
            // already runs between them; dividing would blow up.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -h || oi > h) { distance = 0; normal = default; return false; }
                continue;
            }
            var t1 = (-h - oi) / di;
            var t2 = (h - oi) / di;
            var s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { distance = 0; normal = default; return false; }
        }
        distance = tmin;
        var n = Vector3.Zero;
        // No axis raised tmin when the ray starts inside, so the hit has distance 0 and a normal
        // facing back along the ray.
        if (axis >= 0) n[axis] = sign;
        else n = -d;
        normal = Vector3.Normalize(Vector3.Transform(n, WorldRotation));
        return true;
    }
}
