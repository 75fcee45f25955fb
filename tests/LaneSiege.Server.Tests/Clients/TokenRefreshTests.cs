/*
 * Checks how the client keeps its id token fresh as the shared clock moves. Renewal is set off by
 * a caller asking late in the token's life, by the client's own timer, by a database request or by
 * force. The clock only moves forward and is shared by the tests, so each signs up a new user and
 * measures from that moment.
 */
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Clients;

// Own server: these tests move the shared clock.
public class TokenRefreshTests(ClientsServer server) : IClassFixture<ClientsServer>
{
    private const string Password = "correct-horse-7";

    [Fact]
    public async Task Token_close_to_expiry_is_refreshed_and_the_rotated_session_still_restores()
    {
        using var rig = new ClientRig(server);
        var user = await rig.Auth.SignUpAsync(ClientRig.NewEmail(), Password);
        var before = await rig.Auth.GetIdTokenAsync();
        var changes = rig.TokenChanges;

        server.Clock.Advance(TimeSpan.FromMinutes(57));
        var after = await rig.Auth.GetIdTokenAsync();

        Assert.NotEqual(before, after);
        await Poll.UntilAsync(() => rig.TokenChanges > changes, "token change event");
        Assert.Equal(after, await rig.Auth.GetIdTokenAsync()); // fresh again: no second refresh
        // The second client starts from what the first one saved, so the restore succeeds only if
        // the refresh left a usable session behind.
        using var restarted = rig.Restart(server);
        await restarted.Auth.Restored;
        Assert.Equal(user.UserId, restarted.Auth.CurrentUser?.UserId);
    }

    [Fact]
    public async Task The_token_is_refreshed_by_itself_before_it_expires()
    {
        var timers = new SteppedTimers(server.Clock);
        using var rig = new ClientRig(server, time: timers);
        await rig.Auth.SignUpAsync(ClientRig.NewEmail(), Password);
        var before = await rig.Auth.GetIdTokenAsync();
        var changes = rig.TokenChanges;

        server.Clock.Advance(TimeSpan.FromMinutes(50));
        // The timer falls due more than 50 and at most 56 minutes after sign-up; the counts from
        // FireDue pin down both sides.
        Assert.Equal(0, timers.FireDue()); // not yet due
        server.Clock.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(1, timers.FireDue());

        await Poll.UntilAsync(() => rig.TokenChanges > changes, "refresh without any caller");
        Assert.NotEqual(before, await rig.Auth.GetIdTokenAsync());
    }

    [Fact]
    public async Task Database_requests_keep_working_past_the_token_lifetime()
    {
        using var rig = new ClientRig(server);
        var user = await rig.Auth.SignUpAsync(ClientRig.NewEmail(), Password);
        var profile = rig.Services.Database.Child("PlayerUser/" + user.UserId);
        await profile.SetJsonAsync("""{"cur":1}""");

        // The test asks for no token after this jump, so the database client has to obtain a fresh
        // one by itself.
        server.Clock.Advance(TimeSpan.FromHours(2));

        Assert.Equal(1L, (await profile.Child("cur").ReadAsync()).Value);
    }

    [Fact]
    public async Task Forced_refresh_gives_a_new_token()
    {
        using var rig = new ClientRig(server);
        await rig.Auth.SignUpAsync(ClientRig.NewEmail(), Password);
        server.Clock.Advance(TimeSpan.FromSeconds(2)); // a token minted in the same second could be identical

        // Two seconds after sign-up the token is far from renewal, so this returns the one already
        // held; only the forced call gets another.
        var before = await rig.Auth.GetIdTokenAsync();
        var forced = await rig.Auth.GetIdTokenAsync(forceRefresh: true);

        Assert.NotEqual(before, forced);
    }
}
