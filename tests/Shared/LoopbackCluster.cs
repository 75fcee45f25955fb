using System.Globalization;
using System.Security.Cryptography;
using LaneSiege.Server;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Tests.Shared;

/// <summary>
/// Nodes of one cluster on loopback, on a fresh PostgreSQL schema and a throwaway Redis, sharing a signing key: nodes
/// in this process, and more as child processes, to be killed outright. Each cluster has its own name in Redis, so
/// clusters of tests running side by side never see each other. Compiled into each test project that uses it.
/// </summary>
public sealed class LoopbackCluster : IAsyncDisposable
{
    /// <summary>How long a node's entries live here: a dead node is forgotten within it.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1.5);

    private readonly List<LoopbackServer> _nodes = [];
    private readonly List<(ServerProcess Node, string Data)> _processes = [];
    private readonly string _schema = "c_" + Guid.NewGuid().ToString("N");
    private readonly Action<ServerOptions>? _configure;
    private ThrowawayRedis _redis = null!;
    private string _postgres = "";

    private LoopbackCluster(Action<ServerOptions>? configure) => _configure = configure;

    public string Name { get; } = "t" + Guid.NewGuid().ToString("N")[..12];

    public string SigningKey { get; } = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public string Redis => _redis.Connection;

    /// <summary>The nodes in this process, node1 first.</summary>
    public IReadOnlyList<LoopbackServer> Nodes => _nodes;

    /// <param name="nodes">Nodes to start in this process.</param>
    /// <param name="configure">Changes each of them after the cluster's own options.</param>
    public static async Task<LoopbackCluster> StartAsync(int nodes, Action<ServerOptions>? configure = null)
    {
        var cluster = new LoopbackCluster(configure);
        cluster._redis = await ThrowawayRedis.StartAsync();
        try
        {
            cluster._postgres = await TestSchemas.CreateAsync(cluster._schema);

            // Started together, as an operator's script starts them: the first start on the new database is a race.
            var starting = Enumerable.Range(1, nodes).Select(n => Task.Run(() => cluster.StartNodeAsync(n))).ToList();
            try
            {
                await Task.WhenAll(starting);
            }
            finally
            {
                cluster._nodes.AddRange(starting.Where(t => t.IsCompletedSuccessfully).Select(t => t.Result));
            }

            return cluster;
        }
        catch
        {
            // A cluster that did not start leaves no Redis server or schema behind.
            await cluster.DisposeAsync();
            throw;
        }
    }

    private Task<LoopbackServer> StartNodeAsync(int number)
    {
        var id = "node" + number.ToString(CultureInfo.InvariantCulture);
        return LoopbackServer.StartAsync(o =>
        {
            o.PostgresConnection = _postgres;
            // Short waits, so that a test of Redis gone does not wait long for each refusal.
            o.RedisConnection = Redis + ",asyncTimeout=1000";
            o.NodeId = id;
            o.ClusterName = Name;
            o.ClusterEntryLifetime = Lifetime;
            o.SigningKey = SigningKey;
            o.SignUpsPerAddressPerHour = 1000;
            o.LogLevel = LogLevel.Warning;
            _configure?.Invoke(o);
        });
    }

    /// <summary>A node run alone as a child process (on real time), which <see cref="ServerProcess.KillAsync"/> ends at once.</summary>
    public async Task<ServerProcess> StartProcessNodeAsync(string id, TimeSpan? lifetime = null)
    {
        var data = Directory.CreateTempSubdirectory("lanesiege-node-").FullName;
        var node = await ServerProcess.StartAsync(data, _postgres, "--redis", Redis, "--node-id", id, "--cluster-name", Name,
            "--signing-key", SigningKey, "--cluster-lifetime", (lifetime ?? Lifetime).TotalSeconds.ToString(CultureInfo.InvariantCulture),
            "--sign-ups-per-hour", "1000", "--log-level", "Warning");
        _processes.Add((node, data));
        return node;
    }

    /// <summary>Stops the cluster's Redis (the nodes go on without it).</summary>
    public async Task StopRedisAsync()
    {
        Assert.Null(ThrowawayRedis.Given); // a Redis this test did not start is not its to stop
        await _redis.StopAsync();
    }

    /// <inheritdoc cref="ThrowawayRedis.FreezeAsync"/>
    public Task FreezeRedisAsync(bool frozen)
    {
        Assert.Null(ThrowawayRedis.Given);
        return _redis.FreezeAsync(frozen);
    }

    /// <summary>Starts the stopped Redis again, empty, at the same address: the nodes reconnect by themselves.</summary>
    public Task StartRedisAgainAsync() => _redis.StartAgainAsync();

    public async ValueTask DisposeAsync()
    {
        foreach (var (node, data) in _processes)
        {
            await node.DisposeAsync();
            Directory.Delete(data, recursive: true);
        }
        foreach (var n in _nodes)
            await n.DisposeAsync();
        await TestSchemas.DropAsync(_schema);
        await _redis.DisposeAsync();
    }
}
