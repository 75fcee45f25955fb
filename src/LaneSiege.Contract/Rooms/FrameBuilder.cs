using System.Buffers;
using MessagePack;

namespace LaneSiege.Contract.Rooms;

/// <summary>Packs ready messages into frames (a MessagePack array of messages) of at most a size.</summary>
public static class FrameBuilder
{
    /// <summary>Frames clients send stay below this, well under the relay's limit.</summary>
    public const int MaxClientFrameBytes = 48 * 1024;

    /// <summary>Frames clients send hold at most this many messages, half the relay's limit.</summary>
    public const int MaxClientFrameMessages = 256;

    /// <summary>Split <paramref name="messages"/> into frames in order and hand each to <paramref name="emit"/>.</summary>
    public static void Pack(IReadOnlyList<byte[]> messages, int maxBytes, Action<byte[]> emit)
    {
        ArgumentNullException.ThrowIfNull(messages);
        ArgumentNullException.ThrowIfNull(emit);
        var start = 0;
        while (start < messages.Count)
        {
            var size = 5;
            var end = start;
            while (end < messages.Count && (end == start || (size + messages[end].Length <= maxBytes && end - start < MaxClientFrameMessages)))
                size += messages[end++].Length;
            var buffer = new ArrayBufferWriter<byte>(size);
            var w = new MessagePackWriter(buffer);
            w.WriteArrayHeader(end - start);
            w.Flush();
            for (var i = start; i < end; i++)
                buffer.Write(messages[i]);
            emit(buffer.WrittenSpan.ToArray());
            start = end;
        }
    }
}
