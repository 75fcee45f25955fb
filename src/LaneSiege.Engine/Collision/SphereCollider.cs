/*
 * Keeps a sphere's world centre and radius, from which the overlap, nearest-point and ray tests
 * are answered. The setters only queue the collider through ShapeChanged; the cached values change
 * when UpdateWorld runs, for a registered collider in Physics.Add or Physics.Sync.
 */
using System.Numerics;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Collision;

/// <summary>A sphere in the object's local space, scaled by the largest axis of its world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    internal Vector3 WorldCenter;
    internal float WorldRadius;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    internal override void UpdateWorld()
    {
        WorldCenter = Transform.TransformPoint(_center);
        var s = Vector3.Abs(Transform.LossyScale);
        WorldRadius = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var ext = new Vector3(WorldRadius);
        AabbMin = WorldCenter - ext;
        AabbMax = WorldCenter + ext;
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        var r = WorldRadius + radius;
        return Vector3.DistanceSquared(center, WorldCenter) <= r * r;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var d = point - WorldCenter;
        var len = d.Length();
        return len <= WorldRadius ? point : WorldCenter + d * (WorldRadius / len);
    }

    internal override bool IntersectRay(in Ray ray, out float distance, out Vector3 normal)
    {
        var m = ray.Origin - WorldCenter;
        var b = Vector3.Dot(m, ray.Direction);
        var c = Vector3.Dot(m, m) - WorldRadius * WorldRadius;
        distance = 0;
        normal = default;
        // The origin is outside (c > 0) and the ray points away from the centre (b > 0), so it
        // can't hit.
        if (c > 0 && b > 0) return false;
        var disc = b * b - c;
        if (disc < 0) return false;
        // The near root, for a unit direction; an origin inside gives a negative root, clamped to
        // 0. From 5 away at radius 1, aimed at the centre: b = -5, c = 24, disc = 1, distance 4.
        distance = MathF.Max(0, -b - MathF.Sqrt(disc));
        var p = ray.GetPoint(distance);
        normal = p == WorldCenter ? -ray.Direction : Vector3.Normalize(p - WorldCenter);
        return true;
    }
}
