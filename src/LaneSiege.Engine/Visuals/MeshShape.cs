using System.Numerics;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Visuals;

/// <summary>A primitive shape drawn at its object with a material. <see cref="Size"/> is in local units before the transform's scale.</summary>
public sealed class MeshShape : Component
{
    public ShapeKind Kind { get; set; } = ShapeKind.Cube;

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset from the object's origin in local space.</summary>
    public Vector3 Offset { get; set; }

    public Material Material { get; set; } = new();

    /// <summary>Hidden shapes stay on the object but are not drawn.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Drawn after opaque shapes with alpha blending.</summary>
    public bool Transparent { get; set; }
}
