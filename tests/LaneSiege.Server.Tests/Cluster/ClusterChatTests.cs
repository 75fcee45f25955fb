/*
 * Runs two or more server nodes and drives chat clients against them, to check that what happens
 * to a user on one node reaches users on another. Each test signs players in on chosen nodes,
 * connects them with ConnectedAsync and then alternates one action with one UntilAsync wait, so
 * events land in a known order. Every client has its own list of text lines, filled by its event
 * handlers, and the final assertions compare those lists. The two-node cluster comes from the base
 * class, and only the killed-node test starts a further node as a process.
 */
using System.Net;
using LaneSiege.Contract.Chat;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Services.Chat;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Cluster;

/// <summary>Chat across the nodes of a cluster: presence, private messages, one connection per user and renames reach every node.</summary>
public sealed class ClusterChatTests : TwoNodeTests
{
    [ClusterFact]
    public async Task Presence_and_private_messages_cross_nodes_and_a_later_connection_elsewhere_replaces_the_first()
    {
        var (alice, aliceId) = await _cluster.PlayerAsync(Node(0), "Alice", "#0001");
        var (bob, bobId) = await _cluster.PlayerAsync(Node(1), "Bob", "#0002");
        var (carol, _) = await _cluster.PlayerAsync(Node(1), "Carol", "#0003");
        var (a, logA) = await ConnectedAsync(Node(0), alice, aliceId);
        var (b, logB) = await ConnectedAsync(Node(1), bob, "Bob#0002");
        var (c, logC) = await ConnectedAsync(Node(1), carol, "Carol#0003");

        // Alice is connected but has set no status yet, so the answer to this subscription is
        // status 0. Waiting for it before she goes online makes Bob's list start with 0 and then
        // 2.
        b.Subscribe([aliceId]);
        await UntilAsync(() => logB.Count == 1, a, b);
        a.SetStatus(ChatStatus.Online);
        await UntilAsync(() => logB.Count == 2, a, b);
        // Carol subscribes only after Alice is online, so her first line is already status 2, with
        // no 0 before it.
        c.Subscribe([aliceId]);
        await UntilAsync(() => logC.Count == 1, c);
        a.SendPrivateMessage(bobId, "0;Bob;ROOM_Alice#0001_4321");
        b.SendPrivateMessage(aliceId, "on my way");
        await UntilAsync(() => logB.Count == 3 && logA.Count == 1, a, b);

        // Alice opens chat again, on the other node: the first connection ends there without turning her offline.
        var (again, logAgain) = await ConnectedAsync(Node(1), alice, aliceId);
        // Alice's first list holds Bob's message, so its second line is the disconnect. Only then
        // does the new connection set a status.
        await UntilAsync(() => logA.Count == 2, a, again);
        again.SetStatus(ChatStatus.Online);
        // One new line each for Bob and Carol, status 2 again: the replaced connection must not
        // have slipped a 0 in between.
        await UntilAsync(() => logB.Count == 4 && logC.Count == 2, b, c, again);
        again.Dispose();
        await UntilAsync(() => logB.Count == 5 && logC.Count == 3, b, c);

        Assert.Equal([$"status {aliceId} 0", $"status {aliceId} 2", $"message {aliceId}: 0;Bob;ROOM_Alice#0001_4321",
            $"status {aliceId} 2", $"status {aliceId} 0"], logB);
        Assert.Equal([$"status {aliceId} 2", $"status {aliceId} 2", $"status {aliceId} 0"], logC);
        Assert.Equal([$"message {bobId}: on my way", "disconnected ConnectionLost"], logA);
        Assert.Empty(logAgain);
    }

    [ClusterFact]
    public async Task A_rename_on_one_node_ends_the_accounts_chat_under_the_old_name_on_another()
    {
        var (bob, bobId) = await _cluster.PlayerAsync(Node(1), "Bob", "#0002");
        var (b, logB) = await ConnectedAsync(Node(1), bob, bobId);

        var put = await _cluster.SendAsync(Node(0), HttpMethod.Put, $"db/PlayerUser/{bob.Uid}/username", "\"Robert\"", bob.IdToken);
        Assert.Equal(HttpStatusCode.OK, put.Status);
        // The rename goes through node 0 while Bob's chat is on node 1, so this line can only come
        // from news passed between nodes.
        await UntilAsync(() => logB.Count == 1, b);

        Assert.Equal(["disconnected ConnectionLost"], logB);
    }

    [ClusterFact]
    public async Task The_users_of_a_killed_node_turn_offline_on_the_others()
    {
        var doomed = await _cluster.StartProcessNodeAsync("doomed");
        var (dave, daveId) = await _cluster.PlayerAsync(Node(0), "Dave", "#0004");
        var (bob, bobId) = await _cluster.PlayerAsync(Node(1), "Bob", "#0002");
        var (d, _) = await ConnectedAsync(doomed.Url, dave, daveId);
        var (b, logB) = await ConnectedAsync(Node(1), bob, bobId);
        d.SetStatus(ChatStatus.Online);
        b.Subscribe([daveId]);
        // Waits for the last line, not for a count, because the number of status lines before this
        // point can vary.
        await UntilAsync(() => logB.Count > 0 && logB[^1] == $"status {daveId} 2", b, d);
        var online = logB.Count;

        await doomed.KillAsync();
        await UntilAsync(() => logB.Count > online && logB[^1] != $"status {daveId} 2", b);

        // Online may reach Bob a second time (his subscription's answer and Dave's own news cross); then offline.
        Assert.Equal($"status {daveId} 0", logB[^1]);
        Assert.All(logB.Skip(online).SkipLast(1), line => Assert.Equal($"status {daveId} 2", line));
    }

    private async Task<(ChatClient Client, List<string> Log)> ConnectedAsync(Uri node, TestUser user, string fullName)
    {
        var client = _cluster.Chat(node, user);
        client.Connect("1.0", fullName);
        await UntilAsync(() => client.IsConnected, client);
        var log = new List<string>();
        client.Disconnected += e => log.Add("disconnected " + e);
        client.StatusUpdated += (u, s) => log.Add($"status {u} {s}");
        client.PrivateMessageReceived += (from, text) => log.Add($"message {from}: {text}");
        return (client, log);
    }

    /// <summary>
    /// Services the given clients on each poll; a client left out of the list is not serviced
    /// during that wait.
    /// </summary>
    private static Task UntilAsync(Func<bool> condition, params ChatClient[] clients) =>
        Poll.UntilAsync(condition, "the chat", () => Array.ForEach(clients, c => c.Service()), pauseMs: 5);
}
