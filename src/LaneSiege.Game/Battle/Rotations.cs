using System.Numerics;
using LaneSiege.Engine.Maths;

namespace LaneSiege.Game.Battle;

/// <summary>Rotation helpers beyond the engine's: the heading of a rotation and rotations about the vertical axis.</summary>
public static class Rotations
{
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => QuaternionMath.LookRotation(forward, up);

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees) =>
        QuaternionMath.RotateTowards(from, to, maxDegrees);

    /// <summary>The heading of a rotation: the rotation with its x and z components set to 0, renormalised.</summary>
    public static Quaternion Heading(Quaternion q)
    {
        var h = new Quaternion(0f, q.Y, 0f, q.W);
        return h.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(h);
    }

    /// <summary>Yaw in degrees (rotation about the vertical axis) of a rotation's Euler angles.</summary>
    public static float Yaw(Quaternion q) => QuaternionMath.ToEuler(q).Y;

    /// <summary>The rotation with Euler angles (0, <paramref name="degrees"/>, 0).</summary>
    public static Quaternion FromYaw(float degrees) => QuaternionMath.Euler(0f, degrees, 0f);
}
