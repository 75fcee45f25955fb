namespace LaneSiege.Networking;

/// <summary>Who runs a remote call. "All" targets run on the sender at once as well.</summary>
public enum RpcTarget
{
    All,
    Others,
    /// <summary>All peers, and kept by the room for peers that join later.</summary>
    AllBuffered,
    /// <summary>Other peers, and kept by the room for peers that join later.</summary>
    OthersBuffered,
    MasterClient,
}
