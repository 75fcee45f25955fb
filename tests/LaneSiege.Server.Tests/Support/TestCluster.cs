using System.Net;
using System.Text.Json;
using LaneSiege.Services.Chat;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Support;

/// <summary>
/// A <see cref="LoopbackCluster"/> whose nodes in this process share a hand-moved clock, with the accounts, requests
/// and room and chat clients the server's cluster tests use on it.
/// </summary>
public sealed class TestCluster : IAsyncDisposable
{
    private readonly List<IDisposable> _clients = [];
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(60) };
    private LoopbackCluster _cluster = null!;

    public ManualClock Clock { get; } = new();

    public IReadOnlyList<LoopbackServer> Nodes => _cluster.Nodes;

    public static async Task<TestCluster> StartAsync(int nodes, Action<ServerOptions>? configure = null)
    {
        var cluster = new TestCluster();
        cluster._cluster = await LoopbackCluster.StartAsync(nodes, o =>
        {
            o.Time = cluster.Clock;
            configure?.Invoke(o);
        });
        return cluster;
    }

    /// <inheritdoc cref="LoopbackCluster.StartProcessNodeAsync"/>
    public Task<ServerProcess> StartProcessNodeAsync(string id, TimeSpan? lifetime = null) => _cluster.StartProcessNodeAsync(id, lifetime);

    /// <inheritdoc cref="LoopbackCluster.StopRedisAsync"/>
    public Task StopRedisAsync() => _cluster.StopRedisAsync();

    /// <inheritdoc cref="LoopbackCluster.FreezeRedisAsync"/>
    public Task FreezeRedisAsync(bool frozen) => _cluster.FreezeRedisAsync(frozen);

    /// <inheritdoc cref="LoopbackCluster.StartRedisAgainAsync"/>
    public Task StartRedisAgainAsync() => _cluster.StartRedisAgainAsync();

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
        await _cluster.DisposeAsync();
        _http.Dispose();
    }
}
