/*
 * Computes the row in two passes: the first sums the scaled widths of active children to find
 * where the aligned row starts, the second places them from there.
 */
using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>Lines the active children up from left to right, each its preferred width, as tall as the
/// group when <see cref="ControlChildHeight"/> is on (the default).</summary>
public class HorizontalLayout : LayoutGroup
{
    public HorizontalLayout(string name = "") : base(name)
    {
    }

    public bool ControlChildHeight { get; set; } = true;

    private protected override void ArrangeAll(Rect inner, Vector2 scale, List<(Vector2 Min, Vector2 Max)> output)
    {
        var align = AlignmentFactors;
        var gap = Spacing * scale.X;
        var total = 0f;
        var count = 0;
        foreach (var c in ChildList)
        {
            if (c.Active)
            {
                total += c.PreferredSize.X * scale.X;
                count++;
            }
        }

        // Three children have two gaps; the clamp stops an empty row from getting a negative
        // width.
        total += gap * Math.Max(0, count - 1);
        // With 500 inside, a total of 300 and a factor of 0.5, the row starts 100 in.
        var x = inner.X + ((inner.Width - total) * align.X);
        foreach (var c in ChildList)
        {
            if (!c.Active)
            {
                continue;
            }

            var size = c.PreferredSize * scale;
            var height = ControlChildHeight ? inner.Height : size.Y;
            var y = inner.Y + ((inner.Height - height) * align.Y);
            output.Add((new Vector2(x, y), new Vector2(x + size.X, y + height)));
            x += size.X + gap;
        }
    }
}
