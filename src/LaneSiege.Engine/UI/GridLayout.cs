using System.Numerics;

namespace LaneSiege.Engine.UI;

/// <summary>Places the active children in equal cells, row by row from the top-left. Spacing
/// of the base class is not used; <see cref="CellSpacing"/> gives the gaps.</summary>
public class GridLayout : LayoutGroup
{
    public GridLayout(string name = "") : base(name)
    {
    }

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 CellSpacing { get; set; }

    /// <summary>Cells per row; 0 fits as many as the width allows (at least one).</summary>
    public int Columns { get; set; }

    /// <summary>The number of columns for an inner width in pixels and a scale.</summary>
    public int ColumnsFor(float innerWidth, float scaleX)
    {
        if (Columns > 0)
        {
            return Columns;
        }

        var step = (CellSize.X + CellSpacing.X) * scaleX;
        return step <= 0 ? 1 : Math.Max(1, (int)((innerWidth + (CellSpacing.X * scaleX)) / step));
    }

    private protected override void ArrangeAll(Rect inner, Vector2 scale, List<(Vector2 Min, Vector2 Max)> output)
    {
        var columns = ColumnsFor(inner.Width, scale.X);
        var cell = CellSize * scale;
        var step = (CellSize + CellSpacing) * scale;
        var index = 0;
        foreach (var c in ChildList)
        {
            if (!c.Active)
            {
                continue;
            }

            var min = inner.Min + new Vector2(index % columns * step.X, index / columns * step.Y);
            output.Add((min, min + cell));
            index++;
        }
    }
}
