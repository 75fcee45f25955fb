namespace LaneSiege.Server.Rooms;

/// <summary>Limits of the room relay. The defaults suit real play; tests shorten the timeouts.</summary>
public sealed class RelayOptions
{
    /// <summary>Largest WebSocket message accepted from a client, and sent to one.</summary>
    public int MaxFrameBytes { get; set; } = 64 * 1024;

    /// <summary>Most messages one frame may hold.</summary>
    public int MaxMessagesPerFrame { get; set; } = 512;

    /// <summary>Largest argument, value or name payload of one message.</summary>
    public int MaxPayloadBytes { get; set; } = 8 * 1024;

    public int MaxNameLength { get; set; } = 128;

    /// <summary>
    /// Sustained messages per second a connection may send; bursts up to <see cref="MessageBurst"/>. A busy
    /// match's master sends a call per hit and, at game over, one per remaining unit every frame.
    /// </summary>
    public int MaxMessagesPerSecond { get; set; } = 4000;

    public int MessageBurst { get; set; } = 8000;

    /// <summary>A connection whose unsent output passes this many bytes is dropped (it stopped reading).</summary>
    public int MaxQueuedBytes { get; set; } = 1024 * 1024;

    /// <summary>Buffered calls and objects a room keeps at most; later ones are relayed but not kept.</summary>
    public int MaxBufferedPerRoom { get; set; } = 100_000;

    /// <summary>
    /// Bytes of buffered calls and objects a room keeps at most; later ones are relayed but not kept. A whole
    /// two-player match kept about 7 KB (333 messages), so this leaves a margin of over a hundred times.
    /// </summary>
    public long MaxBufferedBytesPerRoom { get; set; } = 1024 * 1024;

    /// <summary>Relay connections one account may have open at once.</summary>
    public int MaxConnectionsPerUser { get; set; } = 4;

    /// <summary>Rooms one account may have created and still open at once.</summary>
    public int MaxRoomsPerUser { get; set; } = 2;

    /// <summary>Failed joins of named rooms one account may have per minute before its joins are refused for a while.</summary>
    public int FailedJoinsPerMinute { get; set; } = 10;

    /// <summary>Players a coop room's host may invite at most.</summary>
    public int MaxInvitesPerRoom { get; set; } = 32;

    /// <summary>Time to send the hello with the ID token.</summary>
    public TimeSpan HelloTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>After this long without a frame from a client the relay pings it.</summary>
    public TimeSpan PingAfter { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>A client silent for this long (no pong either) is dropped.</summary>
    public TimeSpan SilenceTimeout { get; set; } = TimeSpan.FromSeconds(9);
}
