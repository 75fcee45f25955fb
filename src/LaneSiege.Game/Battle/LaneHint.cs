using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>
/// A lane hint: a glowing mote that runs its lane from the spawn point toward the end. The animator
/// bool "IsTop" picks the long lane (lane 0) and its colour; otherwise it runs the short lane.
/// </summary>
public sealed class LaneHint : Behaviour
{
    public Color4 TopColor = new(0.4f, 0.75f, 1f, 1f);
    public Color4 BottomColor = new(1f, 0.55f, 0.25f, 1f);
    public float Speed = 25f;

    private Transform[] _lane = [];
    private int _next;

    protected override void Start()
    {
        var top = Object.GetComponent<Animator>()?.GetBool("IsTop") ?? true;
        _lane = top ? Waypoint.points : Waypoint2.points;
        var color = top ? TopColor : BottomColor;
        if (Object.GetComponent<ParticleEmitter>() is { } emitter)
            emitter.StartColor = color;
        var shapes = new List<MeshShape>();
        Object.GetComponentsInChildren(shapes);
        foreach (var shape in shapes)
            shape.Material.Color = color.WithAlpha(shape.Material.Color.A);
        _next = 1;
    }

    protected override void Update()
    {
        if (_next >= _lane.Length)
            return;
        var to = _lane[_next].Position + new Vector3(0f, 1f, 0f) - Transform.Position;
        var step = Speed * Time.DeltaTime;
        if (to.Length() <= step)
        {
            Transform.Position += to;
            _next++;
            return;
        }
        Transform.Position += Vector3.Normalize(to) * step;
    }
}
