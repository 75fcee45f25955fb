/*
 * Exercises the account client against a real loopback server: sign-up, sign-in, restored
 * sessions, error codes, account changes, games-service sign-in and the availability check. A
 * ClientRig stands for one device, and Restart opens a second set of services on the same
 * credential folder to imitate a new start of the game. Restoring runs in the background, so tests
 * await Restored before judging who is signed in. The tests share one server and therefore use
 * fresh random addresses.
 */
using LaneSiege.Contract.Auth;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Availability;
using LaneSiege.Services.Credentials;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Clients;

public class AuthClientTests(ClientsServer server) : IClassFixture<ClientsServer>
{
    private const string Password = "correct-horse-7";

    [Fact]
    public async Task Sign_up_then_restart_signs_the_remembered_user_in_by_itself()
    {
        using var first = new ClientRig(server);
        // Lets the restore finish first, so that its events are counted apart from those of the
        // sign-up.
        await first.Auth.Restored;
        var email = ClientRig.NewEmail();

        var user = await first.Auth.SignUpAsync(email, Password);

        Assert.Equal(email, user.Email);
        Assert.Equal(user, first.Auth.CurrentUser);
        await Poll.UntilAsync(() => first.UserChanges >= 2 && first.TokenChanges >= 2, "sign-up events"); // restore + sign-up

        // The first rig signs up and stays open; the second finds the session in the shared
        // credential folder.
        using var second = first.Restart(server);
        var late = 0;
        await second.Auth.Restored;
        Assert.Equal(user.UserId, second.Auth.CurrentUser?.UserId);
        // A listener that subscribes after the restore still hears about the signed-in user once.
        second.Auth.TokenChanged += (s, _) =>
        {
            // Notifications without a signed-in user are not counted. The count is interlocked
            // because the event may be raised on another thread.
            if (((IAuthService)s!).CurrentUser is not null)
                Interlocked.Increment(ref late);
        };
        await Poll.UntilAsync(() => Volatile.Read(ref late) == 1, "late token listener");
        Assert.False(string.IsNullOrEmpty(await second.Auth.GetIdTokenAsync()));
    }

    [Fact]
    public async Task Sign_in_with_email_and_password()
    {
        using var creator = new ClientRig(server);
        var email = ClientRig.NewEmail();
        var created = await creator.Auth.SignUpAsync(email, Password);
        using var other = new ClientRig(server);

        // The address was registered in lower case, so this also shows that sign-in ignores letter
        // case.
        var user = await other.Auth.SignInAsync(email.ToUpperInvariant(), Password);

        Assert.Equal(created.UserId, user.UserId);
    }

    [Theory]
    [InlineData("taken", "x-password-1", AuthErrorCode.EmailAlreadyInUse)]
    [InlineData("not-an-address", "x-password-1", AuthErrorCode.InvalidEmail)]
    [InlineData("new", "abc", AuthErrorCode.WeakPassword)]
    [InlineData("", "x-password-1", AuthErrorCode.MissingEmail)]
    [InlineData("new", "", AuthErrorCode.MissingPassword)]
    public async Task Sign_up_errors_surface_as_numeric_codes(string emailKind, string password, int code)
    {
        using var rig = new ClientRig(server);
        var taken = ClientRig.NewEmail();
        await rig.Auth.SignUpAsync(taken, Password);
        // Signs out so that the final check for no current user speaks about the failed sign-up
        // and not about this one.
        rig.Auth.SignOut();
        // "taken" and "new" stand for generated addresses; other values, such as "" or
        // "not-an-address", are used as they are.
        var email = emailKind switch { "taken" => taken, "new" => ClientRig.NewEmail(), _ => emailKind };

        var error = await Assert.ThrowsAsync<AuthException>(() => rig.Auth.SignUpAsync(email, password));

        Assert.Equal(code, error.ErrorCode);
        Assert.Null(rig.Auth.CurrentUser);
    }

    [Fact]
    public async Task Wrong_password_surfaces_as_code_12_and_leaves_nobody_signed_in()
    {
        using var rig = new ClientRig(server);
        var email = ClientRig.NewEmail();
        await rig.Auth.SignUpAsync(email, Password);
        rig.Auth.SignOut();

        var error = await Assert.ThrowsAsync<AuthException>(() => rig.Auth.SignInAsync(email, "wrong-password"));

        Assert.Equal(AuthErrorCode.WrongPassword, error.ErrorCode);
        // A failed sign-in must not leave a half-made session behind.
        Assert.Null(rig.Auth.CurrentUser);
    }

    [Fact]
    public async Task Sign_out_forgets_the_session_for_the_next_start()
    {
        using var rig = new ClientRig(server);
        await rig.Auth.SignUpAsync(ClientRig.NewEmail(), Password);
        // Shows that a session was stored at all, so that finding none after the sign-out means
        // something.
        Assert.NotNull(rig.Store.Get(CredentialNames.AuthSession));

        rig.Auth.SignOut();

        Assert.Null(rig.Auth.CurrentUser);
        Assert.Null(rig.Store.Get(CredentialNames.AuthSession));
        // With nobody signed in there is no token to give, and the call fails instead of returning
        // null.
        await Assert.ThrowsAsync<AuthException>(() => rig.Auth.GetIdTokenAsync());
        using var restarted = rig.Restart(server);
        await restarted.Auth.Restored;
        Assert.Null(restarted.Auth.CurrentUser);
    }

    [Fact]
    public async Task A_revoked_remembered_session_is_forgotten_at_start()
    {
        using var rig = new ClientRig(server);
        await rig.Auth.SignUpAsync(ClientRig.NewEmail(), Password);
        using var copy = new TempFolder();
        // The copy is taken before the address change, while the stored session is still valid. A
        // folder of its own keeps the stale client from clearing the credentials of the live one.
        foreach (var file in Directory.GetFiles(rig.CredentialFolder))
            File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));

        // An e-mail change revokes the refresh token that the copy still holds.
        await rig.Auth.ChangeEmailAsync(ClientRig.NewEmail());
        using var stale = new ClientRig(server, copy.Path);
        // Completes without throwing even though the server rejects the session.
        await stale.Auth.Restored;

        Assert.Null(stale.Auth.CurrentUser);
        Assert.Null(stale.Store.Get(CredentialNames.AuthSession));
        // The client that made the change stays signed in, and the forced refresh shows that it
        // holds a working refresh token.
        Assert.NotNull(rig.Auth.CurrentUser);
        Assert.False(string.IsNullOrEmpty(await rig.Auth.GetIdTokenAsync(forceRefresh: true)));
    }

    [Fact]
    public async Task Profile_change_email_change_reauthentication_and_deletion()
    {
        using var rig = new ClientRig(server);
        var email = ClientRig.NewEmail();
        var user = await rig.Auth.SignUpAsync(email, Password);

        await rig.Auth.UpdateProfileAsync("Player One", "");
        Assert.Equal("Player One", rig.Auth.CurrentUser?.DisplayName);

        var changed = ClientRig.NewEmail();
        await rig.Auth.ChangeEmailAsync(changed);
        await rig.Auth.SendPasswordResetAsync(changed);
        Assert.Equal(user.UserId, rig.Auth.CurrentUser?.UserId);
        Assert.Equal(changed, rig.Auth.CurrentUser?.Email);

        // A second device reads the changes back from the server instead of from the first
        // client's memory.
        using var other = new ClientRig(server);
        Assert.Equal(user.UserId, (await other.Auth.SignInAsync(changed, Password)).UserId);
        Assert.Equal("Player One", other.Auth.CurrentUser?.DisplayName);

        var wrong = await Assert.ThrowsAsync<AuthException>(() => other.Auth.ReauthenticateAsync(AuthCredential.FromEmail(changed, "not-it-1")));
        Assert.Equal(AuthErrorCode.WrongPassword, wrong.ErrorCode);
        var stranger = ClientRig.NewEmail();
        // The account stays on the server after this client is disposed, so the credentials used
        // below are valid, only for someone else.
        using (var third = new ClientRig(server))
            await third.Auth.SignUpAsync(stranger, Password);
        // Address and password match each other but belong to another user, which is reported
        // differently from a wrong password.
        var foreign = await Assert.ThrowsAsync<AuthException>(() => other.Auth.ReauthenticateAsync(AuthCredential.FromEmail(stranger, Password)));
        Assert.Equal(AuthErrorCode.AccountExistsWithDifferentCredentials, foreign.ErrorCode);
        // The two failed attempts left the user signed in, so the right password still works here.
        await other.Auth.ReauthenticateAsync(AuthCredential.FromEmail(changed, Password));
        await other.Auth.DeleteUserAsync();

        Assert.Null(other.Auth.CurrentUser);
        // The address and password worked before, so this failure shows that the account is gone
        // on the server too.
        await Assert.ThrowsAsync<AuthException>(() => other.Auth.SignInAsync(changed, Password));
    }

    [Fact]
    public async Task Games_service_sign_in_keeps_one_account_per_device()
    {
        using var device = new ClientRig(server);
        // The server auth code has to be requested here for GetServerAuthCode to return one below.
        device.Services.Games.Configure(requestServerAuthCode: true, forceRefresh: false);
        Assert.True(await device.Services.Games.AuthenticateAsync());
        var code = device.Services.Games.GetServerAuthCode();
        Assert.False(string.IsNullOrEmpty(code));

        // Asked twice in a row with the same one-time code, both sign-ins report the same user.
        var firstTry = device.Auth.SignInAsync(AuthCredential.FromGamesCode(code));
        var secondTry = device.Auth.SignInAsync(AuthCredential.FromGamesCode(code));
        var user = await secondTry;
        Assert.Equal(user, await firstTry);
        Assert.Equal(user.UserId, device.Auth.CurrentUser?.UserId);

        device.Auth.SignOut();
        // With the earlier sign-in finished and signed out, the same code is spent and must fail.
        var reused = await Assert.ThrowsAsync<AuthException>(() => device.Auth.SignInAsync(AuthCredential.FromGamesCode(code)));
        Assert.NotEqual(0, reused.ErrorCode);

        // The same device (same credential store) later gets the same account; another device another one.
        using var sameDevice = device.Restart(server);
        // Gets a new code, since the first is used up; the account is recognised by the credential
        // folder.
        Assert.True(await sameDevice.Services.Games.AuthenticateAsync());
        Assert.Equal(user.UserId, (await sameDevice.Auth.SignInAsync(AuthCredential.FromGamesCode(sameDevice.Services.Games.GetServerAuthCode()))).UserId);
        using var otherDevice = new ClientRig(server);
        Assert.True(await otherDevice.Services.Games.AuthenticateAsync());
        Assert.NotEqual(user.UserId, (await otherDevice.Auth.SignInAsync(AuthCredential.FromGamesCode(otherDevice.Services.Games.GetServerAuthCode()))).UserId);
    }

    [Fact]
    public async Task Availability_check()
    {
        using var rig = new ClientRig(server);
        Assert.Equal(ServiceStatus.Available, await rig.Services.Availability.CheckAsync());

        // Port 0 lets the system pick a free port. Stopping the listener leaves that port closed,
        // so a connection to it is refused.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var closedPort = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var nowhere = new LaneSiege.Services.ServerServices(new Uri($"http://127.0.0.1:{closedPort}"), new FileCredentialStore(rig.CredentialFolder));
        Assert.Equal(ServiceStatus.Unreachable, await nowhere.Availability.CheckAsync());
    }
}
