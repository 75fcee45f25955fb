using System.Net.WebSockets;
using LaneSiege.Contract.Rooms;

namespace LaneSiege.Server.Tests.Rooms;

/// <summary>A bare socket to the relay that sends whatever a test wants, well-formed or not.</summary>
public sealed class RawPeer(ClientWebSocket socket) : IDisposable
{
    public ClientWebSocket Socket { get; } = socket;

    public static async Task<RawPeer> HelloAsync(RelayFixture relay, string user)
    {
        var peer = new RawPeer(await relay.RawAsync());
        var hello = new MessageWriter(RoomOp.Hello, 4);
        hello.Write("token:" + user);
        hello.Write("v1");
        hello.Write(user);
        await peer.SendAsync(hello.ToArray());
        return peer;
    }

    public static byte[] Message(int op, params object[] fields)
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

    /// <summary>Send the messages as one frame.</summary>
    public Task SendAsync(params byte[][] messages)
    {
        byte[]? frame = null;
        FrameBuilder.Pack(messages, int.MaxValue, f => frame = f);
        return SendRawAsync(frame!);
    }

    public async Task SendRawAsync(byte[] frame, WebSocketMessageType type = WebSocketMessageType.Binary)
    {
        try
        {
            await Socket.SendAsync(frame, type, true, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // Already closed by the relay, which is what these tests look for.
        }
    }

    /// <summary>Read until the relay closes the connection; false if it is still open after the timeout.</summary>
    public async Task<bool> ClosedWithinAsync(TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var result = await Socket.ReceiveAsync(buffer, cancel.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                    return true;
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (WebSocketException)
        {
            return true;
        }
    }

    public void Dispose() => Socket.Dispose();
}
