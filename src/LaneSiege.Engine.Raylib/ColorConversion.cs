using LaneSiege.Engine.Visuals;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>Engine colours to raylib's byte colours.</summary>
public static class ColorConversion
{
    /// <summary>The colour as raylib bytes, channels clamped to 0..1.</summary>
    public static Color ToRaylib(this Color4 color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Color(r, g, b, a);
    }
}
