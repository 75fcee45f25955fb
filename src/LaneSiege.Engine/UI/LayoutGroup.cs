using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>A widget that places its active children itself, one after another, ignoring their anchors
/// and using their <see cref="Widget.PreferredSize"/>. Inactive children take no space.</summary>
public abstract class LayoutGroup : Widget
{
    protected LayoutGroup(string name) : base(name)
    {
    }

    public Insets Padding { get; set; }

    /// <summary>Gap between neighbouring children, in reference units.</summary>
    public float Spacing { get; set; }

    /// <summary>Where the block of children sits in the free space.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    internal override Placement PlaceChild(Widget child, Placement self)
    {
        if (!child.Active)
        {
            return base.PlaceChild(child, self);
        }

        var inner = Padding.Shrink(self.Rect, self.Scale);
        var index = 0;
        var count = 0;
        var found = -1;
        foreach (var c in Children)
        {
            if (!c.Active)
            {
                continue;
            }

            if (ReferenceEquals(c, child))
            {
                found = count;
            }

            count++;
        }

        foreach (var c in Children)
        {
            if (!c.Active)
            {
                continue;
            }

            if (index == found)
            {
                var (min, max) = Arrange(found, count, inner, self.Scale);
                return child.PlaceAt(min, max, self.Scale);
            }

            index++;
        }

        return base.PlaceChild(child, self);
    }

    /// <summary>Corners of the active child number <paramref name="index"/> of <paramref name="count"/>.</summary>
    private protected abstract (Vector2 Min, Vector2 Max) Arrange(int index, int count, Rect inner, Vector2 scale);

    private protected Vector2 AlignmentFactors => new((int)ChildAlignment % 3 / 2f, (int)ChildAlignment / 3 / 2f);
}
