/*
 * Holds four unclamped float channels; multiplying works channel by channel, alpha included, so
 * White leaves a colour as it is.
 */
namespace LaneSiege.Engine;

/// <summary>Placeholder until the engine core's colour lands.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static Color4 White => new(1, 1, 1, 1);

    public static Color4 Black => new(0, 0, 0, 1);

    public static Color4 Clear => new(0, 0, 0, 0);

    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
