using System.Numerics;

namespace LaneSiege.Game.Content;

/// <summary>One drawn part of a template: a mesh shape with a colour, a size and an offset from its object.</summary>
public sealed class ShapeInfo
{
    /// <summary>Cube, Sphere, Cylinder, Cone, Capsule or Plane.</summary>
    public string Kind = "Cube";

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public string Color = "#ffffff";

    public Vector3 Size = Vector3.One;

    public Vector3 Offset = Vector3.Zero;
}
