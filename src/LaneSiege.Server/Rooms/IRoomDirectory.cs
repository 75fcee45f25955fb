namespace LaneSiege.Server.Rooms;

/// <summary>
/// The rooms of every node of a cluster, by game version and name, so that a search or a named join on one node
/// finds a room held by another. A room lives on the node that created it; that node keeps its entry current.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>The name of this node, as the directory's entries name the node of each room.</summary>
    string NodeId { get; }

    /// <summary>Takes the name for a room this node is about to create; false when any node holds a room of that name.</summary>
    Task<bool> ClaimAsync(RelayRoom room);

    /// <summary>Gives back a claimed name whose room was never opened.</summary>
    void Release(RelayRoom room);

    /// <summary>The room's players or flags changed, or it emptied; caller holds the room's lock, so changes go out in order.</summary>
    void Changed(RelayRoom room);

    /// <summary>A searcher sent here by <see cref="FindRandomAsync"/> took its held seat; caller holds the room's lock.</summary>
    void Arrived(RelayRoom room);

    /// <summary>A searcher sent here for the room of this name could not take its seat: the held seat is free again.</summary>
    void GiveBack(string version, string name);

    /// <summary>The node that holds the room of this name, when another node does; null when no other node lists it.</summary>
    Task<RoomLocation?> LocateAsync(string version, string name);

    /// <summary>An open, visible PvP room with a free seat on any node, whose seat is then held a few seconds for the searcher; null when none is.</summary>
    Task<RoomLocation?> FindRandomAsync(string version);
}
