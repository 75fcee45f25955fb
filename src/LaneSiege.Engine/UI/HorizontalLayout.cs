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

    private protected override (Vector2 Min, Vector2 Max) Arrange(int index, int count, Rect inner, Vector2 scale)
    {
        var align = AlignmentFactors;
        var total = Spacing * Math.Max(0, count - 1) * scale.X;
        var x = 0f;
        var i = 0;
        var mine = Vector2.Zero;
        var myX = 0f;
        foreach (var c in Children)
        {
            if (!c.Active)
            {
                continue;
            }

            var scaled = c.PreferredSize * scale;
            if (i == index)
            {
                mine = scaled;
                myX = x;
            }

            total += scaled.X;
            x += scaled.X + (Spacing * scale.X);
            i++;
        }

        var height = ControlChildHeight ? inner.Height : mine.Y;
        var y = inner.Y + ((inner.Height - height) * align.Y);
        var left = inner.X + ((inner.Width - total) * align.X) + myX;
        return (new Vector2(left, y), new Vector2(left + mine.X, y + height));
    }
}
