using System.Diagnostics.Metrics;
using LaneSiege.Server.Chat;
using LaneSiege.Server.Http;
using LaneSiege.Server.Rooms;

namespace LaneSiege.Server.Observability;

/// <summary>
/// The server's own instruments, scraped at <c>/metrics</c> beside the web host's request figures. Counts
/// that change on every relayed message are kept by the connections themselves and read only when scraped.
/// Tags hold routes and reasons, never a user, an address or a value.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    /// <summary>Name of the server's meter.</summary>
    public const string MeterName = "LaneSiege.Server";

    private readonly Meter _meter;
    private readonly Counter<long> _signInFailures;
    private readonly Counter<long> _limitsHit;

    public ServerMetrics(IMeterFactory meters, RelayHub relay, ChatHub chat)
    {
        _meter = meters.Create(MeterName);
        _meter.CreateObservableGauge("lanesiege.relay.rooms", () => relay.RoomCount, "{room}", "Rooms open on this node");
        _meter.CreateObservableGauge("lanesiege.relay.connections", () => relay.ConnectionCount, "{connection}", "Room relay connections open on this node");
        _meter.CreateObservableGauge("lanesiege.chat.online", () => chat.OnlineCount, "{user}", "Chat users online on this node");
        _meter.CreateObservableCounter("lanesiege.relay.messages", () => relay.MessagesReceived, "{message}", "Messages received from relay clients and relayed");
        _meter.CreateObservableCounter("lanesiege.relay.queue_drops", () => relay.QueueDrops, "{connection}", "Connections dropped because their client stopped reading");
        _meter.CreateObservableCounter("lanesiege.relay.limits_hit", () => relay.LimitsHit, "{refusal}", "Relay connections, rooms and joins refused by a limit, and connections dropped for their message rate");
        _signInFailures = _meter.CreateCounter<long>("lanesiege.auth.sign_in_failures", "{attempt}", "Sign-ins refused for a wrong password or an unknown account");
        _limitsHit = _meter.CreateCounter<long>("lanesiege.limits.hit", "{request}", "Requests refused by an attempt or rate limit");
        Store = new StoreMetrics(
            _meter.CreateHistogram("lanesiege.db.write.duration", "s", "Time from a database write's arrival to its durable commit",
                tags: null, advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.2, 0.5, 1, 2, 5] }),
            _meter.CreateHistogram("lanesiege.db.commit.batch_size", "{write}", "Writes committed together in one transaction",
                tags: null, advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256] }));
    }

    /// <summary>The database writer's instruments.</summary>
    public StoreMetrics Store { get; }

    /// <summary>Counts a refused request by what refused it.</summary>
    public void Refused(HttpContext context, int status, int code)
    {
        if (status == 429)
        {
            _limitsHit.Add(1, new KeyValuePair<string, object?>("route", RouteOf(context)));
        }
        else if (code is ErrorCodes.WrongPassword or ErrorCodes.UserNotFound
            && context.Request.Path.StartsWithSegments("/auth", StringComparison.Ordinal))
        {
            _signInFailures.Add(1);
        }
    }

    public void Dispose() => _meter.Dispose();

    // The area and operation ("/auth/signIn", "/db"), never the rest of a path, which names users.
    private static string RouteOf(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        var parts = path.Split('/', 4, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length switch
        {
            0 => "/",
            1 => "/" + parts[0],
            _ => parts[0] == "auth" ? $"/{parts[0]}/{parts[1]}" : "/" + parts[0],
        };
    }
}
