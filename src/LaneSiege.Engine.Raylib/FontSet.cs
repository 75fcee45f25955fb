using System.Numerics;
using LaneSiege.Engine.UI;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// The UI typeface (a TTF from <c>resources/fonts</c>) rasterised at a few pixel sizes; text is drawn
/// from the smallest atlas at least as large as the requested size so that it stays sharp. It is also
/// the UI's text measurer, measuring with the same glyph advances it draws with. Falls back to raylib's
/// built-in bitmap font when the file is missing.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    private const float LineSpacing = 1.2f;
    private static readonly int[] AtlasSizes = [14, 20, 28, 40, 56, 80];
    private readonly Font[] fonts;
    private readonly Dictionary<int, float>[] advances;
    private bool loaded;

    /// <summary>Loads <c>fonts/{fileName}</c>; needs an open window (a GL context).</summary>
    public FontSet(string fileName = "DejaVuSans.ttf")
    {
        var path = ResourceFolder.PathOf($"fonts/{fileName}");
        fonts = new Font[AtlasSizes.Length];
        advances = new Dictionary<int, float>[AtlasSizes.Length];
        loaded = File.Exists(path);
        var codepoints = Codepoints();
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            fonts[i] = loaded ? Raylib_cs.Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length) : Raylib_cs.Raylib.GetFontDefault();
            if (loaded)
            {
                Raylib_cs.Raylib.SetTextureFilter(fonts[i].Texture, TextureFilter.Bilinear);
            }

            advances[i] = Advances(fonts[i]);
        }
    }

    /// <summary>True when the TTF was found and loaded (and not yet disposed).</summary>
    public bool IsLoaded => loaded;

    /// <summary>Width in pixels of one line of text, as <see cref="Draw"/> draws it.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0)
        {
            return 0;
        }

        var index = Pick(fontSize);
        var table = advances[index];
        var scale = fontSize / fonts[index].BaseSize;
        var fallback = table.TryGetValue('?', out var q) ? q : fonts[index].BaseSize * 0.5f;
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += table.TryGetValue(rune.Value, out var advance) ? advance : fallback;
            count++;
        }

        return (width * scale) + ((count - 1) * Spacing(fontSize));
    }

    /// <summary>Distance from one line's top to the next.</summary>
    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Draws one line with the top of its line box at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, float size, Color color)
    {
        // Glyphs fill the top of a line box; centre them in it so that centred labels look centred.
        var y = position.Y + ((LineHeight(size) - size) * 0.5f);
        Raylib_cs.Raylib.DrawTextEx(fonts[Pick(size)], text, new Vector2(position.X, y), size, Spacing(size), color);
    }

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

        loaded = false;
    }

    private static float Spacing(float size) => size / 40f;

    private static unsafe Dictionary<int, float> Advances(Font font)
    {
        var table = new Dictionary<int, float>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            table[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
        }

        return table;
    }

    private int Pick(float size)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= size)
            {
                return i;
            }
        }

        return AtlasSizes.Length - 1;
    }

    // Printable ASCII, Latin-1 and the few symbols UI texts use (bullet, ellipsis, dashes, arrows, euro, star, tick).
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
