namespace LaneSiege.Engine.UI;

/// <summary>Measures text for layout and wrapping; the window supplies one over its font, headless hosts
/// use <see cref="MonospaceTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of text at a font size in pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance in pixels from one line's top to the next at a font size in pixels.</summary>
    float LineHeight(float fontSize);
}
