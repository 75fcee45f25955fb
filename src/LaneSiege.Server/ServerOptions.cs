namespace LaneSiege.Server;

/// <summary>Everything the backend needs to start: where it listens, where it keeps its data, its secrets and limits.</summary>
public sealed class ServerOptions
{
    /// <summary>Default address of a server started without <c>--urls</c>; clients look for a server here first.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5480";

    /// <summary>Addresses to listen on, separated by ";". Port 0 picks a free port.</summary>
    public string Urls { get; set; } = DefaultUrl;

    /// <summary>Folder for the SQLite file, the signing key and the mail outbox.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>PostgreSQL connection string; when set, PostgreSQL stores the data instead of SQLite.</summary>
    public string? PostgresConnection { get; set; }

    /// <summary>PostgreSQL writers side by side, each with its own connection; a user's writes are never in two at once.</summary>
    public int PostgresWriters { get; set; } = Database.Storage.PostgresStorage.DefaultWriters;

    /// <summary>The build version that <c>/curver.php</c> answers.</summary>
    public string CurrentVersion { get; set; } = "1.0";

    /// <summary>Base64 key (at least 32 bytes) that signs ID tokens; generated into the data folder when not set.</summary>
    public string? SigningKey { get; set; }

    /// <summary>SMTP server for account mail; when not set, mail goes to the outbox folder and never leaves this machine.</summary>
    public string? SmtpHost { get; set; }

    public int SmtpPort { get; set; } = 587;

    /// <summary>Whether the SMTP connection starts TLS; unset, it does on every port but 25.</summary>
    public bool? SmtpTls { get; set; }

    public string? SmtpUser { get; set; }

    public string? SmtpPassword { get; set; }

    public string SmtpFrom { get; set; } = "noreply@lanesiege.local";

    /// <summary>
    /// The server's address as players reach it, for the links in mails and, in a cluster, the address other
    /// nodes send players to for a room held here; unset, the first bound address.
    /// </summary>
    public string? PublicUrl { get; set; }

    /// <summary>
    /// Redis (a StackExchange.Redis configuration such as "127.0.0.1:6379,password=…"); when set, this server is one
    /// node of a cluster that shares the room directory, chat, attempt limits, games codes and ended sessions through it.
    /// </summary>
    public string? RedisConnection { get; set; }

    /// <summary>This node's name in the cluster; unset, the machine name and the process id.</summary>
    public string? NodeId { get; set; }

    /// <summary>Prefix of the cluster's keys and channels in Redis, so that several clusters may share one Redis.</summary>
    public string ClusterName { get; set; } = "lanesiege";

    /// <summary>
    /// How long a node's heartbeat, its room directory entries and its chat presences live in Redis unless the node
    /// renews them (it does so three times within it): what is left of a node that died is gone after this.
    /// </summary>
    public TimeSpan ClusterEntryLifetime { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Password hashes computed at once; more wait in a short queue, and past it are refused as busy.</summary>
    public int ConcurrentPasswordHashes { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Reset mails per address mailed and hour.</summary>
    public int ResetMailsPerTargetPerHour { get; set; } = 3;

    /// <summary>Reset mails asked for per client address and hour.</summary>
    public int ResetMailsPerAddressPerHour { get; set; } = 20;

    /// <summary>New accounts allowed per client address and hour.</summary>
    public int SignUpsPerAddressPerHour { get; set; } = 30;

    /// <summary>Failed sign-ins allowed per account and address, and per address, within five minutes.</summary>
    public int FailedSignInsPerWindow { get; set; } = 10;

    /// <summary>Minimum level of the server's own log lines.</summary>
    public LogLevel LogLevel { get; set; } = LogLevel.Information;

    /// <summary>Console log lines as JSON objects (for log collectors) instead of plain text.</summary>
    public bool JsonLogs { get; set; }

    /// <summary>An extra log destination (tests read what the server logs).</summary>
    public ILoggerProvider? LogSink { get; set; }

    /// <summary>The clock of tokens, limits, codes and <c>/time</c>; tests replace it.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>How many times faster than real time <c>/time</c> runs from the server's start (1 = real time); nothing else on the server follows it.</summary>
    public double ClockRate { get; set; } = 1;

    /// <summary>Sections for the web host itself (logging filters, the web server's limits, …) given on the command line or in the environment.</summary>
    public Dictionary<string, string?> HostSettings { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Settings that were found but not known (from appsettings.json or the environment); logged at start.</summary>
    public IReadOnlyList<string> StartWarnings { get; set; } = [];

    private static string DefaultDataDirectory()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(home, "LaneSiege", "server");
    }
}
