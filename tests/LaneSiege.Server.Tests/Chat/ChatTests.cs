using System.Net;
using LaneSiege.Contract.Chat;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Services.Chat;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Chat;

public sealed class ChatTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private readonly List<ChatClient> _clients = [];

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var c in _clients)
            c.Dispose();
        await _server.DisposeAsync();
    }

    [Theory]
    [InlineData("Alice#0042", true)]
    [InlineData("Alice#0043", false)]
    [InlineData("alice#0042", false)]
    [InlineData("Bob#0001", false)]
    public async Task Only_the_signed_in_user_s_own_full_name_is_accepted(string userId, bool accepted)
    {
        var (user, _) = await PlayerAsync("Alice", "#0042");
        var client = Client(user);
        var log = Log(client);
        client.Connect("1.0", userId);
        await UntilAsync(() => log.Count == 1, client);
        Assert.Equal(accepted ? "connected" : "disconnected Unauthorized", log[0]);
    }

    [Fact]
    public async Task A_user_without_a_profile_is_refused()
    {
        var user = await _server.SignUpAsync();
        var client = Client(user);
        var log = Log(client);
        client.Connect("1.0", "Guest_1#0001");
        await UntilAsync(() => log.Count == 1, client);
        Assert.Equal(["disconnected Unauthorized"], log);
    }

    [Fact]
    public async Task Statuses_reach_every_subscriber_and_a_dropped_user_turns_offline()
    {
        var (alice, aliceId) = await PlayerAsync("Alice", "#0001");
        var (bob, bobId) = await PlayerAsync("Bob", "#0002");
        var (carol, carolId) = await PlayerAsync("Carol", "#0003");
        var a = await ConnectedAsync(alice, aliceId);
        var b = await ConnectedAsync(bob, bobId);
        var c = await ConnectedAsync(carol, carolId);
        var logB = Log(b);
        var logC = Log(c);

        b.Subscribe([aliceId, "Nobody#9999"]);
        c.Subscribe([aliceId]);
        await UntilAsync(() => logB.Count == 2 && logC.Count == 1, a, b, c);
        a.SetStatus(ChatStatus.Online);
        await UntilAsync(() => logB.Count == 3 && logC.Count == 2, a, b, c);
        c.Unsubscribe([aliceId]);

        // Answers come in the order of the requests: once the later subscription is answered, the
        // unsubscription has been handled.
        c.Subscribe(["Marker#0001"]);
        await UntilAsync(() => logC.Count == 3, a, b, c);
        a.Dispose(); // dropped without a goodbye
        await UntilAsync(() => logB.Count == 4, b, c);

        // Bob has heard of the drop, so whatever went to Carol with it went before this answer.
        c.Subscribe(["Marker#0002"]);
        await UntilAsync(() => logC.Count == 4, b, c);

        Assert.Equal([$"status {aliceId} 0", "status Nobody#9999 0", $"status {aliceId} 2", $"status {aliceId} 0"], logB);
        Assert.Equal([$"status {aliceId} 0", $"status {aliceId} 2", "status Marker#0001 0", "status Marker#0002 0"], logC);
    }

    [Fact]
    public async Task Private_messages_reach_only_their_connected_recipient_with_the_server_stamped_sender()
    {
        var (alice, aliceId) = await PlayerAsync("Alice", "#0001");
        var (bob, bobId) = await PlayerAsync("Bob", "#0002");
        var (carol, carolId) = await PlayerAsync("Carol", "#0003");
        var a = await ConnectedAsync(alice, aliceId);
        var b = await ConnectedAsync(bob, bobId);
        var c = await ConnectedAsync(carol, carolId);
        var logB = Log(b);
        var logC = Log(c);

        a.SendPrivateMessage(bobId, "0;Bob;ROOM_Alice#0001_4321");
        a.SendPrivateMessage("Offline#0000", "0;x;y");

        // Alice's later messages come after the earlier ones: once they are in, nothing else of hers is coming.
        a.SendPrivateMessage(bobId, "marker");
        a.SendPrivateMessage(carolId, "marker");
        await UntilAsync(() => logB.Count == 2 && logC.Count == 1, a, b, c);

        Assert.Equal([$"message {aliceId}: 0;Bob;ROOM_Alice#0001_4321", $"message {aliceId}: marker"], logB);
        Assert.Equal([$"message {aliceId}: marker"], logC);
        Assert.NotEqual(carolId, aliceId);
    }

    private async Task<(TestUser User, string FullName)> PlayerAsync(string name, string tag)
    {
        var user = await _server.SignUpAsync();
        var put = await _server.DbAsync(user, HttpMethod.Put, $"PlayerUser/{user.Uid}", $$"""{"username":"{{name}}","usernameID":"{{tag}}"}""");
        Assert.Equal(HttpStatusCode.OK, put.Status);
        return (user, name + tag);
    }

    private ChatClient Client(TestUser user)
    {
        var endpoint = new UriBuilder(new Uri(_server.Running.Url, "chat")) { Scheme = "ws" }.Uri;
        var client = new ChatClient(endpoint, _ => Task.FromResult<string?>(user.IdToken));
        _clients.Add(client);
        return client;
    }

    private async Task<ChatClient> ConnectedAsync(TestUser user, string fullName)
    {
        var client = Client(user);
        client.Connect("1.0", fullName);
        await UntilAsync(() => client.IsConnected, client);
        return client;
    }

    private static List<string> Log(ChatClient client)
    {
        var log = new List<string>();
        client.Connected += () => log.Add("connected");
        client.Disconnected += e => log.Add("disconnected " + e);
        client.StatusUpdated += (u, s) => log.Add($"status {u} {s}");
        client.PrivateMessageReceived += (from, text) => log.Add($"message {from}: {text}");
        return log;
    }

    private static Task UntilAsync(Func<bool> condition, params ChatClient[] clients) =>
        Poll.UntilAsync(condition, "the chat", () => Array.ForEach(clients, c => c.Service()), pauseMs: 5);

}
