/*
 * Tests that two server nodes agree on accounts: what one node counts, issues or ends must hold on
 * the other. Node(0) and Node(1) give the addresses of the two, and a test usually acts on one and
 * checks on the other. The nodes share a clock that the tests advance by hand, a database, and
 * Redis, through which they tell each other of changes. Several tests stop or freeze Redis; there
 * they first wait until SessionGenerations reports InDoubt, because only then does the node stop
 * relying on what it remembers.
 */
using System.Net;
using System.Text.Json;
using LaneSiege.Contract.Chat;
using LaneSiege.Contract.Rooms;
using LaneSiege.Server.Auth;
using LaneSiege.Server.Tests.Rooms;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Server.Tests.Cluster;

/// <summary>What accounts rely on holds on every node at once: attempt limits, one-time games codes and ended sessions.</summary>
public sealed class ClusterAuthTests : TwoNodeTests
{
    [ClusterFact]
    public async Task Failed_sign_ins_counted_on_one_node_are_refused_on_the_other_until_the_window_passes()
    {
        var (user, _) = await _cluster.PlayerAsync(Node(0), "Alice", "#0001");
        var wrong = JsonSerializer.Serialize(new { email = user.Email, password = "not-the-password" });
        var right = JsonSerializer.Serialize(new { email = user.Email, password = user.Password });
        // The attempts alternate, so each node sees only five failures. The refusal that follows
        // can come only from a count the nodes share.
        for (var i = 0; i < 10; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await _cluster.SendAsync(Node(i % 2), HttpMethod.Post, "auth/signIn", wrong)).Status);

        // The right password is sent, so a 429 here is due to the count and not to the
        // credentials.
        var refused = await _cluster.SendAsync(Node(1), HttpMethod.Post, "auth/signIn", right);
        var refusedFirst = await _cluster.SendAsync(Node(0), HttpMethod.Post, "auth/signIn", right);
        // Moves the shared clock to the end of the window, after which the same request must
        // succeed.
        _cluster.Clock.Advance(TimeSpan.FromMinutes(5));
        var later = await _cluster.SendAsync(Node(1), HttpMethod.Post, "auth/signIn", right);

        Assert.Equal((HttpStatusCode)429, refused.Status);
        Assert.NotNull(refused.Response.Headers.RetryAfter);
        Assert.Equal((HttpStatusCode)429, refusedFirst.Status);
        Assert.Equal(HttpStatusCode.OK, later.Status);
    }

    [ClusterFact]
    public async Task A_games_code_issued_by_one_node_works_once_on_any()
    {
        var device = JsonSerializer.Serialize(new { deviceId = "desk-" + Guid.NewGuid().ToString("N"), deviceSecret = "a-long-device-secret-0123456789" });
        var code = (await _cluster.SendAsync(Node(0), HttpMethod.Post, "auth/games/code", device)).Str("code");
        var body = JsonSerializer.Serialize(new { code });

        var first = await _cluster.SendAsync(Node(1), HttpMethod.Post, "auth/signInWithGamesCode", body);
        // The code was used on the other node, so this refusal shows that the use is known across
        // nodes.
        var again = await _cluster.SendAsync(Node(0), HttpMethod.Post, "auth/signInWithGamesCode", body);
        // A second code, issued before the clock moves and never used, so age is the only reason
        // left for refusing it. Used and expired codes are answered with the same error code.
        var late = (await _cluster.SendAsync(Node(1), HttpMethod.Post, "auth/games/code", device)).Str("code");
        _cluster.Clock.Advance(TimeSpan.FromMinutes(5));
        var expired = await _cluster.SendAsync(Node(0), HttpMethod.Post, "auth/signInWithGamesCode", JsonSerializer.Serialize(new { code = late }));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal(105, again.ErrorCode);
        Assert.Equal(105, expired.ErrorCode);
    }

    [ClusterFact]
    public async Task A_sign_out_on_one_node_ends_the_session_on_the_other_for_requests_and_the_relay_and_chat_opened_before()
    {
        var (user, fullName) = await _cluster.PlayerAsync(Node(0), "Alice", "#0001");
        var path = $"db/PlayerUser/{user.Uid}/username";
        // Makes the second node accept the session before it ends, so the test covers a node that
        // already knows the session and has to learn of its end.
        Assert.Equal(HttpStatusCode.OK, (await _cluster.SendAsync(Node(1), HttpMethod.Get, path, null, user.IdToken)).Status);
        var held = await HeldSession.OpenAsync(_cluster, Node(1), user, fullName);

        Assert.Equal(HttpStatusCode.OK, (await _cluster.SendAsync(Node(0), HttpMethod.Post, "auth/signOut", "{}", user.IdToken)).Status);
        // The news takes a moment to reach the other node, so the request is repeated; the lambda
        // gives null, meaning not yet, until the answer is Unauthorized.
        await Poll.FindAsync(async () => (await _cluster.SendAsync(Node(1), HttpMethod.Get, path, null, user.IdToken)) is { Status: HttpStatusCode.Unauthorized } a ? a : null,
            "the other node to refuse the ended session", pauseMs: 20);

        // What the session had open on the other node ends with it.
        await held.EndedAsync();
        // A new connection with the ended token must be turned away as well, with the refusal as
        // the first thing it hears.
        Assert.Equal(["disconnected Unauthorized"], await HeldSession.FirstWordsAsync(Node(1), user));
    }

    [ClusterFact]
    public async Task Sessions_ended_while_Redis_was_down_are_refused_meanwhile_and_end_their_connections_once_it_is_back()
    {
        // Each account covers its own case: Alice holds connections and signs out, Carol has only
        // made a request and signs out, and Dave has a chat open and is deleted.
        var (user, fullName) = await _cluster.PlayerAsync(Node(0), "Alice", "#0001");
        var (late, _) = await _cluster.PlayerAsync(Node(0), "Carol", "#0003");
        var carolPath = $"db/PlayerUser/{late.Uid}/username";
        Assert.Equal(HttpStatusCode.OK, (await _cluster.SendAsync(Node(1), HttpMethod.Get, carolPath, null, late.IdToken)).Status);
        var (gone, goneName) = await _cluster.PlayerAsync(Node(0), "Dave", "#0004");
        var goneChat = _cluster.Chat(Node(1), gone);
        var goneEnds = new List<ChatError>();
        goneChat.Disconnected += goneEnds.Add;
        goneChat.Connect("1.0", goneName);
        await Poll.UntilAsync(() => goneChat.IsConnected, "chat", goneChat.Service, pauseMs: 5);
        var held = await HeldSession.OpenAsync(_cluster, Node(1), user, fullName);

        await _cluster.StopRedisAsync();
        var generations = _cluster.Nodes[1].Running.Services.GetRequiredService<SessionGenerations>();
        // The sessions must end only after this. Before the node notices the loss it may still
        // answer from memory, and the refusals below would depend on timing.
        await Poll.UntilAsync(() => generations.InDoubt, "the second node to notice that Redis is gone");
        // Ending a session must still succeed on the first node while Redis is down.
        Assert.Equal(HttpStatusCode.OK, (await _cluster.SendAsync(Node(0), HttpMethod.Post, "auth/signOut", "{}", user.IdToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await _cluster.SendAsync(Node(0), HttpMethod.Post, "auth/signOut", "{}", late.IdToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await _cluster.SendAsync(Node(0), HttpMethod.Delete, "auth/user", null, gone.IdToken)).Status);

        // Unable to hear of ends, the node asks the database meanwhile: what ended cannot be used, nor open a connection.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _cluster.SendAsync(Node(1), HttpMethod.Get, carolPath, null, late.IdToken)).Status);
        Assert.Equal(["disconnected Unauthorized"], await HeldSession.FirstWordsAsync(Node(1), late));

        // The first node goes too, and what it had yet to tell the others with it: only the database holds the ends.
        // Back on Redis, the second node reads every session it knows again: Alice's and Dave's connections end, Bob's go on.
        await _cluster.Nodes[0].StopAsync();
        await _cluster.StartRedisAgainAsync();
        await held.EndedAsync();
        await Poll.UntilAsync(() => goneEnds.Count > 0, "the deleted account's chat to end", goneChat.Service, pauseMs: 5);
        var statuses = 0;
        // Subscribed before the request, so the answer cannot be missed. A status coming back
        // proves that Bob's chat still carries messages both ways, which a connected flag alone
        // would not.
        held.FriendChat.StatusUpdated += (_, _) => statuses++;
        held.FriendChat.Subscribe([fullName]);
        await Poll.UntilAsync(() => statuses == 1, "the status asked for on the chat that went on", held.FriendChat.Service, pauseMs: 5);
        // The doubt must also end, or the node would go on asking the database for good.
        await Poll.UntilAsync(() => !generations.InDoubt, "the second node to rely on what it read again");
        Assert.Equal([ChatError.Unauthorized], goneEnds);
        Assert.True(held.FriendChat.IsConnected);
    }

    [ClusterFact]
    public async Task A_Redis_gone_silent_is_noticed_and_a_session_ended_meanwhile_is_refused_on_the_other_node()
    {
        var (user, _) = await _cluster.PlayerAsync(Node(0), "Alice", "#0001");
        var path = $"db/PlayerUser/{user.Uid}/username";
        Assert.Equal(HttpStatusCode.OK, (await _cluster.SendAsync(Node(1), HttpMethod.Get, path, null, user.IdToken)).Status);
        var generations = _cluster.Nodes[1].Running.Services.GetRequiredService<SessionGenerations>();

        // Frozen, Redis keeps its connections open and answers nothing: no connection breaks to tell the nodes.
        await _cluster.FreezeRedisAsync(true);
        // The thaw is in the finally block, so a failed assertion does not leave Redis frozen for
        // whatever the cluster does next.
        try
        {
            await Poll.UntilAsync(() => generations.InDoubt, "the second node to notice that Redis went silent");
            Assert.Equal(HttpStatusCode.OK, (await _cluster.SendAsync(Node(0), HttpMethod.Post, "auth/signOut", "{}", user.IdToken)).Status);
            // Refused while in doubt, so the answer cannot come from the acceptance the node saw
            // before the freeze.
            Assert.Equal(HttpStatusCode.Unauthorized, (await _cluster.SendAsync(Node(1), HttpMethod.Get, path, null, user.IdToken)).Status);
        }
        finally
        {
            await _cluster.FreezeRedisAsync(false);
        }

        await Poll.UntilAsync(() => !generations.InDoubt, "the second node to rely on what it read again");
        // Asked again once the doubt is over: the end must have been read into what the node now
        // relies on, not only noticed while it was asking the database.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _cluster.SendAsync(Node(1), HttpMethod.Get, path, null, user.IdToken)).Status);
    }

    [ClusterFact]
    public async Task Without_Redis_each_node_goes_on_alone_with_its_limits_counted_on_its_own()
    {
        // Each shared count waits for Redis a moment before the node counts alone: few sign-ins, one node.
        await using var alone = await TestCluster.StartAsync(1, o => o.FailedSignInsPerWindow = 3);
        var node = alone.Nodes[0].Url;
        var (user, _) = await alone.PlayerAsync(node, "Alice", "#0001");
        var (guest, _) = await alone.PlayerAsync(node, "Bob", "#0002");
        await alone.StopRedisAsync();
        var wrong = JsonSerializer.Serialize(new { email = user.Email, password = "not-the-password" });
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await alone.SendAsync(node, HttpMethod.Post, "auth/signIn", wrong)).Status);
        // Three failures reach the limit of 3, so the fourth attempt is answered with 429 where
        // the others got BadRequest: the node's own count still works.
        var limited = await alone.SendAsync(node, HttpMethod.Post, "auth/signIn", wrong);

        // Rooms must work without Redis too: both players connect, and the host ends up seeing two
        // players in one room.
        var host = await alone.RoomsAsync(node, user);
        var joiner = await alone.RoomsAsync(node, guest);
        host.CreateRoom("duel", new RoomOptions { MaxPlayers = 2 });
        // The room has to exist before the other player asks for it, or the join would fail.
        await Pump.UntilAsync(() => host.InRoom, host);
        joiner.JoinRoom("duel");
        await Pump.UntilAsync(() => joiner.InRoom && host.Players.Count == 2, host, joiner);

        Assert.Equal((HttpStatusCode)429, limited.Status);
    }

    [ClusterFact]
    public async Task Failed_room_joins_count_for_the_account_on_every_node()
    {
        var (eve, _) = await _cluster.PlayerAsync(Node(0), "Eve", "#0003");
        var first = await _cluster.RoomsAsync(Node(0), eve);
        var second = await _cluster.RoomsAsync(Node(1), eve);
        // The logs are attached once both clients are there, so they hold only the answers to the
        // joins and their lines can be counted.
        var logFirst = new EventLog(first);
        var logSecond = new EventLog(second);
        for (var i = 0; i < 10; i++)
        {
            // Even turns use the first node and odd ones the second, which makes five failures on
            // each.
            var (client, log) = i % 2 == 0 ? (first, logFirst) : (second, logSecond);
            // Remembering the line count lets the wait below end with the answer to this very
            // join, so every failure is counted before the next attempt.
            var before = log.Lines.Count;
            client.JoinRoom("ROOM_Guess_" + i);
            await Pump.UntilAsync(() => log.Lines.Count > before, client);
        }

        second.JoinRoom("ROOM_Guess_10");
        // Six lines are the second client's own five failures and the answer to this last join.
        await Pump.UntilAsync(() => logSecond.Lines.Count == 6, second);

        // The second node saw only five failures itself, so the refusal shows that it also counted
        // the five made on the first.
        Assert.Equal([.. Enumerable.Repeat("join failed RoomNotFound", 5), "join failed TooManyAttempts"], logSecond.Lines);
    }
}
