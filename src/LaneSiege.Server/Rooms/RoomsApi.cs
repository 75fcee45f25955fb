using LaneSiege.Server.Auth;
using LaneSiege.Server.Database;

namespace LaneSiege.Server.Rooms;

/// <summary>Maps the room relay at "/realtime" (binary WebSocket frames).</summary>
public static class RoomsApi
{
    /// <summary>Register the relay hub; it accepts the ID tokens this server signs, of sessions that have not ended.</summary>
    public static IServiceCollection AddRoomsRelay(this IServiceCollection services, RelayOptions? options = null, TimeProvider? time = null)
    {
        services.AddSingleton<RelayTokenValidator>(sp =>
        {
            var auth = sp.GetRequiredService<AuthService>();
            return async (token, _) => (await auth.CheckIdTokenAsync(token).ConfigureAwait(false))?.Uid;
        });
        services.AddSingleton(sp =>
        {
            var tree = sp.GetService<TreeStore>();
            RelayNameLookup? nameOf = tree is null ? null : (uid, _) => new ValueTask<string?>(tree.FullNameOfAsync(uid));
            var relay = options ?? new RelayOptions();
            var directory = sp.GetService<IRoomDirectory>();

            // A cluster counts an account's failed joins on every node; alone, the hub counts them itself.
            var failedJoins = directory is null ? null
                : sp.GetService<AttemptLimiterFactory>()?.Invoke("failed-joins", Math.Max(1, relay.FailedJoinsPerMinute), TimeSpan.FromMinutes(1));
            return new RelayHub(relay, sp.GetRequiredService<RelayTokenValidator>(), nameOf, time, directory, failedJoins, WatchSession(sp));
        });
        return services;
    }

    /// <summary>Connections end with the session they were opened under, where the server tracks sessions.</summary>
    internal static RelaySessionWatch? WatchSession(IServiceProvider sp) =>
        sp.GetService<SessionConnections>() is { } sessions ? sessions.Watch : null;

    /// <summary>
    /// Map the relay. Its hub comes from the services when registered; otherwise one is made with the
    /// given token check (or the registered <see cref="RelayTokenValidator"/>) and the "Relay"
    /// configuration section.
    /// </summary>
    public static WebApplication MapRoomsApi(this WebApplication app, RelayTokenValidator? validateToken = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        var hub = app.Services.GetService<RelayHub>();
        if (hub is null)
        {
            var options = new RelayOptions();
            app.Configuration.GetSection("Relay").Bind(options);
            var validator = validateToken ?? app.Services.GetService<RelayTokenValidator>()
                ?? throw new InvalidOperationException("The relay needs a token check: register a RelayTokenValidator.");
            hub = new RelayHub(options, validator);
        }

        // Open connections would otherwise hold the server's stop until its shutdown timeout.
        app.Lifetime.ApplicationStopping.Register(hub.Dispose);

        WebSocketSetup.Ensure(app);
        app.Map("/realtime", (HttpContext context) => ServeAsync(context, hub));
        return app;
    }

    private static async Task ServeAsync(HttpContext context, RelayHub hub)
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
        var peer = new RelayPeer(hub, socket);
        await peer.RunAsync(context.RequestAborted);
    }
}
