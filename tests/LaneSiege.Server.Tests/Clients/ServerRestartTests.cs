/*
 * Tests how a client restores its remembered user when the server is down as the client starts.
 * Both tests sign up, stop the server and restart the client on SteppedTimers, so the retry waits
 * until the test fires it. Pending reaching 1 shows that the first attempt has failed and the
 * retry is armed; only then does the server come back and the clock move. Both leave the server
 * running, because they share it through the class fixture.
 */
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Clients;

// Own server: it is stopped and started again.
public class ServerRestartTests(ClientsServer server) : IClassFixture<ClientsServer>
{
    [Fact]
    public async Task A_game_started_before_its_server_signs_the_remembered_user_in_once_the_server_answers()
    {
        using var rig = new ClientRig(server);
        var user = await rig.Auth.SignUpAsync(ClientRig.NewEmail(), "correct-horse-7");
        await rig.Services.Database.Child("PlayerUser/" + user.UserId).SetJsonAsync("""{"elo":1234}""");
        await server.StopAsync();

        var timers = new SteppedTimers(server.Clock);
        using var restarted = rig.Restart(server, timers);
        // The first attempt fails against the stopped server; the client then waits to try again.
        await Poll.UntilAsync(() => timers.Pending == 1, "a failed first restore attempt");
        Assert.Null(restarted.Auth.CurrentUser);
        await server.StartAgainAsync();
        // The retry is due within a second of the failure, so one second on the hand-moved clock
        // is enough for FireDue to run it.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        timers.FireDue();

        await Poll.UntilAsync(() => restarted.Auth.CurrentUser is not null, "restore after the server came up", seconds: 30);
        Assert.Equal(user.UserId, restarted.Auth.CurrentUser!.UserId);
        Assert.Equal(1234L, (await restarted.Services.Database.Child("PlayerUser/" + user.UserId + "/elo").ReadAsync()).Value);
    }

    [Fact]
    public async Task A_sign_out_while_the_restore_waits_for_the_server_wins()
    {
        using var rig = new ClientRig(server);
        await rig.Auth.SignUpAsync(ClientRig.NewEmail(), "correct-horse-7");
        await server.StopAsync();
        var timers = new SteppedTimers(server.Clock);
        using var restarted = rig.Restart(server, timers);
        await Poll.UntilAsync(() => timers.Pending == 1, "a failed first restore attempt");

        restarted.Auth.SignOut();
        await server.StartAgainAsync();
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        timers.FireDue();
        await restarted.Auth.Restored;

        // The retry must not bring the user back, and the saved session must be gone too, or the
        // next start could sign in again.
        Assert.Null(restarted.Auth.CurrentUser);
        Assert.Null(restarted.Store.Get(LaneSiege.Services.Credentials.CredentialNames.AuthSession));
    }
}
