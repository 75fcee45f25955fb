/*
 * Feeds a relay endpoint a seeded run of broken and valid frames and counts the connections that
 * did not survive them. RunAsync opens one socket after another, says hello, draws a batch from
 * Input, sends it and then probes with a Ping, whose outcome AnsweredAsync reports. Every kind of
 * input but pure noise starts from messages built by Message and packed by Frame. One Random runs
 * through all the drawing, so adding, removing or reordering a draw changes the inputs that follow
 * for the same seed.
 */
using System.Net.WebSockets;
using LaneSiege.Contract.Rooms;

namespace LaneSiege.Tests.Shared;

/// <summary>
/// Fuzzes the relay's frame decoder over loopback: connections that say hello ("token:fuzzN") and then send
/// random, truncated and mutated frames (each one an input) until the relay closes them. Deterministic for a seed.
/// </summary>
internal static class RelayFuzz
{
    private const int FramesPerConnection = 8;

    /// <summary>Sends <paramref name="inputs"/> frames; answers how many connections the relay closed on the way.</summary>
    public static async Task<int> RunAsync(Uri endpoint, int inputs, int seed)
    {
        var random = new Random(seed);
        var valid = ValidMessages();
        var closed = 0;
        var sent = 0;
        for (var connection = 0; sent < inputs; connection++)
        {
            using var socket = new ClientWebSocket();
            await socket.ConnectAsync(endpoint, CancellationToken.None);
            // The 4 counts the op itself plus the three strings written below, and must change
            // with them.
            var hello = new MessageWriter(RoomOp.Hello, 4);
            hello.Write("token:fuzz" + (connection % 3));
            hello.Write("v1");
            hello.Write("fuzz");
            await SendAsync(socket, Frame([hello.ToArray()]));
            // A connection's inputs are drawn before any is sent, so what each one carries, and how many
            // connections there are, does not depend on how soon this side sees the relay's close.
            var frames = new byte[Math.Min(FramesPerConnection, inputs - sent)][];
            for (var i = 0; i < frames.Length; i++)
                frames[i] = Input(random, valid);
            // The whole batch counts even when the socket closes midway and the rest is never
            // sent. With 20 inputs the batches are 8, 8 and 4, so three connections are made
            // whatever the relay does.
            sent += frames.Length;
            foreach (var frame in frames)
            {
                if (!await SendAsync(socket, frame))
                    break;
            }

            // A ping answered means the connection lived through its inputs; a close means the relay ended it.
            await SendAsync(socket, Frame([Message(RoomOp.Ping, 7)]));
            if (!await AnsweredAsync(socket))
                closed++;
            socket.Abort();
        }

        return closed;
    }

    /// <summary>
    /// Draws one input, each of the five kinds being equally likely: noise, a cut frame, a frame
    /// with overwritten bytes, well-formed messages with odd values, or an untouched valid frame.
    /// </summary>
    private static byte[] Input(Random random, byte[][] valid)
    {
        switch (random.Next(5))
        {
            case 0:
            {
                var noise = new byte[random.Next(0, 400)];
                random.NextBytes(noise);
                return noise;
            }

            case 1:
            {
                var frame = Frame(Pick(random, valid, random.Next(1, 5)));
                // The upper bound is exclusive, so at least the last byte is lost, and a draw of 0
                // gives an empty frame.
                return frame[..random.Next(0, frame.Length)];
            }

            case 2:
            {
                var frame = Frame(Pick(random, valid, random.Next(1, 5)));
                // One to five overwrites; a position may be drawn twice or get the value it
                // already had, so the frame can come out unchanged.
                for (var flips = random.Next(1, 6); flips > 0; flips--)
                    frame[random.Next(frame.Length)] = (byte)random.Next(256);
                return frame;
            }

            case 3:
            {
                // Well-formed messages with hostile values.
                int[] ints = [0, -1, 1, int.MaxValue, int.MinValue, 100001, 200001, 5, random.Next()];
                string[] names = ["", "R", new string('n', random.Next(100, 300)), "\u0000", "PunBuild", "GameIsOver"];
                // Each call draws again, so two fields of one message can get different values
                // from the same table.
                int Int() => ints[random.Next(ints.Length)];
                string Name() => names[random.Next(names.Length)];
                byte[] m = random.Next(7) switch
                {
                    0 => Message(RoomOp.CreateRoom, Name(), Int(), random.Next(2) == 0, true, random.Next(2) == 0, Int()),
                    1 => Message(RoomOp.JoinRoom, Name()),
                    2 => Message(RoomOp.RemoteCall, Int(), Name(), Int(), random.Next(2) == 0, Payload(random)),
                    3 => Message(RoomOp.Stream, Int(), Payload(random)),
                    4 => Message(RoomOp.Create, Int(), Name(), 1f, float.NaN, 3f, 0f, 0f, 0f, 1f),
                    5 => Message(RoomOp.Destroy, Int()),
                    _ => Message(RoomOp.SetRoomFlags, random.Next(2) == 0, random.Next(2) == 0),
                };
                return Frame([m]);
            }

            default:
                return Frame(Pick(random, valid, random.Next(1, 6)));
        }
    }

    /// <summary>
    /// One time in three gives up to 63 raw bytes that need not decode at all; otherwise four
    /// properly encoded values, which get past decoding to whatever reads them.
    /// </summary>
    private static byte[] Payload(Random random)
    {
        if (random.Next(3) == 0)
        {
            var bytes = new byte[random.Next(0, 64)];
            random.NextBytes(bytes);
            return bytes;
        }

        return WireValues.Encode([random.Next(2) == 0, random.Next(), (float)random.NextDouble(), "x"]);
    }

    /// <summary>
    /// Samples that Pick draws from with repeats and in any order, so a LeaveRoom may well come
    /// before any JoinRoom.
    /// </summary>
    private static byte[][] ValidMessages() =>
    [
        Message(RoomOp.CreateRoom, "Fuzz", 2, true, true, true, 0),
        Message(RoomOp.JoinRoom, "Fuzz"),
        Message(RoomOp.RemoteCall, 5, "PunBuild", 0, true, WireValues.Encode([true, 3, 1.5f])),
        Message(RoomOp.RemoteCall, 100001, "PUNTakeDMG", 0, true, WireValues.Encode([true, 2f])),
        Message(RoomOp.Stream, 5, WireValues.Encode([201])),
        Message(RoomOp.Create, 100001, "Unit", 1f, 2f, 3f, 0f, 0f, 0f, 1f),
        Message(RoomOp.Destroy, 100001),
        Message(RoomOp.SetNick, "someone"),
        Message(RoomOp.LeaveRoom),
    ];

    private static byte[][] Pick(Random random, byte[][] valid, int count) =>
        [.. Enumerable.Range(0, count).Select(_ => valid[random.Next(valid.Length)])];

    /// <summary>
    /// Writes the op and then the fields, so the array length is one more than the field count:
    /// Ping with 7 has length 2. The runtime type of each field picks the encoding, so 1f goes out
    /// as a float and 1 as an int; a type not listed throws.
    /// </summary>
    private static byte[] Message(int op, params object[] fields)
    {
        var m = new MessageWriter(op, 1 + fields.Length);
        foreach (var f in fields)
        {
            switch (f)
            {
                case int i: m.Write(i); break;
                case bool b: m.Write(b); break;
                case string s: m.Write(s); break;
                case float x: m.Write(x); break;
                case byte[] bytes: m.WriteBytes(bytes); break;
                default: throw new ArgumentException("unsupported field");
            }
        }

        return m.ToArray();
    }

    private static byte[] Frame(byte[][] messages)
    {
        byte[] frame = [];
        // With the size limit at int.MaxValue the messages are not split over several frames, so
        // the single variable set by the callback is enough.
        FrameBuilder.Pack(messages, int.MaxValue, f => frame = f);
        return frame;
    }

    /// <summary>
    /// Gives false instead of throwing when the socket is no longer open or breaks during the send,
    /// since a relay closing on bad input is an expected outcome here.
    /// </summary>
    private static async Task<bool> SendAsync(ClientWebSocket socket, byte[] frame)
    {
        if (socket.State != WebSocketState.Open)
            return false;
        try
        {
            await socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
            return true;
        }
        catch (WebSocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads past other frames until one holds a Pong. A close, a socket error or ten seconds
    /// without a Pong all give false, which RunAsync counts as closed.
    /// </summary>
    private static async Task<bool> AnsweredAsync(ClientWebSocket socket)
    {
        var buffer = new byte[64 * 1024];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            while (true)
            {
                var r = await socket.ReceiveAsync(buffer, timeout.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                    return false;
                var frame = buffer.AsMemory(0, r.Count);
                if (r.EndOfMessage && IsPong(frame))
                    return true;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// A frame is an array of messages, each an array starting with its op, so a Pong is found even
    /// behind other messages in the same frame.
    /// </summary>
    private static bool IsPong(ReadOnlyMemory<byte> frame)
    {
        try
        {
            var reader = new MessagePack.MessagePackReader(frame);
            var count = reader.ReadArrayHeader();
            for (var i = 0; i < count; i++)
            {
                var fields = reader.ReadArrayHeader();
                var op = reader.ReadInt32();
                if (op == RoomOp.Pong)
                    return true;
                // Starts at 1 because the op is already read: a message of three elements has two
                // left to skip before the next one begins.
                for (var f = 1; f < fields; f++)
                    reader.Skip();
            }
        }
        catch (MessagePack.MessagePackSerializationException)
        {
        }

        return false;
    }
}
