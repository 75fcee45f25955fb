namespace LaneSiege.Server.Http;

/// <summary>How the web host's sockets hand on what they read and write; for the server and anything that hosts its relay alone.</summary>
public static class SocketTransport
{
    /// <summary>
    /// Reads and writes carry on on the thread that completed the socket operation instead of queuing each
    /// step to the thread pool: a relayed message took one or two such hops in and one out, and waking pool
    /// workers for them cost more than relaying it. The socket's own completion still arrives on a pool
    /// thread (the runtime's inline socket completions stay off), and the runtime hands the remaining
    /// ready sockets to another worker before it runs one, so a request that blocks holds up only its own
    /// connection, as before.
    /// </summary>
    public static IWebHostBuilder UseInlineSocketScheduling(this IWebHostBuilder web) =>
        web.UseSockets(o => o.UnsafePreferInlineScheduling = true);
}
