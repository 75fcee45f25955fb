using System.Numerics;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// The UI typeface (a TTF from <c>resources/fonts</c>) rasterised at a few pixel sizes; text is drawn
/// from the smallest atlas at least as large as the requested size so that it stays sharp.
/// Falls back to raylib's built-in bitmap font when the file is missing.
/// </summary>
public sealed class FontSet : IDisposable
{
    private static readonly int[] AtlasSizes = [14, 20, 28, 40, 56, 80];
    private readonly Font[] fonts;
    private readonly bool loaded;

    /// <summary>Loads <c>fonts/{fileName}</c>; needs an open window (a GL context).</summary>
    public FontSet(string fileName = "DejaVuSans.ttf")
    {
        var path = ResourceFolder.PathOf($"fonts/{fileName}");
        fonts = new Font[AtlasSizes.Length];
        loaded = File.Exists(path);
        var codepoints = Codepoints();
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            fonts[i] = loaded ? Raylib_cs.Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length) : Raylib_cs.Raylib.GetFontDefault();
            if (loaded)
            {
                Raylib_cs.Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }
        }
    }

    /// <summary>True when the TTF was found and loaded.</summary>
    public bool IsLoaded => loaded;

    /// <summary>Size in pixels of a line of text at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size) => Raylib_cs.Raylib.MeasureTextEx(Pick(size), text, size, Spacing(size));

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, Color color) =>
        Raylib_cs.Raylib.DrawTextEx(Pick(size), text, position, size, Spacing(size), color);

    /// <inheritdoc />
    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        foreach (var font in fonts)
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }
    }

    private static float Spacing(float size) => size / 20f;

    private Font Pick(float size)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= size)
            {
                return fonts[i];
            }
        }

        return fonts[^1];
    }

    // Printable ASCII, Latin-1 and the few symbols UI texts use (bullet, ellipsis, dashes, arrows, euro).
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2190, 0x2191, 0x2192, 0x2193, 0x20AC, 0x2605, 0x2713]);
        return [.. list];
    }
}
