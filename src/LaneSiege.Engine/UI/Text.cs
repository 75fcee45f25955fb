using System.Numerics;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>A block of text laid out in the widget's rect: word-wrapped to its width (unless
/// <see cref="Wrap"/> is off), split at '\n', aligned by <see cref="Alignment"/>. Does not catch the
/// pointer unless asked, so labels never block what lies behind them.</summary>
public class Text : Widget
{
    private readonly List<string> _wrapped = [];
    private string? _cachedContent;
    private float _cachedWidth;
    private float _cachedFontSize;
    private bool _cachedWrap;
    private bool _cachedKeepEnd;
    private ITextMeasurer? _cachedMeasurer;

    public Text(string name = "", string content = "") : base(name) => Content = content;

    public string Content { get; set; }

    /// <summary>Font size in reference units.</summary>
    public float FontSize { get; set; } = 24;

    public Color4 Color { get; set; } = Color4.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Break lines at spaces (or inside words longer than the width) to fit the rect's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Without wrapping, drop the start of a line that is too wide so that its end shows (the
    /// text of an input field, where the caret is).</summary>
    public bool KeepEndVisible { get; set; }

    /// <summary>Lays the text out in its current rect; see <see cref="LayoutLines(Rect, float, ITextMeasurer, List{TextLine})"/>.</summary>
    public void LayoutLines(ITextMeasurer measurer, List<TextLine> output)
    {
        var placement = Resolve();
        LayoutLines(placement.Rect, placement.Scale.Y, measurer, output);
    }

    /// <summary>Appends the lines to draw for a rect and a scale (pixels per reference unit).</summary>
    public void LayoutLines(Rect rect, float scale, ITextMeasurer measurer, List<TextLine> output)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(output);
        var fontSize = FontSize * scale;
        if (string.IsNullOrEmpty(Content) || fontSize <= 0)
        {
            return;
        }

        var lines = WrapLines(rect.Width, fontSize, measurer);
        var lineHeight = measurer.LineHeight(fontSize);
        var (column, row) = ((int)Alignment % 3, (int)Alignment / 3);
        var blockHeight = lines.Count * lineHeight;
        var y = rect.Y + ((rect.Height - blockHeight) * row / 2f);
        foreach (var line in lines)
        {
            var width = measurer.MeasureWidth(line, fontSize);
            var x = rect.X + ((rect.Width - width) * column / 2f);
            output.Add(new TextLine(line, new Vector2(x, y), fontSize));
            y += lineHeight;
        }
    }

    private List<string> WrapLines(float width, float fontSize, ITextMeasurer measurer)
    {
        if (_cachedContent == Content && _cachedWidth == width && _cachedFontSize == fontSize
            && _cachedWrap == Wrap && _cachedKeepEnd == KeepEndVisible && ReferenceEquals(_cachedMeasurer, measurer))
        {
            return _wrapped;
        }

        _wrapped.Clear();
        foreach (var paragraph in Content.Split('\n'))
        {
            if (!Wrap)
            {
                var start = 0;
                while (KeepEndVisible && start < paragraph.Length - 1
                    && measurer.MeasureWidth(paragraph.AsSpan(start), fontSize) > width)
                {
                    start++;
                }

                _wrapped.Add(start == 0 ? paragraph : paragraph[start..]);
                continue;
            }

            WrapParagraph(paragraph, width, fontSize, measurer);
        }

        (_cachedContent, _cachedWidth, _cachedFontSize, _cachedWrap, _cachedKeepEnd, _cachedMeasurer) =
            (Content, width, fontSize, Wrap, KeepEndVisible, measurer);
        return _wrapped;
    }

    private void WrapParagraph(string paragraph, float width, float fontSize, ITextMeasurer measurer)
    {
        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (measurer.MeasureWidth(candidate, fontSize) <= width)
            {
                line = candidate;
                continue;
            }

            if (line.Length > 0)
            {
                _wrapped.Add(line);
            }

            line = word;

            // A word wider than the rect is broken where it overflows.
            while (line.Length > 1 && measurer.MeasureWidth(line, fontSize) > width)
            {
                var fit = 1;
                while (fit < line.Length && measurer.MeasureWidth(line.AsSpan(0, fit + 1), fontSize) <= width)
                {
                    fit++;
                }

                _wrapped.Add(line[..fit]);
                line = line[fit..];
            }
        }

        _wrapped.Add(line);
    }
}
