using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>A rectangle in a canvas's widget tree. Plain data: where it sits (<see cref="Layout"/>,
/// <see cref="Scale"/>), whether it shows (<see cref="Active"/>), and its children, drawn after it and so
/// on top of it. Subclasses add what they show and how they react to the pointer.</summary>
public class Widget
{
    private readonly List<Widget> _children = [];

    public Widget(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>The widget's own active flag; an inactive widget and its children are not drawn and
    /// receive no pointer events.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Where the widget sits in its parent, in reference units.</summary>
    public RectLayout Layout { get; set; } = RectLayout.Stretch();

    /// <summary>Scale about the layout's pivot, applied to this widget and its children; zero hides the
    /// widget and makes it untouchable.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Whether the widget catches the pointer (and so counts for the pointer-over test).</summary>
    public bool RaycastTarget { get; set; }

    public Widget? Parent { get; private set; }

    public IReadOnlyList<Widget> Children => _children;

    /// <summary>The canvas whose tree holds this widget, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            var w = this;
            while (w.Parent is not null)
            {
                w = w.Parent;
            }

            return w.OwnerCanvas;
        }
    }

    /// <summary>True when this widget, all its parents and its canvas are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            var w = this;
            while (true)
            {
                if (!w.Active)
                {
                    return false;
                }

                if (w.Parent is null)
                {
                    return w.OwnerCanvas is null || w.OwnerCanvas.IsVisible;
                }

                w = w.Parent;
            }
        }
    }

    /// <summary>The widget's rect in UI space (pixels, top-left origin, y down) for the current screen size.</summary>
    public Rect ScreenRect => Resolve().Rect;

    /// <summary>The size a layout group gives this widget, in reference units.</summary>
    public virtual Vector2 PreferredSize => Layout.Size;

    internal Canvas? OwnerCanvas { get; set; }

    /// <summary>The children as a list, for loops that must not box an enumerator.</summary>
    internal List<Widget> ChildList => _children;

    public void SetActive(bool active) => Active = active;

    /// <summary>Appends a child (moving it from its old parent) and returns it.</summary>
    public T Add<T>(T child) where T : Widget
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.OwnerCanvas is not null)
        {
            throw new InvalidOperationException("A canvas root cannot become a child.");
        }

        for (var w = this; w is not null; w = w.Parent)
        {
            if (ReferenceEquals(w, child))
            {
                throw new InvalidOperationException("A widget cannot be added under itself.");
            }
        }

        child.Parent?._children.Remove(child);
        _children.Add(child);
        child.Parent = this;
        return child;
    }

    /// <summary>Detaches a child; it and its subtree can be added elsewhere later.</summary>
    public bool Remove(Widget child)
    {
        if (!_children.Remove(child))
        {
            return false;
        }

        child.Parent = null;
        return true;
    }

    /// <summary>Detaches every child.</summary>
    public void ClearChildren()
    {
        foreach (var child in _children)
        {
            child.Parent = null;
        }

        _children.Clear();
    }

    /// <summary>Moves this widget to the end of its parent's children, so it draws over its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is { } p)
        {
            p._children.Remove(this);
            p._children.Add(this);
        }
    }

    /// <summary>The first widget named <paramref name="name"/> in this subtree (depth first, self included).</summary>
    public Widget? Find(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (var child in _children)
        {
            if (child.Find(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first widget of type <typeparamref name="T"/> named <paramref name="name"/> in this subtree.</summary>
    public T? Find<T>(string name) where T : Widget => Find(name) as T;

    public override string ToString() => $"{GetType().Name} '{Name}'";

    /// <summary>Rect and cumulative scale of this widget, computed from the root down.</summary>
    internal Placement Resolve()
    {
        if (Parent is null)
        {
            return OwnerCanvas is { } canvas
                ? Place(canvas.CanvasRect, new Vector2(canvas.ScaleFactor))
                : Place(new Rect(0, 0, Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight), Vector2.One);
        }

        return Parent.PlaceChild(this, Parent.Resolve());
    }

    /// <summary>Places a child inside this widget's placement; layout groups override it.</summary>
    internal virtual Placement PlaceChild(Widget child, Placement self) => child.Place(self.Rect, self.Scale);

    /// <summary>Places this widget in a parent rect by its anchors and offsets.</summary>
    internal Placement Place(Rect parent, Vector2 scale)
    {
        var min = parent.Min + (Layout.AnchorMin * parent.Size) + (Layout.OffsetMin * scale);
        var max = parent.Min + (Layout.AnchorMax * parent.Size) + (Layout.OffsetMax * scale);
        return PlaceAt(min, max, scale);
    }

    /// <summary>Applies this widget's own scale to a rect given by its corners.</summary>
    internal Placement PlaceAt(Vector2 min, Vector2 max, Vector2 scale)
    {
        var size = Vector2.Max(max - min, Vector2.Zero);
        if (Scale == Vector2.One)
        {
            return new Placement(new Rect(min.X, min.Y, size.X, size.Y), scale);
        }

        var pivot = min + (Layout.Pivot * size);
        var scaled = size * Scale;
        var scaledMin = pivot - (Layout.Pivot * scaled);
        return new Placement(new Rect(scaledMin.X, scaledMin.Y, scaled.X, scaled.Y), scale * Scale);
    }

    /// <summary>Appends this widget and its active descendants with their rects, in drawing order.</summary>
    internal void CollectVisible(Placement self, List<WidgetRect> output)
    {
        output.Add(new WidgetRect(this, self.Rect, self.Scale.Y));
        if (_children.Count > 0)
        {
            CollectChildren(self, output);
        }
    }

    /// <summary>Collects the active children; layout groups place them all in one pass.</summary>
    internal virtual void CollectChildren(Placement self, List<WidgetRect> output)
    {
        foreach (var child in _children)
        {
            if (child.Active)
            {
                child.CollectVisible(child.Place(self.Rect, self.Scale), output);
            }
        }
    }
}
