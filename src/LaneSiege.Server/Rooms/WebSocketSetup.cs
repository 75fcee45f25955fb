namespace LaneSiege.Server.Rooms;

/// <summary>Adds the WebSocket middleware once, whichever realtime endpoint is mapped first.</summary>
internal static class WebSocketSetup
{
    private const string Key = "LaneSiege.WebSocketsAdded";

    public static void Ensure(IApplicationBuilder app)
    {
        if (app.Properties.ContainsKey(Key))
            return;
        app.Properties[Key] = true;

        // The relays answer pings themselves and enforce their own frame limits.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
    }
}
