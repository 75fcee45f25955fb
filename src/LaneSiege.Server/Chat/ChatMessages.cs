/*
 * Builds each outgoing chat message as a finished byte array, which ChatPeer queues for its
 * socket. The count passed to MessageWriter includes the op code, so Status passes 3 for its two
 * fields; adding a field means raising that count with it.
 */
using LaneSiege.Contract.Chat;
using LaneSiege.Contract.Rooms;

namespace LaneSiege.Server.Chat;

/// <summary>Encoders of the messages the chat server sends.</summary>
internal static class ChatMessages
{
    public static byte[] Welcome(string userId)
    {
        var m = new MessageWriter(ChatOp.Welcome, 2);
        m.Write(userId);
        return m.ToArray();
    }

    public static byte[] Refused(int error)
    {
        var m = new MessageWriter(ChatOp.Refused, 2);
        m.Write(error);
        return m.ToArray();
    }

    public static byte[] Status(string userId, int status)
    {
        var m = new MessageWriter(ChatOp.Status, 3);
        m.Write(userId);
        m.Write(status);
        return m.ToArray();
    }

    public static byte[] Private(string from, string text)
    {
        var m = new MessageWriter(ChatOp.PrivateFrom, 3);
        m.Write(from);
        m.Write(text);
        return m.ToArray();
    }
}
