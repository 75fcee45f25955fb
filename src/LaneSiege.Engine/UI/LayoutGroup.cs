using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>A widget that places its active children itself, one after another, ignoring their anchors
/// and using their <see cref="Widget.PreferredSize"/>. Inactive children take no space.</summary>
public abstract class LayoutGroup : Widget
{
    // Reused per group; a group is never its own descendant, so nested placement never overwrites it.
    private readonly List<(Vector2 Min, Vector2 Max)> _arranged = [];

    protected LayoutGroup(string name) : base(name)
    {
    }

    public Insets Padding { get; set; }

    /// <summary>Gap between neighbouring children, in reference units.</summary>
    public float Spacing { get; set; }

    /// <summary>Where the block of children sits in the free space.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    private protected Vector2 AlignmentFactors => new((int)ChildAlignment % 3 / 2f, (int)ChildAlignment / 3 / 2f);

    internal override Placement PlaceChild(Widget child, Placement self)
    {
        if (!child.Active)
        {
            return base.PlaceChild(child, self);
        }

        Arrange(self);
        var index = 0;
        foreach (var c in ChildList)
        {
            if (ReferenceEquals(c, child))
            {
                var (min, max) = _arranged[index];
                return child.PlaceAt(min, max, self.Scale);
            }

            if (c.Active)
            {
                index++;
            }
        }

        return base.PlaceChild(child, self);
    }

    internal override void CollectChildren(Placement self, List<WidgetRect> output)
    {
        Arrange(self);
        var index = 0;
        foreach (var child in ChildList)
        {
            if (!child.Active)
            {
                continue;
            }

            var (min, max) = _arranged[index++];
            child.CollectVisible(child.PlaceAt(min, max, self.Scale), output);
        }
    }

    /// <summary>Appends the corners of every active child, in order, for the inner rect and scale.</summary>
    private protected abstract void ArrangeAll(Rect inner, Vector2 scale, List<(Vector2 Min, Vector2 Max)> output);

    private void Arrange(Placement self)
    {
        _arranged.Clear();
        ArrangeAll(Padding.Shrink(self.Rect, self.Scale), self.Scale, _arranged);
    }
}
