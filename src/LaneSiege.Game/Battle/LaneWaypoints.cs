using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>A lane object: its waypoints are its children in order, collected into the match when it wakes. The last is the lane end.</summary>
public abstract class LaneWaypoints : Behaviour
{
    /// <summary>The match whose lane this is; handed over by the scene, else the host's current one.</summary>
    public MatchState? Match;

    private Transform[] _points = [];

    /// <summary>The lane number: 0 long, 1 short, 2 the coop map's third.</summary>
    protected abstract int LaneIndex { get; }

    protected override void Awake()
    {
        _points = new Transform[Transform.ChildCount];
        for (var i = 0; i < _points.Length; i++)
            _points[i] = Transform.GetChild(i);
        Match ??= MatchState.Of(Host);
        Match.SetLane(LaneIndex, _points);
    }

    protected override void OnDestroy()
    {
        if (Match is not null && ReferenceEquals(Match.Lane(LaneIndex), _points))
            Match.SetLane(LaneIndex, []);
    }
}
