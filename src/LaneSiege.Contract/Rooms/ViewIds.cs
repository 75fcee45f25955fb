namespace LaneSiege.Contract.Rooms;

/// <summary>
/// Networked object ids. Scene objects use fixed ids below <see cref="PerActor"/>; an object created
/// at run time gets an id from its creator's block, so both peers agree on it without a round trip.
/// </summary>
public static class ViewIds
{
    /// <summary>Size of each actor's id block; also one above the largest scene id.</summary>
    public const int PerActor = 100_000;

    /// <summary>Largest actor number whose block still fits an int.</summary>
    public const int MaxActor = (int.MaxValue / PerActor) - 1;

    /// <summary>Whether the id is a fixed scene object id.</summary>
    public static bool IsSceneId(int viewId) => viewId > 0 && viewId < PerActor;

    /// <summary>The actor whose block holds the id; 0 for scene ids.</summary>
    public static int CreatorOf(int viewId) => viewId / PerActor;

    /// <summary>The n-th id (1 based) of an actor's block.</summary>
    public static int Make(int actor, int n) => (actor * PerActor) + n;
}
