using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>An axis-aligned rectangle in UI space: pixels with the origin at the top-left corner of the
/// screen (or of a world-space canvas) and y pointing down.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    /// <summary>True when the point lies inside; an empty or collapsed rect contains nothing.</summary>
    public bool Contains(Vector2 point) =>
        Width > 0 && Height > 0 && point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}
