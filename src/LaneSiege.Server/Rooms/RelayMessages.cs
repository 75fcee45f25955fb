using System.Buffers;
using LaneSiege.Contract.Rooms;
using MessagePack;

namespace LaneSiege.Server.Rooms;

/// <summary>Encoders of the messages the relay sends; each gives one ready MessagePack array.</summary>
internal static class RelayMessages
{
    public static byte[] Simple(int op)
    {
        var buffer = Begin(out var w, 1, op);
        return End(buffer, ref w);
    }

    public static byte[] Welcome(string userId)
    {
        var buffer = Begin(out var w, 2, RoomOp.Welcome);
        w.Write(userId);
        return End(buffer, ref w);
    }

    public static byte[] WithInt(int op, int value)
    {
        var buffer = Begin(out var w, 2, op);
        w.Write(value);
        return End(buffer, ref w);
    }

    public static byte[] JoinFailed(int request, RoomError error)
    {
        var buffer = Begin(out var w, 3, RoomOp.JoinFailed);
        w.Write(request);
        w.Write((int)error);
        return End(buffer, ref w);
    }

    public static byte[] JoinedRoom(RelayRoom room, int localActor, bool created, IReadOnlyList<RelayPeer> players)
    {
        var buffer = Begin(out var w, 11, RoomOp.JoinedRoom);
        w.Write(room.Name);
        w.Write((int)room.Type);
        w.Write(room.MaxPlayers);
        w.Write(room.IsVisible);
        w.Write(room.IsOpen);
        w.Write(room.CleanupOnLeave);
        w.Write(localActor);
        w.Write(room.MasterActor);
        w.Write(created);
        w.WriteArrayHeader(players.Count);
        foreach (var p in players)
        {
            w.WriteArrayHeader(2);
            w.Write(p.Actor);
            w.Write(p.NickName);
        }

        return End(buffer, ref w);
    }

    public static byte[] Redirect(string url, int request, string name)
    {
        var buffer = Begin(out var w, 4, RoomOp.Redirect);
        w.Write(url);
        w.Write(request);
        w.Write(name);
        return End(buffer, ref w);
    }

    public static byte[] PlayerNick(int op, int actor, string nick)
    {
        var buffer = Begin(out var w, 3, op);
        w.Write(actor);
        w.Write(nick);
        return End(buffer, ref w);
    }

    public static byte[] RoomFlags(bool visible, bool open)
    {
        var buffer = Begin(out var w, 3, RoomOp.RoomFlags);
        w.Write(visible);
        w.Write(open);
        return End(buffer, ref w);
    }

    /// <summary>
    /// A relayed remote call, in this thread's scratch buffer: valid until the thread encodes its next
    /// message, which is long enough to queue it (queuing copies) and costs no array per message.
    /// </summary>
    public static ReadOnlySpan<byte> RemoteCall(int sender, int viewId, ReadOnlySpan<byte> methodUtf8, ReadOnlySpan<byte> args)
    {
        var buffer = Begin(out var w, 5, RoomOp.RemoteCallFrom, 24 + methodUtf8.Length + args.Length);
        w.Write(sender);
        w.Write(viewId);
        w.WriteString(methodUtf8);
        w.Write(args);
        w.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>A relayed stream message, in this thread's scratch buffer (see <see cref="RemoteCall"/>).</summary>
    public static ReadOnlySpan<byte> Stream(int sender, int viewId, ReadOnlySpan<byte> values)
    {
        var buffer = Begin(out var w, 4, RoomOp.StreamFrom, 20 + values.Length);
        w.Write(sender);
        w.Write(viewId);
        w.Write(values);
        w.Flush();
        return buffer.WrittenSpan;
    }

    public static byte[] Create(int owner, int viewId, string template, ReadOnlySpan<float> pose)
    {
        var buffer = Begin(out var w, 4 + pose.Length, RoomOp.CreateFrom);
        w.Write(owner);
        w.Write(viewId);
        w.Write(template);
        foreach (var f in pose)
            w.Write(f);
        return End(buffer, ref w);
    }

    public static byte[] Destroy(int sender, int viewId)
    {
        var buffer = Begin(out var w, 3, RoomOp.DestroyFrom);
        w.Write(sender);
        w.Write(viewId);
        return End(buffer, ref w);
    }

    // One writer per thread, reused: relaying a message then costs only the final array. Encoding never
    // awaits, so a writer is never shared between two messages.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _scratch;

    private static ArrayBufferWriter<byte> Begin(out MessagePackWriter writer, int count, int op, int capacity = 32)
    {
        var buffer = _scratch ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        _ = buffer.GetSpan(capacity);
        writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(count);
        writer.Write(op);
        return buffer;
    }

    private static byte[] End(ArrayBufferWriter<byte> buffer, ref MessagePackWriter writer)
    {
        writer.Flush();
        var message = buffer.WrittenSpan.ToArray();

        // A rare large message (a room's player list) must not keep its buffer on the thread.
        if (buffer.Capacity > 4096)
            _scratch = null;
        return message;
    }
}
