using System.Numerics;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Engine.Raylib.Demo;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(VectorMath.Up, DegreesPerSecond * QuaternionMath.Deg2Rad * Time.DeltaTime);
}
