/*
 * Checks that a full name belongs to one account at a time, both in profile writes and in chat.
 * Players get their names through database writes, which the server answers with Conflict when
 * another account holds the resulting name and tag. Chat connections then show who can speak and
 * listen under the name. The cases cover copying, partial updates, renaming and simultaneous
 * claims.
 */
using System.Net;
using LaneSiege.Services.Chat;

namespace LaneSiege.Server.Tests.Chat;

/// <summary>
/// A full name is one account's chat identity: copying another player's name and tag into one's own profile
/// must neither succeed nor let the copier speak or listen as them.
/// </summary>
public sealed class FullNameOwnershipTests : IAsyncLifetime
{
    private ChatRig _rig = null!;

    public async Task InitializeAsync() => _rig = await ChatRig.StartAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public async Task Copying_a_players_full_name_takes_neither_their_name_nor_their_messages()
    {
        var victim = (await _rig.PlayerAsync("Alice", "#0042")).User;
        var friend = (await _rig.PlayerAsync("Bob", "#0007")).User;
        var attacker = (await _rig.PlayerAsync("Mallory", "#6666")).User;
        var v = await _rig.ConnectedAsync(victim, "Alice#0042");
        var f = await _rig.ConnectedAsync(friend, "Bob#0007");
        var logV = Log(v);

        // The attack: write the victim's name and tag into one's own profile, then connect as them.
        var copy = await _rig.Server.DbAsync(attacker, HttpMethod.Patch, $"PlayerUser/{attacker.Uid}", """{"username":"Alice","usernameID":"#0042"}""");
        var m = _rig.Client(attacker);
        var logM = Log(m);
        m.Connect("1.0", "Alice#0042");
        // The copier's attempt must be settled before Bob writes; otherwise the message could
        // arrive before a wrongly accepted connection had a chance to receive it.
        await ChatRig.UntilAsync(() => logM.Count == 1, m, v, f);
        f.SendPrivateMessage("Alice#0042", "0;Alice;ROOM_Bob#0007_1234");
        // Alice's own connection has to survive the attempt and still get the message.
        await ChatRig.UntilAsync(() => logV.Count == 1, m, v, f);

        Assert.Equal(HttpStatusCode.Conflict, copy.Status);
        Assert.Equal(208, copy.ErrorCode);
        // One line in all: refused, and Bob's message was not delivered here.
        Assert.Equal(["disconnected Unauthorized"], logM);
        Assert.Equal(["message Bob#0007: 0;Alice;ROOM_Bob#0007_1234"], logV);
        Assert.True(v.IsConnected);
        // The body is compared as exact text, so neither the name nor the tag of the refused
        // update may have been stored.
        var kept = await _rig.Server.GetDbAsync(attacker, $"PlayerUser/{attacker.Uid}");
        Assert.Equal("""{"username":"Mallory","usernameID":"#6666"}""", kept.Body);
    }

    /// <summary>
    /// Shares the name of Alice#0042 but not the tag, so changing the tag alone can cause a
    /// collision.
    /// </summary>
    private const string NameFree = """{"username":"Alice","usernameID":"#0100"}""";
    /// <summary>
    /// Shares the tag of Alice#0042 but not the name, so changing the name alone can cause a
    /// collision.
    /// </summary>
    private const string TagFree = """{"username":"Zed","usernameID":"#0042"}""";

    // The writer starts with Alice's name or with her tag; Alice#0042 is held by another account.
    public static TheoryData<string, string, string, string, HttpStatusCode> Writes => new()
    {
        { "whole record with the other's name", TagFree, "PUT", """{"username":"Alice","usernameID":"#0042","elo":5}""", HttpStatusCode.Conflict },
        { "name and tag in one update", TagFree, "PATCH", """{"username":"Alice","usernameID":"#0042"}""", HttpStatusCode.Conflict },
        { "tag alone onto the same name", NameFree, "PATCH", """{"usernameID":"#0042"}""", HttpStatusCode.Conflict },
        { "name alone onto the same tag", TagFree, "PATCH", """{"username":"Alice"}""", HttpStatusCode.Conflict },
        { "same name, another tag", NameFree, "PATCH", """{"usernameID":"#0043"}""", HttpStatusCode.OK },
        { "same tag, another name", TagFree, "PATCH", """{"username":"alice"}""", HttpStatusCode.OK },
        { "other children only", NameFree, "PATCH", """{"elo":1200}""", HttpStatusCode.OK },
    };

    /// <summary>
    /// What counts is the full name after the update is merged with the stored record. TagFree
    /// patched with the name "Alice" becomes Alice#0042 and conflicts, while "alice" gives
    /// alice#0042, a different name because case matters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public async Task A_profile_write_that_would_take_a_full_name_held_by_another_account_is_refused(
        string write, string start, string method, string body, HttpStatusCode expected)
    {
        // Only labels the case in the test output; the discard marks the parameter as used.
        _ = write;
        await _rig.PlayerAsync("Alice", "#0042");
        var other = await _rig.Server.SignUpAsync();
        // Neither starting record collides with Alice#0042, so this write must succeed before the
        // one under test.
        Assert.Equal(HttpStatusCode.OK, (await _rig.Server.DbAsync(other, HttpMethod.Put, $"PlayerUser/{other.Uid}", start)).Status);

        var answer = await _rig.Server.DbAsync(other, new HttpMethod(method), $"PlayerUser/{other.Uid}", body);
        var after = await _rig.Server.GetDbAsync(other, $"PlayerUser/{other.Uid}");

        Assert.Equal(expected, answer.Status);
        // A refused write must leave the whole record as it was, including fields that did not
        // collide, such as "elo" in the first case.
        if (expected == HttpStatusCode.Conflict)
            Assert.Equal(start, after.Body);
    }

    [Fact]
    public async Task Own_name_may_be_written_again_and_a_name_given_up_is_free_for_another()
    {
        var alice = (await _rig.PlayerAsync("Alice", "#0042")).User;
        // The holder is the same account, so writing the name again is no conflict.
        var again = await _rig.Server.DbAsync(alice, HttpMethod.Patch, $"PlayerUser/{alice.Uid}", """{"username":"Alice","usernameID":"#0042"}""");
        var a = await _rig.ConnectedAsync(alice, "Alice#0042");
        // Attached after connecting, so the first line can only come from what follows.
        var logA = Log(a);

        // A rename ends the connection under the old name, which then speaks for nobody.
        var rename = await _rig.Server.DbAsync(alice, HttpMethod.Patch, $"PlayerUser/{alice.Uid}", """{"username":"Alicia"}""");
        await ChatRig.UntilAsync(() => logA.Count == 1, a);
        // PlayerAsync asserts that its write succeeded, so getting past this line already shows
        // that the name was released.
        var taker = (await _rig.PlayerAsync("Alice", "#0042")).User;
        var t = await _rig.ConnectedAsync(taker, "Alice#0042");

        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.Equal(HttpStatusCode.OK, rename.Status);
        // The reason for the disconnect is left open; only the disconnect itself is required.
        Assert.StartsWith("disconnected", logA[0], StringComparison.Ordinal);
        Assert.True(t.IsConnected);
    }

    [Fact]
    public async Task Of_many_accounts_claiming_one_full_name_at_once_exactly_one_gets_it()
    {
        // All accounts exist before the race, so that the writes alone compete.
        var users = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => _rig.Server.SignUpAsync()));
        // WhenAll starts the twelve writes without waiting for one before sending the next.
        var answers = await Task.WhenAll(users.Select(u =>
            _rig.Server.DbAsync(u, HttpMethod.Put, $"PlayerUser/{u.Uid}", """{"username":"Alice","usernameID":"#0042"}""")));

        // One OK and eleven conflicts add up to twelve, so no write ended in another status such
        // as a server error.
        Assert.Equal(1, answers.Count(a => a.Status == HttpStatusCode.OK));
        Assert.Equal(11, answers.Count(a => a.Status == HttpStatusCode.Conflict));
    }

    /// <summary>
    /// Does not record Connected or StatusUpdated, so an accepted connection leaves no line and a
    /// wait for a refusal cannot be met by it.
    /// </summary>
    private static List<string> Log(ChatClient client)
    {
        var log = new List<string>();
        client.Disconnected += e => log.Add("disconnected " + e);
        client.PrivateMessageReceived += (from, text) => log.Add($"message {from}: {text}");
        return log;
    }

}
