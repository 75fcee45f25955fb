/*
 * Tests how sessions end and how recent a sign-in must be, against a server started for each test.
 * The first test opens two sessions of one account, puts the second in a room and on chat, ends
 * them in one of four ways, and then checks HTTP requests, new relay connections and the
 * connections already open. The second moves the server's clock by hand to cross the five-minute
 * limit without waiting. Room and chat clients make progress only while they are pumped or
 * serviced, so every wait passes them along.
 */
using System.Net;
using LaneSiege.Server.Tests.Rooms;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Contract.Chat;
using LaneSiege.Server.Rooms;
using LaneSiege.Services.Chat;
using LaneSiege.Services.Rooms;
using LaneSiege.Tests.Shared;
using Microsoft.Extensions.DependencyInjection;

namespace LaneSiege.Server.Tests.Auth;

/// <summary>Ending a session ends every ID token of it at once, and the account's owner-changing operations need a recent sign-in.</summary>
public sealed class SessionEndTests
{
    /// <summary>
    /// Four rows for each storage provider, one for each way of ending a session. The names are
    /// matched in the switch below, where "delete" is the default case.
    /// </summary>
    public static TheoryData<string, string> Ends => Cross(["signOut", "updateEmail", "resetPassword", "delete"]);

    [Theory]
    [MemberData(nameof(Ends))]
    public async Task Every_id_token_of_the_account_stops_working_at_once(string provider, string end)
    {
        await using var s = await TestServer.StartAsync(provider);
        var user = await s.SignUpAsync(password: "first-secret");
        // Signing in again opens a second session. The end is later requested with the first token
        // or by mail, so the second token shows that the whole account is affected.
        var other = await s.PostJsonAsync("auth/signIn", new { email = user.Email, password = "first-secret" });
        var tokens = new[] { user.IdToken, other.Str("idToken") };
        foreach (var t in tokens)
        {
            // Both tokens must work beforehand, or their refusal later would prove nothing.
            Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, t)).Status);
        }

        // The other device is in a room and on chat under its session.
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Put, $"db/PlayerUser/{user.Uid}", """{"username":"Ann","usernameID":"#0001"}""", user.IdToken)).Status);
        using var rooms = new RoomClient(Endpoint(s, "realtime"), _ => Task.FromResult<string?>(tokens[1]));
        // Attached before connecting, so that the log holds the "connected" line the full
        // comparison below expects.
        var roomLog = new EventLog(rooms);
        rooms.Connect("v1");
        await Pump.UntilAsync(() => rooms.IsConnected, rooms);
        rooms.CreateRoom("kept", new LaneSiege.Contract.Rooms.RoomOptions { MaxPlayers = 2 });
        await Pump.UntilAsync(() => rooms.InRoom, rooms);
        using var chat = new ChatClient(Endpoint(s, "chat"), _ => Task.FromResult<string?>(tokens[1]));
        var chatEnds = new List<ChatError>();
        chat.Disconnected += chatEnds.Add;
        chat.Connect("1.0", "Ann#0001");
        await Poll.UntilAsync(() => chat.IsConnected, "chat", chat.Service, pauseMs: 5);

        // Stays null for the ends that answer with no new tokens; only the address change hands
        // out a pair to go on with.
        string? fresh = null;
        switch (end)
        {
            case "signOut":
                Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/signOut", new { }, user.IdToken)).Status);
                break;
            case "updateEmail":
                var changed = await s.PostJsonAsync("auth/updateEmail", new { email = $"moved{Guid.NewGuid():N}@example.com" }, user.IdToken);
                Assert.Equal(HttpStatusCode.OK, changed.Status);
                fresh = changed.Str("idToken");
                break;
            case "resetPassword":
                await s.PostJsonAsync("auth/sendPasswordReset", new { email = user.Email });
                // The reset code travels by mail only, so the test reads it from the message the
                // server sent.
                var code = TestServer.CodeOf(await s.NextMailAsync());
                Assert.Equal(HttpStatusCode.OK, (await s.PostJsonAsync("auth/resetPassword", new { code, password = "second-secret" })).Status);
                break;
            default:
                Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Delete, "auth/user", null, user.IdToken)).Status);
                break;
        }

        // Still within their hour, and refused all the same: by the database, the account API and the relay.
        foreach (var t in tokens)
        {
            // The clock has not moved, so expiry cannot be the cause: the refusal comes from the
            // ended session alone.
            Assert.Equal(HttpStatusCode.Unauthorized, (await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, t)).Status);
            Assert.Equal(HttpStatusCode.Unauthorized, (await s.PostJsonAsync("auth/updateProfile", new { displayName = "x" }, t)).Status);
        }
        Assert.False(await RelayAcceptsAsync(s, tokens[1]));

        // Connections opened under the ended session end with it.
        await Pump.UntilAsync(() => roomLog.Lines.Any(l => l.StartsWith("disconnected", StringComparison.Ordinal)), rooms);
        // The whole log is compared, so a second disconnect or a reconnect would fail here as
        // well.
        Assert.Equal(["connected", "created", "joined", "disconnected Unauthorized"], roomLog.Lines);
        await Poll.UntilAsync(() => chatEnds.Count > 0, "the chat's end", chat.Service, pauseMs: 5);
        Assert.Equal([ChatError.Unauthorized], chatEnds);
        // The room's only player was cut off, so the hub must have let go of the room too. It is
        // looked up by the version given to Connect and its name.
        Assert.Null(s.Running.Services.GetRequiredService<RelayHub>().FindRoom("v1", "kept"));
        if (fresh is not null)
        {
            // The pair that answered the change is the one session left.
            Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, fresh)).Status);
            Assert.True(await RelayAcceptsAsync(s, fresh));
        }
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task Address_change_and_deletion_need_a_sign_in_of_the_last_five_minutes(string provider)
    {
        await using var s = await TestServer.StartAsync(provider);
        var user = await s.SignUpAsync(password: "first-secret");
        // Six minutes pass the five-minute limit but stay far within the token's hour, which
        // separates the age of the sign-in from the validity of the token.
        s.Clock.Advance(TimeSpan.FromMinutes(6));

        // A token read off a screen, still valid for most of its hour, can neither move nor delete the account.
        var moved = await s.PostJsonAsync("auth/updateEmail", new { email = "thief@example.com" }, user.IdToken);
        Assert.Equal(HttpStatusCode.Unauthorized, moved.Status);
        Assert.Equal(108, moved.ErrorCode);
        Assert.Equal(108, (await s.SendAsync(HttpMethod.Delete, "auth/user", null, user.IdToken)).ErrorCode);
        // Reading still works with the same token, so the two refusals above are about the old
        // sign-in and not about a dead session.
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, $"db/PlayerUser/{user.Uid}", null, user.IdToken)).Status);

        // A refreshed token proves no password either.
        var refreshed = await s.PostJsonAsync("auth/refresh", new { refreshToken = user.RefreshToken });
        // Refreshing issues a new token but carries the old sign-in time along; otherwise a stolen
        // refresh token would be enough to pass the limit.
        Assert.Equal(108, (await s.PostJsonAsync("auth/updateEmail", new { email = "thief@example.com" }, refreshed.Str("idToken"))).ErrorCode);

        // Proving the password again opens the five minutes.
        var again = await s.PostJsonAsync("auth/reauthenticate", new { email = user.Email, password = "first-secret" }, refreshed.Str("idToken"));
        Assert.Equal(HttpStatusCode.OK, again.Status);
        var changed = await s.PostJsonAsync("auth/updateEmail", new { email = $"mine{Guid.NewGuid():N}@example.com" }, again.Str("idToken"));
        Assert.Equal(HttpStatusCode.OK, changed.Status);
        // Four minutes after the password was proved is still inside the five, and the token that
        // came with the address change carries that recent sign-in, so the deletion passes.
        s.Clock.Advance(TimeSpan.FromMinutes(4));
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Delete, "auth/user", null, changed.Str("idToken"))).Status);
    }

    /// <summary>
    /// Only the scheme changes; host and the port the server was given are kept.
    /// </summary>
    private static Uri Endpoint(TestServer s, string path) => new UriBuilder(new Uri(s.Running.Url, path)) { Scheme = "ws" }.Uri;

    /// <summary>
    /// Tries a new relay connection with the token and tells whether it was let in. A refused
    /// client never becomes connected but logs a line, so the wait ends either way, and the client
    /// is disposed on return.
    /// </summary>
    private static async Task<bool> RelayAcceptsAsync(TestServer s, string idToken)
    {
        using var client = new RoomClient(Endpoint(s, "realtime"), _ => Task.FromResult<string?>(idToken)) { NickName = "n" };
        var log = new EventLog(client);
        client.Connect("v1");
        await Pump.UntilAsync(() => client.IsConnected || log.Lines.Count > 0, client);
        return client.IsConnected;
    }

    /// <summary>
    /// Pairs every provider with every case, so a failure names both the storage and the way the
    /// session ended.
    /// </summary>
    private static TheoryData<string, string> Cross(string[] cases)
    {
        var data = new TheoryData<string, string>();
        foreach (var p in Providers.Names)
        {
            foreach (var c in cases)
            {
                data.Add(p, c);
            }
        }
        return data;
    }
}
