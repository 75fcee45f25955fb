using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>Lane 1: its waypoints are the lane object's children in order, collected when it wakes. The last is the lane end.</summary>
public sealed class Waypoint2 : Behaviour
{
    private Transform[] _points = [];

    /// <summary>The lane's waypoints of the current host's scene; empty when there is no such lane.</summary>
    public static Transform[] points => HostLocal<Waypoint2>.Value?._points ?? [];

    protected override void Awake()
    {
        _points = new Transform[Transform.ChildCount];
        for (var i = 0; i < _points.Length; i++)
            _points[i] = Transform.GetChild(i);
        HostLocal<Waypoint2>.Value = this;
    }

    protected override void OnDestroy()
    {
        if (HostLocal<Waypoint2>.Value == this)
            HostLocal<Waypoint2>.Value = null;
    }
}
