using LaneSiege.Server.Database;
using LaneSiege.Server.Rooms;

namespace LaneSiege.Server.Chat;

/// <summary>Maps the chat service at "/chat" (binary WebSocket frames).</summary>
public static class ChatApi
{
    /// <summary>
    /// Register the chat hub: ID tokens are this server's, and a chat identity is accepted only when it
    /// is the user's own full name (its profile's "username" followed by "usernameID").
    /// </summary>
    public static IServiceCollection AddChat(this IServiceCollection services, RelayOptions? limits = null)
    {
        services.AddSingleton(sp =>
        {
            var tree = sp.GetRequiredService<TreeStore>();
            var hub = new ChatHub(limits ?? new RelayOptions { MaxFrameBytes = 16 * 1024, MaxMessagesPerSecond = 50, MessageBurst = 200 },
                sp.GetRequiredService<RelayTokenValidator>(),
                (uid, userId, _) => new ValueTask<bool>(tree.HoldsFullNameAsync(uid, userId)),
                sp.GetService<IChatBackplane>(), RoomsApi.WatchSession(sp));

            // A connection speaks for the full name its account holds: a rename ends the ones under the old name.
            tree.FullNameWritten += hub.DropRenamed;
            return hub;
        });
        return services;
    }

    /// <summary>Map the chat endpoint; its hub comes from the services.</summary>
    public static WebApplication MapChatApi(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var hub = app.Services.GetRequiredService<ChatHub>();

        // Open connections would otherwise hold the server's stop until its shutdown timeout.
        app.Lifetime.ApplicationStopping.Register(hub.Dispose);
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
