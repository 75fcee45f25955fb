using System.Numerics;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Visuals;

/// <summary>A polyline through its points, drawn with a width and colour; points are in world space or in the object's local space.</summary>
public sealed class LineStrip : Component
{
    // Room for the two points of most lines, made with the line rather than when it is first set.
    private Vector3[] _points = new Vector3[2];
    private int _count;

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _points.Length) Array.Resize(ref _points, value);
            _count = value;
        }
    }

    /// <summary>True: points are world positions; false: points are local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float Width { get; set; } = 0.1f;

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Disabled lines keep their points but are not drawn.</summary>
    public bool Enabled { get; set; } = true;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>The points as stored (world or local), for the renderer.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    /// <summary>A point in world space whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));
}
