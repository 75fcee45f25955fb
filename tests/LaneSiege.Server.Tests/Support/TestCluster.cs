using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using LaneSiege.Services.Chat;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Server.Tests.Support;

/// <summary>
/// Nodes of one cluster in this process, on a fresh PostgreSQL schema and a throwaway Redis, sharing a signing key
/// and a hand-moved clock; more nodes may run as child processes, to be killed outright. Each cluster has its own
/// name in Redis, so clusters of tests running side by side never see each other.
/// </summary>
public sealed class TestCluster : IAsyncDisposable
{
    /// <summary>How long a node's entries live here: a dead node is forgotten within it.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1.5);

    private readonly List<LoopbackServer> _nodes = [];
    private readonly List<ServerProcess> _processes = [];
    private readonly List<IDisposable> _clients = [];
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly string _schema = "c_" + Guid.NewGuid().ToString("N");
    private ThrowawayRedis _redis = null!;
    private string _postgres = "";
    private Action<ServerOptions>? _configure;

    public string Name { get; } = "t" + Guid.NewGuid().ToString("N")[..12];

    public string SigningKey { get; } = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    public ManualClock Clock { get; } = new();

    public string Redis => _redis.Connection;

    public IReadOnlyList<LoopbackServer> Nodes => _nodes;

    public static async Task<TestCluster> StartAsync(int nodes, Action<ServerOptions>? configure = null)
    {
        var cluster = new TestCluster { _configure = configure };
        cluster._redis = await ThrowawayRedis.StartAsync();
        try
        {
            cluster._postgres = await Providers.CreateSchemaAsync(cluster._schema);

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
            o.Time = Clock;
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
        _processes.Add(node);
        return node;
    }

    /// <summary>Stops the cluster's Redis (the nodes go on without it).</summary>
    public async Task StopRedisAsync()
    {
        Assert.Null(ThrowawayRedis.Given); // a Redis this test did not start is not its to stop
        await _redis.DisposeAsync();
    }

    /// <summary>A new account, signed up on <paramref name="node"/>, with the profile name and tag given.</summary>
    public async Task<(TestUser User, string FullName)> PlayerAsync(Uri node, string name, string tag)
    {
        var email = $"u{Guid.NewGuid():N}@example.com";
        var up = await TestServer.SendAsync(_http, HttpMethod.Post, new Uri(node, "auth/signUp").ToString(),
            JsonSerializer.Serialize(new { email, password = "secret-pass" }));
        Assert.Equal(HttpStatusCode.OK, up.Status);
        var user = new TestUser(up.Str("uid"), email, "secret-pass", up.Str("idToken"), up.Str("refreshToken"));
        var put = await TestServer.SendAsync(_http, HttpMethod.Put, new Uri(node, $"db/PlayerUser/{user.Uid}").ToString(),
            $$"""{"username":"{{name}}","usernameID":"{{tag}}"}""", user.IdToken);
        Assert.Equal(HttpStatusCode.OK, put.Status);
        return (user, name + tag);
    }

    public Task<Answer> SendAsync(Uri node, HttpMethod method, string path, string? body = null, string? token = null) =>
        TestServer.SendAsync(_http, method, new Uri(node, path).ToString(), body, token);

    /// <summary>A room client of <paramref name="user"/> whose server is <paramref name="node"/>, connected.</summary>
    public async Task<RoomClient> RoomsAsync(Uri node, TestUser user, string nick = "")
    {
        var client = new RoomClient(RoomClient.EndpointFor(node), _ => Task.FromResult<string?>(user.IdToken)) { NickName = nick };
        _clients.Add(client);
        client.Connect("v1");
        await LaneSiege.Server.Tests.Rooms.Pump.UntilAsync(() => client.IsConnected, client);
        return client;
    }

    /// <summary>A chat client of <paramref name="user"/> on <paramref name="node"/>, not yet connected.</summary>
    public ChatClient Chat(Uri node, TestUser user)
    {
        var client = new ChatClient(ChatClient.EndpointFor(node), _ => Task.FromResult<string?>(user.IdToken));
        _clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients)
            c.Dispose();
        foreach (var p in _processes)
            await p.DisposeAsync();
        foreach (var n in _nodes)
            await n.DisposeAsync();
        _http.Dispose();
        await Providers.DropSchemaAsync(_schema);
        await _redis.DisposeAsync();
    }
}
