using System.Numerics;

namespace LaneSiege.Game.Battle;

/// <summary>Rotation helpers in the engine's convention: Y up, forward +Z, angles in degrees.</summary>
public static class Rotations
{
    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
            r = Vector3.Cross(Vector3.UnitZ, f).LengthSquared() > 1e-10f ? Vector3.Cross(Vector3.UnitZ, f) : Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= 1e-4f || maxDegrees >= angle)
            return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>The heading of a rotation: the rotation with its x and z components set to 0, renormalised.</summary>
    public static Quaternion Heading(Quaternion q)
    {
        var h = new Quaternion(0f, q.Y, 0f, q.W);
        return h.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(h);
    }

    /// <summary>Yaw in degrees of a rotation (rotation about the vertical axis).</summary>
    public static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    /// <summary>The rotation about the vertical axis by <paramref name="degrees"/>.</summary>
    public static Quaternion FromYaw(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));
}
