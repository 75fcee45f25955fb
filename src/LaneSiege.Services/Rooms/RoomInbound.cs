/*
 * Carries decoded messages and the end of a connection from RoomConnection to the client, one
 * record type per shape of data rather than per op.
 */
using LaneSiege.Contract.Rooms;

namespace LaneSiege.Services.Rooms;

/// <summary>Something a connection's background tasks received, applied by <see cref="RoomClient"/> on the main thread.</summary>
internal abstract record RoomInbound
{
    /// <summary>
    /// Init-only, so RoomConnection sets it in an initializer or through a with copy, which keeps
    /// the derived record type.
    /// </summary>
    public RoomConnection? Source { get; init; }

    public sealed record Welcome(string UserId) : RoomInbound;
    public sealed record Redirect(string Url, int Request, string Name) : RoomInbound;
    public sealed record Closed(RoomError Reason) : RoomInbound;
    public sealed record Simple(int Op) : RoomInbound;
    public sealed record Failed(int Request, RoomError Error) : RoomInbound;
    /// <summary>
    /// Players holds actor number and nick pairs, as many as Room.PlayerCount says.
    /// </summary>
    public sealed record Joined(RoomInfo Room, int LocalActor, int MasterActor, bool Created, List<(int, string)> Players) : RoomInbound;
    public sealed record Player(int Op, int Actor, string Nick) : RoomInbound;
    public sealed record Flags(bool Visible, bool Open) : RoomInbound;
    public sealed record Call(RemoteCallMessage Message) : RoomInbound;
    public sealed record Stream(StreamMessage Message) : RoomInbound;
    public sealed record Create(CreationMessage Message) : RoomInbound;
    public sealed record Destroy(DestructionMessage Message) : RoomInbound;
}
