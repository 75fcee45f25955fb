namespace LaneSiege.Engine.UI;

/// <summary>Every character is the same width, a fixed fraction of the font size: close enough to a real
/// font for headless layout, and exact for tests.</summary>
public sealed class MonospaceTextMeasurer(float charWidthRatio = 0.5f, float lineHeightRatio = 1.2f) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * charWidthRatio;

    public float LineHeight(float fontSize) => fontSize * lineHeightRatio;
}
