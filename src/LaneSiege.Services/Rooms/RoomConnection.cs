/*
 * Decodes the relay's messages on a background task and hands them to the room client through a
 * shared queue. The base class runs the connection: it asks Hello for the opening message, passes
 * every message except pings to OnMessage, and calls OnEnded once when the connection is over.
 * OnMessage reads one message's fields in wire order, builds the matching RoomInbound record and
 * enqueues it with this connection as its Source. No room state is kept here.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Numerics;
using LaneSiege.Contract.Rooms;
using MessagePack;

namespace LaneSiege.Services.Rooms;

/// <summary>
/// One connection of a <see cref="RoomClient"/>: the relay protocol over a <see cref="ServerSocket{TError}"/>. Each
/// message it reads becomes an item in the client's queue, tagged with this connection so that items of a
/// connection the client has replaced are known stale.
/// </summary>
internal sealed class RoomConnection(ConcurrentQueue<RoomInbound> inbound, string version, string nick)
    : ServerSocket<RoomError>(Errors, RoomClient.MaxFrameBytes)
{
    /// <summary>
    /// ConnectionLost covers a failed connection and a server silent for over 10 seconds,
    /// BadRequest a frame that outgrows MaxFrameBytes, Unauthorized a missing token. After Close or
    /// Abort, read and write failures count as ClientDisconnect.
    /// </summary>
    private static readonly SocketErrors<RoomError> Errors = new(
        ClientDisconnect: RoomError.ClientDisconnect,
        ConnectionLost: RoomError.ConnectionLost,
        Unauthorized: RoomError.Unauthorized,
        BadRequest: RoomError.BadRequest);

    /// <summary>For a connection opened to follow a redirect: the request to repeat once welcomed.</summary>
    public (int Op, string Name)? Resume { get; init; }

    /// <summary>For a connection back to the first server after a redirect led nowhere: the request to report failed once welcomed.</summary>
    public int? FailAs { get; init; }

    protected override byte[] Hello(string idToken)
    {
        // The 4 counts the op plus the three strings below, so it must change along with them.
        var hello = new MessageWriter(RoomOp.Hello, 4);
        hello.Write(idToken);
        hello.Write(version);
        hello.Write(nick);
        return hello.ToArray();
    }

    /// <summary>
    /// Runs on whichever thread ends the socket first, possibly the caller of Abort, so it only
    /// enqueues.
    /// </summary>
    protected override void OnEnded(RoomError reason) => inbound.Enqueue(new RoomInbound.Closed(reason) { Source = this });

    /// <summary>Parse one message into an inbound item; a refusal ends the connection.</summary>
    protected override RoomError? OnMessage(int op, int fields, ref MessagePackReader reader)
    {
        RoomInbound? item = null;
        // A frame holds several messages back to back, so a case that lets reading go on must
        // consume exactly its message's fields; one left over would be taken for the next
        // message's header. A read that throws here ends the connection.
        switch (op)
        {
            case RoomOp.Welcome:
                item = new RoomInbound.Welcome(reader.ReadString() ?? "");
                break;
            case RoomOp.Refused:
                // Nothing is enqueued here: the returned reason stops the read loop, drops the
                // rest of the frame and reaches the queue as a Closed item.
                return (RoomError)reader.ReadInt32();
            case RoomOp.JoinedLobby or RoomOp.LeftLobby or RoomOp.LeftRoom:
                item = new RoomInbound.Simple(op);
                break;
            case RoomOp.JoinedRoom:
            {
                var name = reader.ReadString() ?? "";
                var type = (RoomType)reader.ReadInt32();
                var max = reader.ReadInt32();
                var visible = reader.ReadBoolean();
                var open = reader.ReadBoolean();
                var cleanup = reader.ReadBoolean();
                var local = reader.ReadInt32();
                var master = reader.ReadInt32();
                var created = reader.ReadBoolean();
                var n = reader.ReadArrayHeader();
                var players = new List<(int, string)>(n);
                for (var k = 0; k < n; k++)
                {
                    // Each player is a nested array; its header has to be consumed, and exactly
                    // two values, actor and nick, are expected after it.
                    reader.ReadArrayHeader();
                    players.Add((reader.ReadInt32(), reader.ReadString() ?? ""));
                }

                item = new RoomInbound.Joined(new RoomInfo(name, type, max, visible, open, cleanup, n), local, master, created, players);
                break;
            }

            case RoomOp.Redirect:
                // Arguments are evaluated left to right, so the reads follow the wire order: URL,
                // request, name.
                item = new RoomInbound.Redirect(reader.ReadString() ?? "", reader.ReadInt32(), reader.ReadString() ?? "");
                break;
            case RoomOp.JoinFailed:
                item = new RoomInbound.Failed(reader.ReadInt32(), (RoomError)reader.ReadInt32());
                break;
            case RoomOp.PlayerJoined or RoomOp.NickChanged:
                item = new RoomInbound.Player(op, reader.ReadInt32(), reader.ReadString() ?? "");
                break;
            case RoomOp.PlayerLeft or RoomOp.MasterChanged:
                // These two ops carry no nick, so none is read and the item gets an empty one.
                item = new RoomInbound.Player(op, reader.ReadInt32(), "");
                break;
            case RoomOp.RoomFlags:
                item = new RoomInbound.Flags(reader.ReadBoolean(), reader.ReadBoolean());
                break;
            case RoomOp.RemoteCallFrom:
            {
                var sender = reader.ReadInt32();
                var view = reader.ReadInt32();
                var method = reader.ReadString() ?? "";
                var args = DecodeValues(ref reader);
                // With null arguments the item stays null and nothing is enqueued, while the
                // reader already stands after the payload.
                if (args is not null)
                    item = new RoomInbound.Call(new RemoteCallMessage(view, method, sender, args));
                break;
            }

            case RoomOp.StreamFrom:
            {
                var sender = reader.ReadInt32();
                var view = reader.ReadInt32();
                var values = DecodeValues(ref reader);
                if (values is not null)
                    item = new RoomInbound.Stream(new StreamMessage(view, sender, values));
                break;
            }

            case RoomOp.CreateFrom:
            {
                var ownerActor = reader.ReadInt32();
                var view = reader.ReadInt32();
                var template = reader.ReadString() ?? "";
                var pos = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                var rot = new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                item = new RoomInbound.Create(new CreationMessage(view, template, pos, rot, ownerActor));
                break;
            }

            case RoomOp.DestroyFrom:
            {
                // The sender comes first on the wire but second in the constructor, so it is read
                // into a local beforehand.
                var sender = reader.ReadInt32();
                item = new RoomInbound.Destroy(new DestructionMessage(reader.ReadInt32(), sender));
                break;
            }

            default:
                // Unknown or unused messages (pong, denied) are skipped whole.
                SkipRest(ref reader, fields);
                break;
        }

        if (item is not null)
            inbound.Enqueue(item with { Source = this });
        return null;
    }

    // A peer's payload that does not decode is dropped alone, not the connection.
    private static object?[]? DecodeValues(ref MessagePackReader reader)
    {
        // Takes the whole payload off the outer reader before decoding, so a bad one cannot shift
        // the messages that follow. A nil payload is dropped like an undecodable one.
        var bytes = reader.ReadBytes();
        if (bytes is not { } seq)
            return null;
        try
        {
            // Decode gets one contiguous block; a payload split over segments is copied into an
            // array first.
            return WireValues.Decode(seq.IsSingleSegment ? seq.First : seq.ToArray());
        }
        catch (MessagePackSerializationException)
        {
            return null;
        }
    }
}
