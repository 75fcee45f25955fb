using StackExchange.Redis;

namespace LaneSiege.Server.Cluster;

/// <summary>
/// This server as one node of a cluster: its connection to the shared Redis, its name, the address players
/// reach it at, and a heartbeat that keeps its entries alive. Every renewal of the heartbeat also raises
/// <see cref="Renewing"/>, on which the node's room directory and chat presence renew their own entries; a heartbeat
/// that goes unanswered raises <see cref="SubscriptionLost"/>.
/// A node that stops renewing (it died) is forgotten once <see cref="Lifetime"/> has passed.
/// </summary>
public sealed class ClusterNode : IAsyncDisposable
{
    private readonly ConnectionMultiplexer _redis;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource<string> _url = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task _heartbeat = Task.CompletedTask;
    private int _disposed;

    private ClusterNode(ConnectionMultiplexer redis, string id, string prefix, TimeSpan lifetime, ILogger log)
    {
        _redis = redis;
        Id = id;
        Prefix = prefix;
        Lifetime = lifetime;
        _log = log;
        Db = redis.GetDatabase();
        Bus = redis.GetSubscriber();
        redis.ConnectionRestored += (_, e) =>
        {
            if (e.ConnectionType == ConnectionType.Subscription)
            {
                _log.LogWarning("Redis subscription restored: what other nodes said meanwhile is read again");
                SubscriptionRestored?.Invoke();
            }
        };
        redis.ConnectionFailed += (_, e) =>
        {
            _log.LogWarning("Redis connection lost ({Kind}): {Failure}", e.ConnectionType, e.FailureType);
            if (e.ConnectionType == ConnectionType.Subscription)
                SubscriptionLost?.Invoke();
        };
    }

    /// <summary>This node's name.</summary>
    public string Id { get; }

    /// <summary>Start of every key and channel of this cluster ("lanesiege:").</summary>
    public string Prefix { get; }

    /// <summary>How long this node's entries live without renewal.</summary>
    public TimeSpan Lifetime { get; }

    public IDatabase Db { get; }

    /// <summary>Whether Redis is reachable now; while it is not, callers go on alone at once instead of waiting for a timeout.</summary>
    public bool IsConnected => _redis.IsConnected;

    public ISubscriber Bus { get; }

    /// <summary>The address players reach this node at, once it listens.</summary>
    public Task<string> Url => _url.Task;

    /// <summary>Raised on every heartbeat (three times a lifetime), off any request's thread.</summary>
    public event Action? Renewing;

    /// <summary>The subscription connection broke, or a heartbeat went unanswered: until Redis answers again, what other nodes say may go unheard.</summary>
    public event Action? SubscriptionLost;

    /// <summary>The subscription connection came back: messages of the gap may be lost.</summary>
    public event Action? SubscriptionRestored;

    /// <summary>Connects to Redis; throws <see cref="ClusterUnavailableException"/> with a message fit for the operator when it cannot.</summary>
    public static ClusterNode Connect(ServerOptions options, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(options);
        var config = ConfigurationOptions.Parse(options.RedisConnection ?? throw new ArgumentException("no Redis configured", nameof(options)));
        config.AbortOnConnectFail = true;
        config.ClientName = "lanesiege";

        // Command texts stay out of exceptions (and so out of logs): they may hold names and ids.
        config.IncludeDetailInExceptions = false;
        ConnectionMultiplexer redis;
        try
        {
            redis = ConnectionMultiplexer.Connect(config);
        }
        catch (RedisConnectionException e)
        {
            // The addresses only: the configuration may hold a password.
            throw new ClusterUnavailableException($"cannot reach Redis at {string.Join(", ", config.EndPoints)}: {e.FailureType}", e);
        }

        var id = options.NodeId ?? (Environment.MachineName + "-" + Environment.ProcessId);
        return new ClusterNode(redis, id, options.ClusterName + ":", options.ClusterEntryLifetime, log);
    }

    /// <summary>Describes where this node's Redis is, without its password.</summary>
    public string Describe() => $"node {Id} of cluster {Prefix.TrimEnd(':')} on Redis {_redis.Configuration.Split(',')[0]}";

    /// <summary>Key of a node's heartbeat (its address, while it lives): the cluster's live nodes, for operators.</summary>
    public string NodeKey(string id) => Prefix + "node:" + id;

    /// <summary>The node listens at <paramref name="url"/>: the heartbeat starts and entries may name the address.</summary>
    internal void Started(string url)
    {
        if (!_url.TrySetResult(url.TrimEnd('/') + "/"))
            return;
        _heartbeat = BeatAsync(_stop.Token);
    }

    private async Task BeatAsync(CancellationToken stop)
    {
        var url = await Url.ConfigureAwait(false);
        using var timer = new PeriodicTimer(Lifetime / 3);
        do
        {
            try
            {
                // The subscription is asked too: one that went silent (Redis frozen, or the network to it) is not
                // seen as broken while nothing is sent on it, and what other nodes say would go unheard meanwhile.
                await Task.WhenAll(Db.StringSetAsync(NodeKey(Id), url, Lifetime), Bus.PingAsync()).ConfigureAwait(false);
                Renewing?.Invoke();
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                _log.LogWarning("Heartbeat of node {Node} not written: {ExceptionType}", Id, e.GetType().Name);
                SubscriptionLost?.Invoke();
            }
        }
        while (await timer.WaitForNextTickAsync(stop).ConfigureAwait(false));
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await _stop.CancelAsync().ConfigureAwait(false);
        try
        {
            await _heartbeat.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        try
        {
            // A node that stops in order says so at once; one that dies is forgotten when its heartbeat expires.
            if (IsConnected)
                await Db.KeyDeleteAsync(NodeKey(Id)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
        }

        await _redis.CloseAsync().ConfigureAwait(false);
        await _redis.DisposeAsync().ConfigureAwait(false);
        _stop.Dispose();
    }
}
