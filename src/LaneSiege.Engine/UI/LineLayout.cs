/*
 * Arranges a row or a column with the same arithmetic, a fixed axis flag choosing which coordinate
 * runs along the line. One pass totals the scaled lengths and gaps; a second places each child
 * from the start that total gives. The base class then looks children up by index.
 */
using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>Lines the active children up along one axis, each its preferred length on it, and either
/// stretched across the group on the other axis or at their preferred size there.</summary>
public abstract class LineLayout : LayoutGroup
{
    private readonly bool _horizontal;

    private protected LineLayout(string name, bool horizontal) : base(name)
    {
        _horizontal = horizontal;
    }

    /// <summary>Children fill the group across the line.</summary>
    private protected abstract bool StretchAcross { get; }

    /// <summary>
    /// Adds one entry per active child in child order, because the base class's index counts only
    /// active children.
    /// </summary>
    private protected override void ArrangeAll(Rect inner, Vector2 scale, List<(Vector2 Min, Vector2 Max)> output)
    {
        var align = AlignmentFactors;
        var (start, length, crossStart, crossLength) = _horizontal
            ? (inner.X, inner.Width, inner.Y, inner.Height)
            : (inner.Y, inner.Height, inner.X, inner.Width);
        var gap = Spacing * Along(scale);
        var total = 0f;
        var count = 0;
        foreach (var c in ChildList)
        {
            if (c.Active)
            {
                total += Along(c.PreferredSize) * Along(scale);
                count++;
            }
        }

        total += gap * Math.Max(0, count - 1);
        // Length 300 and total 160 leave 140, so a centre factor of 0.5 starts 70 in; overflowing
        // children make this negative, and a centred line spills equally at both ends.
        var at = start + ((length - total) * Along(align));
        foreach (var c in ChildList)
        {
            if (!c.Active)
            {
                continue;
            }

            var size = c.PreferredSize * scale;
            var extent = StretchAcross ? crossLength : Across(size);
            // A stretched child leaves no free space here, so alignment across the line shifts
            // only unstretched ones.
            var across = crossStart + ((crossLength - extent) * Across(align));
            output.Add(_horizontal
                ? (new Vector2(at, across), new Vector2(at + size.X, across + extent))
                : (new Vector2(across, at), new Vector2(across + extent, at + size.Y)));
            at += Along(size) + gap;
        }
    }

    private float Along(Vector2 v) => _horizontal ? v.X : v.Y;

    private float Across(Vector2 v) => _horizontal ? v.Y : v.X;
}
