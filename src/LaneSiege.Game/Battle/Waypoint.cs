using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Battle;

/// <summary>Lane 0: the lane object whose children are its waypoints.</summary>
public sealed class Waypoint : LaneWaypoints
{
    /// <summary>The lane's waypoints of the current host's match; empty when there is no such lane.</summary>
    public static Transform[] points => MatchState.Current.Lane(0);

    protected override int LaneIndex => 0;
}
