using System.Net.WebSockets;
using LaneSiege.Server.Rooms;

namespace LaneSiege.Server.Chat;

/// <summary>Maps the chat service at "/chat" (binary WebSocket frames).</summary>
public static class ChatApi
{
    /// <summary>Map the chat endpoint; its hub comes from the services.</summary>
    public static WebApplication MapChatApi(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var hub = app.Services.GetRequiredService<ChatHub>();
        WebSocketSetup.Ensure(app);
        app.Map("/chat", (HttpContext context) => ServeAsync(context, hub));
        return app;
    }

    private static async Task ServeAsync(HttpContext context, ChatHub hub)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            DangerousEnableCompression = false,
            KeepAliveInterval = TimeSpan.Zero,
        });
        await new ChatPeer(hub, socket).RunAsync(context.RequestAborted);
    }
}
