namespace LaneSiege.Engine.UI;

/// <summary>Space kept free inside the edges of a rect, in reference units.</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public static Insets Uniform(float value) => new(value, value, value, value);

    internal Rect Shrink(Rect rect, System.Numerics.Vector2 scale) => new(
        rect.X + (Left * scale.X),
        rect.Y + (Top * scale.Y),
        MathF.Max(0, rect.Width - ((Left + Right) * scale.X)),
        MathF.Max(0, rect.Height - ((Top + Bottom) * scale.Y)));
}
