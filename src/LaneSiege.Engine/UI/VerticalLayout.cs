/*
 * Measures the active children and their gaps in a first pass, positions that block by the
 * vertical align factor, then emits each child's corners from the top down in a second.
 */
using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>Stacks the active children from the top down, each its preferred height, as wide as the
/// group when <see cref="ControlChildWidth"/> is on (the default).</summary>
public class VerticalLayout : LayoutGroup
{
    public VerticalLayout(string name = "") : base(name)
    {
    }

    public bool ControlChildWidth { get; set; } = true;

    private protected override void ArrangeAll(Rect inner, Vector2 scale, List<(Vector2 Min, Vector2 Max)> output)
    {
        var align = AlignmentFactors;
        var gap = Spacing * scale.Y;
        var total = 0f;
        var count = 0;
        foreach (var c in ChildList)
        {
            if (c.Active)
            {
                total += c.PreferredSize.Y * scale.Y;
                count++;
            }
        }

        // Three children have two gaps; the clamp stops an empty group from getting a negative
        // one.
        total += gap * Math.Max(0, count - 1);
        // With height 100, total 60 and factor 0.5, the stack starts 20 down.
        var y = inner.Y + ((inner.Height - total) * align.Y);
        foreach (var c in ChildList)
        {
            if (!c.Active)
            {
                continue;
            }

            var size = c.PreferredSize * scale;
            var width = ControlChildWidth ? inner.Width : size.X;
            var x = inner.X + ((inner.Width - width) * align.X);
            // Inactive children add no entry, so the nth pair belongs to the nth active child.
            output.Add((new Vector2(x, y), new Vector2(x + width, y + size.Y)));
            y += size.Y + gap;
        }
    }
}
