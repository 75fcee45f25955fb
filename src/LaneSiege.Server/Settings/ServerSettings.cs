/*
 * Holds the table that ties each switch and configuration key to a delegate writing its text into
 * ServerOptions, together with the lookups and the help text built from it. A parser finds an
 * entry with BySwitch or ByKey and calls its Apply, which checks the text through one of the
 * private converters below before assigning it. A converter throws SettingException on bad text,
 * so the option keeps its former value. IsHostKey separates the sections meant for the web host,
 * which have no entry here.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Server.Settings;

/// <summary>
/// The one table of the server's settings. The command line, appsettings.json, the environment and the
/// help text all read it, so an option that is not here is refused on the command line and warned about
/// in the other two.
/// </summary>
public static class ServerSettings
{
    /// <summary>Prefix of the server's environment variables.</summary>
    public const string EnvironmentPrefix = "LANESIEGE_";

    /// <summary>
    /// Order matters in two places: the help text lists entries as they stand, and the lookups
    /// return the first match, so switches and keys have to be unique without regard to case. Write
    /// switches in lower case, since the search for a misspelt option compares against them as they
    /// are. The switch name passed to a converter serves only its error message and has to be kept
    /// equal to the entry's own. Entries that assign v directly accept whatever text is given,
    /// empty included. Defaults quoted in the help are plain text and must be changed along with
    /// those in ServerOptions.
    /// </summary>
    public static IReadOnlyList<ServerSetting> All { get; } =
    [
        new("--urls", "Urls", "URLS", "addresses to listen on, separated by ';' (port 0 picks a free port)", (o, v) => o.Urls = v),
        new("--data", "Data", "DIR", "folder of the SQLite file, the signing key and the mail outbox", (o, v) => o.DataDirectory = v),
        new("--postgres", "Postgres", "CONNSTR", "PostgreSQL connection string; when set, PostgreSQL holds the data instead of SQLite", (o, v) => o.PostgresConnection = NullIfBlank(v)),
        new("--postgres-writers", "PostgresWriters", "N", "PostgreSQL writers side by side, each with a connection of its own (default 8)", (o, v) => o.PostgresWriters = Int(v, "--postgres-writers", 1, 64)),
        new("--current-version", "CurrentVersion", "VERSION", "the build version that /curver.php answers", (o, v) => o.CurrentVersion = v),
        new("--signing-key", "SigningKey", "BASE64", "key (32 bytes or more) that signs ID tokens; generated into the data folder when not set", (o, v) => o.SigningKey = NullIfBlank(v)),
        new("--smtp-host", "Smtp:Host", "HOST", "SMTP server for account mail; without one, mail goes to the outbox folder", (o, v) => o.SmtpHost = NullIfBlank(v)),
        new("--smtp-port", "Smtp:Port", "PORT", "SMTP port (default 587)", (o, v) => o.SmtpPort = Int(v, "--smtp-port", 1, 65535)),
        new("--smtp-user", "Smtp:User", "USER", "SMTP user name", (o, v) => o.SmtpUser = NullIfBlank(v)),
        new("--smtp-password", "Smtp:Password", "PASSWORD", "SMTP password (prefer the environment variable LANESIEGE_SMTP__PASSWORD)", (o, v) => o.SmtpPassword = NullIfBlank(v)),
        new("--smtp-from", "Smtp:From", "ADDRESS", "sender address of account mail", (o, v) => o.SmtpFrom = v),
        new("--smtp-tls", "Smtp:Tls", "true|false", "whether the SMTP connection starts TLS (default: yes, except on port 25)", (o, v) => o.SmtpTls = Bool(v, "--smtp-tls")),
        new("--public-url", "PublicUrl", "URL", "the server's address as players reach it, for the links in mails and, in a cluster, where other nodes send players for this node's rooms (default: the first bound address)", (o, v) => o.PublicUrl = NullIfBlank(v)),
        new("--redis", "Redis", "CONFIG", "Redis (host:port[,password=…]); when set, this server is one node of a cluster sharing rooms, chat, limits and sessions through it", (o, v) => o.RedisConnection = NullIfBlank(v)),
        new("--node-id", "NodeId", "NAME", "this node's name in the cluster: letters, digits, '-', '_' or '.' (default: the machine name and the process id)", (o, v) => o.NodeId = Name(v, "--node-id")),
        new("--cluster-name", "ClusterName", "NAME", "prefix of the cluster's keys and channels in Redis, so several clusters can share one (default lanesiege)", (o, v) => o.ClusterName = Name(v, "--cluster-name")),
        new("--cluster-lifetime", "ClusterLifetime", "SECONDS", "how long a node's heartbeat, rooms and chat presence live in Redis unless renewed: a dead node's are gone after it (default 5)", (o, v) => o.ClusterEntryLifetime = TimeSpan.FromSeconds(Seconds(v, "--cluster-lifetime", 0.3, 600))),
        new("--password-hashes", "ConcurrentPasswordHashes", "N", "password hashes computed at once (default: half the cores, 1 to 8)", (o, v) => o.ConcurrentPasswordHashes = Int(v, "--password-hashes", 1, 256)),
        new("--reset-mails-per-address", "ResetMailsPerTargetPerHour", "N", "password-reset mails per address mailed and hour (default 3)", (o, v) => o.ResetMailsPerTargetPerHour = Int(v, "--reset-mails-per-address", 1, int.MaxValue)),
        new("--reset-mails-per-client", "ResetMailsPerAddressPerHour", "N", "password-reset mails asked for per client address and hour (default 20)", (o, v) => o.ResetMailsPerAddressPerHour = Int(v, "--reset-mails-per-client", 1, int.MaxValue)),
        new("--sign-ups-per-hour", "SignUpsPerAddressPerHour", "N", "new accounts allowed per client address and hour (default 30)", (o, v) => o.SignUpsPerAddressPerHour = Int(v, "--sign-ups-per-hour", 1, int.MaxValue)),
        new("--failed-sign-ins", "FailedSignInsPerWindow", "N", "failed sign-ins allowed per account and address, and per address, in five minutes (default 10)", (o, v) => o.FailedSignInsPerWindow = Int(v, "--failed-sign-ins", 1, int.MaxValue)),
        new("--clock-rate", "ClockRate", "K", "/time runs K times faster than real time from the server's start, for demos and tests of timed chests (default 1)", (o, v) => o.ClockRate = Rate(v, "--clock-rate")),
        new("--log-format", "LogFormat", "text|json", "console log lines as plain text (default) or as JSON objects", (o, v) => o.JsonLogs = Format(v)),
        new("--log-level", "LogLevel:LaneSiege", "LEVEL", "least level of the server's own log lines: Trace, Debug, Information, Warning, Error", (o, v) => o.LogLevel = Level(v)),
    ];

    /// <summary>
    /// Configuration sections that the web host reads by itself (logging filters, the web server's own
    /// settings, allowed host names, the environment name); given on the command line they are handed to it.
    /// </summary>
    public static IReadOnlyList<string> HostKeys { get; } = ["Logging", "Kestrel", "AllowedHosts", "Environment"];

    /// <summary>The setting with this configuration key, or null (keys compare without case, as configuration does).</summary>
    public static ServerSetting? ByKey(string key) =>
        All.FirstOrDefault(s => string.Equals(s.Key, key, StringComparison.OrdinalIgnoreCase));

    /// <summary>The setting with this switch, or null.</summary>
    public static ServerSetting? BySwitch(string name) =>
        All.FirstOrDefault(s => string.Equals(s.Switch, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether <paramref name="key"/> (a configuration key such as "Kestrel:Limits:MaxConcurrentConnections") belongs to the web host.</summary>
    public static bool IsHostKey(string key) =>
        HostKeys.Any(h => string.Equals(key, h, StringComparison.OrdinalIgnoreCase)
            || key.StartsWith(h + ":", StringComparison.OrdinalIgnoreCase));

    /// <summary>The help text: usage and one line per option.</summary>
    public static string HelpText()
    {
        // The invariant culture keeps the text the same on every machine.
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("LaneSiege server: accounts, the JSON database, the room relay, chat, version and time.");
        w.WriteLine();
        w.WriteLine("Usage: LaneSiege.Server [options]");
        w.WriteLine();
        w.WriteLine("Options (each also a key in appsettings.json and an environment variable");
        w.WriteLine($"{EnvironmentPrefix}KEY, with ':' written as \"__\"; the command line wins):");
        // The 3 covers the space between switch and value name plus a gap of at least two before
        // the help. The longest pair, "--reset-mails-per-address N", has 25 + 1 characters, which
        // makes the column 29 wide.
        var width = All.Max(s => s.Switch.Length + s.ValueName.Length) + 3;
        foreach (var s in All)
        {
            // The key in brackets is what appsettings.json uses; with the prefix and "__" for ':'
            // it also gives the environment variable.
            w.WriteLine($"  {(s.Switch + " " + s.ValueName).PadRight(width)}{s.Help} [{s.Key}]");
        }
        // Written by hand because --help has no table entry: it takes no value, and the
        // command-line parser handles it before any lookup.
        w.WriteLine($"  {"--help".PadRight(width)}print this text and exit");
        w.WriteLine();
        w.WriteLine("The web host's own sections are accepted too and handed to it, as --Section:Key VALUE:");
        w.WriteLine($"  {string.Join(", ", HostKeys)} (for example --Kestrel:Limits:MaxConcurrentConnections 5000).");
        return w.ToString();
    }

    /// <summary>
    /// Both bounds are inclusive. Text too large for an int fails to parse and gets the same
    /// message as one out of range: with 1 to 65535, "65535" passes while "0", "65536" and
    /// "99999999999" are refused. Surrounding spaces and a sign are accepted, decimals and group
    /// separators are not.
    /// </summary>
    private static int Int(string value, string name, int min, int max) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new SettingException($"{name} needs a whole number from {min} to {max}, not '{value}'");

    /// <summary>
    /// Zero and negative rates are refused, so the clock built on this can neither stand still nor
    /// run backwards. "NaN" and "Infinity" do parse as doubles, hence the finite test. Exponents
    /// work, so "1e3" is 1000; "1,5" is refused because the decimal sign is a point whatever the
    /// machine's culture.
    /// </summary>
    private static double Rate(string value, string name) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var k) && double.IsFinite(k) && k > 0 && k <= 1e7
            ? k
            : throw new SettingException($"{name} needs a positive number up to 10000000, not '{value}'");

    /// <summary>
    /// Needs no separate finite test: NaN fails both comparisons and infinity exceeds max. Bounds
    /// are inclusive, so for the cluster lifetime "0.3" passes and "0.2" does not. They are printed
    /// with the invariant culture so that the message shows a number in the form this method
    /// accepts.
    /// </summary>
    private static double Seconds(string value, string name, double min, double max) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= min && s <= max
            ? s
            : throw new SettingException($"{name} needs a number of seconds from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{value}'");

    /// <summary>
    /// Enum.TryParse also takes numbers, so "2" would come back as Information; the int test
    /// refuses it and leaves names as the way to give a level. Case is ignored, and Critical and
    /// None are accepted although the help line does not list them.
    /// </summary>
    private static LogLevel Level(string value) =>
        Enum.TryParse<LogLevel>(value, ignoreCase: true, out var level) && Enum.IsDefined(level) && !int.TryParse(value, out _)
            ? level
            : throw new SettingException($"--log-level needs one of Trace, Debug, Information, Warning, Error, Critical, None, not '{value}'");

    /// <summary>
    /// The result goes straight into JsonLogs, so true means JSON. Case is ignored but spaces are
    /// not trimmed.
    /// </summary>
    private static bool Format(string value) => value.ToLowerInvariant() switch
    {
        "text" => false,
        "json" => true,
        _ => throw new SettingException($"--log-format needs text or json, not '{value}'"),
    };

    /// <summary>
    /// Takes "true" and "false" in any case; "1" or "yes" is an error. An explicit false differs
    /// from leaving SmtpTls null, where the port decides.
    /// </summary>
    private static bool Bool(string value, string name) =>
        bool.TryParse(value, out var b) ? b : throw new SettingException($"{name} needs true or false, not '{value}'");

    /// <summary>
    /// The length is tested first because All is true for an empty string. Blank text is therefore
    /// an error here and does not reset a name to its default.
    /// </summary>
    private static string Name(string value, string name) =>
        value.Length is > 0 and <= 64 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            ? value
            : throw new SettingException($"{name} needs 1 to 64 letters, digits, '-', '_' or '.', not '{value}'");

    /// <summary>
    /// Lets a later source switch a setting off: an empty LANESIEGE_REDIS clears a connection given
    /// in appsettings.json. Other text is returned untrimmed.
    /// </summary>
    private static string? NullIfBlank(string v) => string.IsNullOrWhiteSpace(v) ? null : v;
}
