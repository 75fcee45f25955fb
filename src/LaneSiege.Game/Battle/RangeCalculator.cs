using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>A range ring: a closed line of <see cref="segments"/> + 1 points at radius <see cref="xradius"/>, in local space.</summary>
public sealed class RangeCalculator : Behaviour
{
    public int segments = 50;
    public float xradius = 5f;
    public LineStrip? line;

    protected override void Start()
    {
        line ??= Object.GetComponent<LineStrip>();
        if (line is null)
            return;
        line.PositionCount = segments + 1;
        line.UseWorldSpace = false;
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (line is null)
            return;
        for (var i = 0; i <= segments; i++)
            line.SetPosition(i, Point(i));
    }

    /// <summary>Point i at 20° + i × 360° / segments from the local forward axis toward the local right axis.</summary>
    public Vector3 Point(int i)
    {
        var a = (20f + (i * 360f / segments)) * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(a) * xradius, 0f, MathF.Cos(a) * xradius);
    }
}
