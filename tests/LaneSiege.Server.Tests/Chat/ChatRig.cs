/*
 * Starts a loopback server and gives chat tests signed-up players plus clients that authenticate
 * with those players' ID tokens. A test calls StartAsync, makes players with PlayerAsync, then
 * opens clients through Client or ConnectedAsync. UntilAsync calls Service on the clients it is
 * given while it waits, so a wait must name the clients whose events it needs.
 */
using System.Net;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Services.Chat;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Chat;

/// <summary>The loopback server with players whose profiles carry a full name, and chat clients that speak as them.</summary>
public sealed class ChatRig : IAsyncDisposable
{
    private readonly List<ChatClient> _clients = [];

    private ChatRig(TestServer server) => Server = server;

    public TestServer Server { get; }

    public static async Task<ChatRig> StartAsync() => new(await TestServer.StartAsync());

    /// <summary>A signed-up player whose profile holds <paramref name="name"/> and <paramref name="tag"/>; the full name is both.</summary>
    public async Task<(TestUser User, string FullName)> PlayerAsync(string name, string tag)
    {
        var user = await Server.SignUpAsync();
        // Name and tag go into the JSON unescaped, so they must not hold quotes or backslashes.
        var put = await Server.DbAsync(user, HttpMethod.Put, $"PlayerUser/{user.Uid}", $$"""{"username":"{{name}}","usernameID":"{{tag}}"}""");
        Assert.Equal(HttpStatusCode.OK, put.Status);
        // The tag brings its own '#': "Alice" and "#0042" give "Alice#0042".
        return (user, name + tag);
    }

    public ChatClient Client(TestUser user)
    {
        var endpoint = new UriBuilder(new Uri(Server.Running.Url, "chat")) { Scheme = "ws" }.Uri;
        var client = new ChatClient(endpoint, _ => Task.FromResult<string?>(user.IdToken));
        _clients.Add(client);
        return client;
    }

    public async Task<ChatClient> ConnectedAsync(TestUser user, string fullName)
    {
        var client = Client(user);
        client.Connect("1.0", fullName);
        // Suits accepted connections only; a test that expects a refusal uses Client and watches
        // Disconnected.
        await UntilAsync(() => client.IsConnected, client);
        return client;
    }

    public static Task UntilAsync(Func<bool> condition, params ChatClient[] clients) =>
        Poll.UntilAsync(condition, "the chat", () => Array.ForEach(clients, c => c.Service()), pauseMs: 5);

    public async ValueTask DisposeAsync()
    {
        // Clients go first, while their server is still running.
        foreach (var c in _clients)
            c.Dispose();
        await Server.DisposeAsync();
    }
}
