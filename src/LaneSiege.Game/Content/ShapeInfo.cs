using System.Numerics;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Content;

/// <summary>One drawn part of a template: a mesh shape with a colour, a size and an offset from its object.</summary>
public sealed class ShapeInfo
{
    public ShapeKind Kind = ShapeKind.Cube;

    /// <summary>"#rrggbb" or "#rrggbbaa" in content files.</summary>
    public Color4 Color = Color4.White;

    public Vector3 Size = Vector3.One;

    public Vector3 Offset = Vector3.Zero;
}
