/*
 * Checks the chat protocol end to end: who may connect, how statuses reach subscribers and where
 * private messages go. Log turns a client's events into text lines in the order they are raised.
 * The tests wait for a line count and then compare whole logs, so an extra or misplaced line fails
 * them. To show that something did not arrive, they send a later marker and wait for that instead
 * of sleeping.
 */
using LaneSiege.Contract.Chat;
using LaneSiege.Services.Chat;

namespace LaneSiege.Server.Tests.Chat;

public sealed class ChatTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync. xUnit builds a new instance for each test case, so each has its own
    /// server and names such as Alice#0001 can be used again.
    /// </summary>
    private ChatRig _rig = null!;

    public async Task InitializeAsync() => _rig = await ChatRig.StartAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Theory]
    [InlineData("Alice#0042", true)]
    [InlineData("Alice#0043", false)]
    [InlineData("alice#0042", false)]
    [InlineData("Bob#0001", false)]
    public async Task Only_the_signed_in_user_s_own_full_name_is_accepted(string userId, bool accepted)
    {
        // The profile makes the full name Alice#0042. The cases are an exact match, another tag,
        // another letter case and another name.
        var (user, _) = await _rig.PlayerAsync("Alice", "#0042");
        var client = _rig.Client(user);
        // Attached before Connect so that the outcome cannot be missed.
        var log = Log(client);
        client.Connect("1.0", userId);
        // Acceptance and refusal both add one line, so this wait ends either way.
        await ChatRig.UntilAsync(() => log.Count == 1, client);
        Assert.Equal(accepted ? "connected" : "disconnected Unauthorized", log[0]);
    }

    [Fact]
    public async Task A_user_without_a_profile_is_refused()
    {
        var user = await _rig.Server.SignUpAsync();
        var client = _rig.Client(user);
        var log = Log(client);
        client.Connect("1.0", "Guest_1#0001");
        await ChatRig.UntilAsync(() => log.Count == 1, client);
        Assert.Equal(["disconnected Unauthorized"], log);
    }

    [Fact]
    public async Task Statuses_reach_every_subscriber_and_a_dropped_user_turns_offline()
    {
        var (alice, aliceId) = await _rig.PlayerAsync("Alice", "#0001");
        var (bob, bobId) = await _rig.PlayerAsync("Bob", "#0002");
        var (carol, carolId) = await _rig.PlayerAsync("Carol", "#0003");
        var a = await _rig.ConnectedAsync(alice, aliceId);
        var b = await _rig.ConnectedAsync(bob, bobId);
        var c = await _rig.ConnectedAsync(carol, carolId);
        // Attached after the connections are up, so "connected" is not logged and the counts below
        // are of statuses alone.
        var logB = Log(b);
        var logC = Log(c);

        b.Subscribe([aliceId, "Nobody#9999"]);
        c.Subscribe([aliceId]);
        // Subscribing is answered with one status per name: two for Bob, one for Carol. Alice is
        // connected but still reported as 0, because she has not set a status yet.
        await ChatRig.UntilAsync(() => logB.Count == 2 && logC.Count == 1, a, b, c);
        a.SetStatus(ChatStatus.Online);
        await ChatRig.UntilAsync(() => logB.Count == 3 && logC.Count == 2, a, b, c);
        c.Unsubscribe([aliceId]);

        // Answers come in the order of the requests: once the later subscription is answered, the
        // unsubscription has been handled.
        c.Subscribe(["Marker#0001"]);
        await ChatRig.UntilAsync(() => logC.Count == 3, a, b, c);
        // She is left out of the waits from here on. The rig disposes her client again at
        // teardown, so Dispose must tolerate a second call.
        a.Dispose(); // dropped without a goodbye
        await ChatRig.UntilAsync(() => logB.Count == 4, b, c);

        // Bob has heard of the drop, so whatever went to Carol with it went before this answer.
        c.Subscribe(["Marker#0002"]);
        await ChatRig.UntilAsync(() => logC.Count == 4, b, c);

        // Bob sees both subscription answers, then Alice going online (2), then her drop (0).
        // Carol unsubscribed in between, so her log has no line for the drop.
        Assert.Equal([$"status {aliceId} 0", "status Nobody#9999 0", $"status {aliceId} 2", $"status {aliceId} 0"], logB);
        Assert.Equal([$"status {aliceId} 0", $"status {aliceId} 2", "status Marker#0001 0", "status Marker#0002 0"], logC);
    }

    [Fact]
    public async Task Private_messages_reach_only_their_connected_recipient_with_the_server_stamped_sender()
    {
        var (alice, aliceId) = await _rig.PlayerAsync("Alice", "#0001");
        var (bob, bobId) = await _rig.PlayerAsync("Bob", "#0002");
        var (carol, carolId) = await _rig.PlayerAsync("Carol", "#0003");
        var a = await _rig.ConnectedAsync(alice, aliceId);
        var b = await _rig.ConnectedAsync(bob, bobId);
        var c = await _rig.ConnectedAsync(carol, carolId);
        var logB = Log(b);
        var logC = Log(c);

        a.SendPrivateMessage(bobId, "0;Bob;ROOM_Alice#0001_4321");
        a.SendPrivateMessage("Offline#0000", "0;x;y");

        // Alice's later messages come after the earlier ones: once they are in, nothing else of hers is coming.
        a.SendPrivateMessage(bobId, "marker");
        a.SendPrivateMessage(carolId, "marker");
        await ChatRig.UntilAsync(() => logB.Count == 2 && logC.Count == 1, a, b, c);

        // The call that sends a message takes no sender, so the name here can only come from the
        // connection. The text holds ';' and '#' and must arrive unchanged.
        Assert.Equal([$"message {aliceId}: 0;Bob;ROOM_Alice#0001_4321", $"message {aliceId}: marker"], logB);
        Assert.Equal([$"message {aliceId}: marker"], logC);
        Assert.NotEqual(carolId, aliceId);
    }

    /// <summary>
    /// Records from the moment it is called; earlier events are lost. Call it before the action
    /// under test, or after connecting to leave the "connected" line out.
    /// </summary>
    private static List<string> Log(ChatClient client)
    {
        var log = new List<string>();
        client.Connected += () => log.Add("connected");
        client.Disconnected += e => log.Add("disconnected " + e);
        client.StatusUpdated += (u, s) => log.Add($"status {u} {s}");
        client.PrivateMessageReceived += (from, text) => log.Add($"message {from}: {text}");
        return log;
    }

}
