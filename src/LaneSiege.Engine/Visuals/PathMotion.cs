using System.Numerics;
using LaneSiege.Engine.Maths;

namespace LaneSiege.Engine.Visuals;

/// <summary>A path for an object to follow during one animator state: positions and rotations at evenly spaced
/// keys, passed through smoothly over <see cref="Duration"/> seconds.</summary>
public sealed record PathMotion(Vector3[] Positions, Quaternion[] Rotations, float Duration)
{
    /// <summary>Position and rotation at <paramref name="time"/> seconds; the last key once the path has run.</summary>
    public (Vector3 Position, Quaternion Rotation, bool Done) Sample(float time)
    {
        if (Positions.Length == 0)
        {
            return (Vector3.Zero, Quaternion.Identity, true);
        }

        var t = Duration <= 0f ? 1f : Math.Clamp(time / Duration, 0f, 1f);
        var e = EaseCurves.Evaluate(Ease.InOut, t);
        var segments = Positions.Length - 1;
        if (segments == 0)
        {
            return (Positions[0], RotationAt(0, 0, 0f), t >= 1f);
        }

        var scaled = e * segments;
        var i = Math.Min((int)scaled, segments - 1);
        var f = scaled - i;
        var p0 = Positions[Math.Max(i - 1, 0)];
        var p1 = Positions[i];
        var p2 = Positions[i + 1];
        var p3 = Positions[Math.Min(i + 2, segments)];
        return (CatmullRom(p0, p1, p2, p3, f), RotationAt(i, i + 1, f), t >= 1f);
    }

    private Quaternion RotationAt(int a, int b, float f)
    {
        if (Rotations.Length == 0)
        {
            return Quaternion.Identity;
        }

        var ra = Rotations[Math.Min(a, Rotations.Length - 1)];
        var rb = Rotations[Math.Min(b, Rotations.Length - 1)];
        return QuaternionMath.Slerp(ra, rb, f);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
