using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>Where a widget sits in its parent: two anchor points given as fractions of the parent rect
/// (0,0 top-left, 1,1 bottom-right), and offsets of the widget's corners from those anchors in reference
/// units (the canvas's reference resolution, 1280×720 by default, scaled to the screen).</summary>
/// <remarks>Equal anchors give a fixed-size widget pinned to a point of the parent; anchors apart stretch
/// the widget with the parent. The pivot is the point (as a fraction of the widget) that scaling keeps
/// in place.</remarks>
public sealed class RectLayout
{
    public Vector2 AnchorMin { get; set; }

    public Vector2 AnchorMax { get; set; } = Vector2.One;

    /// <summary>Offset of the top-left corner from the <see cref="AnchorMin"/> point.</summary>
    public Vector2 OffsetMin { get; set; }

    /// <summary>Offset of the bottom-right corner from the <see cref="AnchorMax"/> point.</summary>
    public Vector2 OffsetMax { get; set; }

    public Vector2 Pivot { get; set; } = Anchors.Center;

    /// <summary>The size in reference units when both anchors coincide (the size a layout group uses).</summary>
    public Vector2 Size => OffsetMax - OffsetMin;

    /// <summary>Fills the parent, inset by margins in reference units.</summary>
    public static RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.One,
        OffsetMin = new Vector2(left, top),
        OffsetMax = new Vector2(-right, -bottom),
    };

    /// <summary>A fixed size pinned to a point of the parent. The widget's own point of the same name
    /// (its pivot) sits at <paramref name="anchor"/> moved by <paramref name="position"/>: for example
    /// <c>Fixed(Anchors.TopRight, new(-20, 20), new(200, 60))</c> puts the widget's top-right corner 20
    /// units in from the parent's top-right corner.</summary>
    public static RectLayout Fixed(Vector2 anchor, Vector2 position, Vector2 size) => Fixed(anchor, position, size, anchor);

    /// <summary>A fixed size pinned to a point of the parent, with an explicit pivot.</summary>
    public static RectLayout Fixed(Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var min = position - (pivot * size);
        return new RectLayout
        {
            AnchorMin = anchor,
            AnchorMax = anchor,
            OffsetMin = min,
            OffsetMax = min + size,
            Pivot = pivot,
        };
    }

    /// <summary>A horizontal band between two fractions of the parent's width, fixed height, pinned to a
    /// vertical anchor; useful for bars and rows.</summary>
    public static RectLayout Row(float anchorY, float y, float height, float left = 0, float right = 0) => new()
    {
        AnchorMin = new Vector2(0, anchorY),
        AnchorMax = new Vector2(1, anchorY),
        OffsetMin = new Vector2(left, y - (anchorY * height)),
        OffsetMax = new Vector2(-right, y - (anchorY * height) + height),
        Pivot = new Vector2(0.5f, anchorY),
    };
}
