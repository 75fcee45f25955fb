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

    private protected override (Vector2 Min, Vector2 Max) Arrange(int index, int count, Rect inner, Vector2 scale)
    {
        var align = AlignmentFactors;
        var total = Spacing * Math.Max(0, count - 1) * scale.Y;
        var y = 0f;
        var i = 0;
        var mine = Vector2.Zero;
        var myY = 0f;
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
                myY = y;
            }

            total += scaled.Y;
            y += scaled.Y + (Spacing * scale.Y);
            i++;
        }

        var width = ControlChildWidth ? inner.Width : mine.X;
        var x = inner.X + ((inner.Width - width) * align.X);
        var top = inner.Y + ((inner.Height - total) * align.Y) + myY;
        return (new Vector2(x, top), new Vector2(x + width, top + mine.Y));
    }
}
