/*
 * Holds a colour as an immutable value, so each operation returns a new one. Hex text is parsed
 * into bytes and passed through FromBytes, which divides by 255; ToBytes reverses that by scaling,
 * rounding and clamping. Neither the constructor nor the multiply operators clamp, so channels can
 * leave 0..1 until ToBytes limits them.
 */
using System.Numerics;

namespace LaneSiege.Engine.Visuals;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public static readonly Color4 Clear = new(0, 0, 0, 0);
    public static readonly Color4 Red = new(1, 0, 0);
    public static readonly Color4 Green = new(0, 1, 0);
    public static readonly Color4 Blue = new(0, 0, 1);
    public static readonly Color4 Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color4 Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color4 Cyan = new(0, 1, 1);
    public static readonly Color4 Magenta = new(1, 0, 1);

    /// <summary>From 0..255 channels.</summary>
    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns false on anything else.</summary>
    public static bool TryParseHex(string text, out Color4 color)
    {
        // Set before any check, so a failed parse still hands the caller white.
        color = White;
        var s = text.StartsWith('#') ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and get an opaque one: FF8000 becomes
        // FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        // Clamping keeps the result between both colours, even when t overshoots.
        t = Math.Clamp(t, 0f, 1f);
        return new Color4(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color4 WithAlpha(float a) => this with { A = a };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha as well as colour; chain WithAlpha to dim without changing opacity.
    /// </summary>
    public static Color4 operator *(Color4 a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Channels as 0..255 bytes (clamped).</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)Math.Clamp(R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(G * 255f + 0.5f, 0, 255),
         (byte)Math.Clamp(B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(A * 255f + 0.5f, 0, 255));
}
