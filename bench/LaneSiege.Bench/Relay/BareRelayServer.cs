using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using LaneSiege.Contract.Rooms;
using LaneSiege.Server.Http;
using MessagePack;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Bench.Relay;

/// <summary>
/// The ceiling for the relay's cost: Kestrel's WebSockets with nothing of the relay on top. It answers a
/// client's hello and its room request with the bare acknowledgements the load client waits for, pairs
/// the two clients of a room by its name, and from then on sends every frame as it came to the partner.
/// No checks, no queue, no re-encoding. After set-up each socket has exactly one writer, its partner's
/// read loop, so no send needs a lock.
/// </summary>
internal sealed class BareRelayServer : IAsyncDisposable
{
    private static readonly byte[] Welcome = Frame(new MessageWriter(RoomOp.Welcome, 2), "bare");
    private static readonly byte[] Joined = Frame(new MessageWriter(RoomOp.JoinedRoom, 1), null);

    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, (TaskCompletionSource<WebSocket> Creator, TaskCompletionSource<WebSocket> Joiner)> _rooms =
        new(StringComparer.Ordinal);

    private BareRelayServer(WebApplication app, int port)
    {
        _app = app;
        Port = port;
    }

    public int Port { get; }

    public static async Task<BareRelayServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();

        // The same transport as the server's (RELAY_BARE_DEFAULTS=1: Kestrel's own defaults).
        if (Environment.GetEnvironmentVariable("RELAY_BARE_DEFAULTS") != "1")
            builder.WebHost.UseInlineSocketScheduling();
        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        BareRelayServer? server = null;
        app.Map("/realtime", (HttpContext context) => server!.ServeAsync(context));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new BareRelayServer(app, new Uri(address).Port);
        return server;
    }

    private async Task ServeAsync(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext { KeepAliveInterval = TimeSpan.Zero });
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            var hello = await ReceiveAsync(socket, buffer);
            if (hello < 0)
                return;
            await socket.SendAsync(Welcome, WebSocketMessageType.Binary, true, CancellationToken.None);
            var request = await ReceiveAsync(socket, buffer);
            if (request < 0)
                return;
            var partner = Enter(buffer.AsMemory(0, request), socket);
            await socket.SendAsync(Joined, WebSocketMessageType.Binary, true, CancellationToken.None);
            while (true)
            {
                var length = await ReceiveAsync(socket, buffer);
                if (length < 0)
                    return;
                var other = await partner;
                await other.SendAsync(buffer.AsMemory(0, length), WebSocketMessageType.Binary, true, CancellationToken.None);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The partner's socket, once it is there: a create or join frame is [[op, name, ...]].</summary>
    private Task<WebSocket> Enter(ReadOnlyMemory<byte> request, WebSocket socket)
    {
        var reader = new MessagePackReader(request);
        reader.ReadArrayHeader();
        reader.ReadArrayHeader();
        var creates = reader.ReadInt32() == RoomOp.CreateRoom;
        var room = _rooms.GetOrAdd(reader.ReadString() ?? "", _ => (Waiting(), Waiting()));
        (creates ? room.Creator : room.Joiner).TrySetResult(socket);
        return (creates ? room.Joiner : room.Creator).Task;
    }

    private static TaskCompletionSource<WebSocket> Waiting() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static async ValueTask<int> ReceiveAsync(WebSocket socket, byte[] buffer)
    {
        var length = 0;
        ValueWebSocketReceiveResult r;
        do
        {
            r = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
            if (r.MessageType == WebSocketMessageType.Close)
                return -1;
            length += r.Count;
        }
        while (!r.EndOfMessage);
        return length;
    }

    private static byte[] Frame(MessageWriter message, string? text)
    {
        if (text is not null)
            message.Write(text);
        byte[]? frame = null;
        FrameBuilder.Pack([message.ToArray()], int.MaxValue, f => frame = f);
        return frame!;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
