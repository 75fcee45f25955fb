using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>Lane 2: the lane object whose children are its waypoints.</summary>
public sealed class Waypoint3 : LaneWaypoints
{
    /// <summary>The lane's waypoints of the current host's match; empty when there is no such lane.</summary>
    public static Transform[] points => MatchState.Current.Lane(2);

    protected override int LaneIndex => 2;
}
