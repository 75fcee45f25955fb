/*
 * Plays sign-in, account changes and sign-out through the login and menu scenes, with a
 * LoopbackServer answering, and checks the screen, the saved prefs, the credentials and the stored
 * profile. xUnit builds a new instance for each test, so each gets its own server and temporary
 * directory. A test creates the client services, builds a host, installs the services, registers
 * the scenes and then loads one, in that order. After that it acts on the scene's components and
 * calls StepUntil or StepUntilAsync, which run frames until a probe returns something other than
 * null. NetworkManagerConnection.instance is static, so a test that reaches a second menu must
 * tell it from the first.
 */
using System.Text.Json;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Services;
using LaneSiege.Services.Credentials;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Game.Tests.Account;

/// <summary>The login and menu scenes against our real server on a loopback port.</summary>
public sealed class NewPlayerEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// Holds one credential folder per client. A fresh root for each test keeps a password saved by
    /// one test from signing in a user in another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("lanesiege-menu-").FullName;
    /// <summary>
    /// Null until InitializeAsync completes. xUnit awaits that before the test body, which is why
    /// the tests read it with the null-forgiving operator.
    /// </summary>
    private LoopbackServer? _server;

    /// <summary>
    /// Every sign-up here comes from the same loopback address, so the hourly limit per address is
    /// raised far above what a test uses.
    /// </summary>
    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync(o => o.SignUpsPerAddressPerHour = 10_000);

    public async Task DisposeAsync()
    {
        // The server is stopped before the directory goes. The test's own using has disposed the
        // client services by then.
        if (_server is not null)
            await _server.DisposeAsync();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task Guest_play_reaches_the_menu_and_the_first_start_writes_the_new_player_record()
    {
        // Guest play, the prefs, the credentials and the first stored record are followed through
        // one client, whose store is the "client" folder.
        using var services = new ServerServices(_server!.Url, new FileCredentialStore(Path.Combine(_data, "client")));
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        // Rethrows what the host reports from a hook and keeps the cause as the inner exception,
        // so a broken hook shows up as itself and not as a later timeout.
        host.Error += e => throw new InvalidOperationException("hook failed", e);
        host.MakeCurrent();
        // Must be in place before a scene loads, because the login and menu components work
        // through these services. The version address points at the loopback server, so the
        // version check gets its answer there.
        GameServices.Install(host, new GameServices
        {
            Auth = services.Auth,
            Database = services.Database,
            Games = services.Games,
            Credentials = services.Credentials,
            Availability = services.Availability,
            Settings = new AccountSettings { VersionUrl = new Uri(_server.Url, "curver.php").AbsoluteUri },
        });
        GameScenes.RegisterAll(host);
        // Offered already (the first-frame tests cover the offer): the menu stays instead of opening the tutorial room.
        host.Prefs.SetInt(PrefKeys.SawTut, 0);
        host.Scenes.LoadScene(LoginScene.BuildIndex);

        // The component can exist before sign-in is ready, so the probe also asks for AuthStarted.
        // A missing root, a missing component and a false flag all give null, which means another
        // frame.
        var login = await StepUntil(host, () => host.Scenes.ActiveScene.FindRoot("DBConnection")?.GetComponent<DBConnection>() is { AuthStarted: true } c ? c : null);
        login.PlayAsGuest();
        var menu = await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m ? m : null);

        var user = services.Auth.CurrentUser!;
        // The installed settings change just VersionUrl, so a fresh AccountSettings gives the same
        // guest domain.
        Assert.EndsWith("@" + new AccountSettings().GuestEmailDomain, user.Email, StringComparison.Ordinal);
        Assert.Equal(user.Email, host.Prefs.GetString(PrefKeys.User));
        Assert.False(string.IsNullOrEmpty(services.Credentials.Get(CredentialNames.Password)));
        Assert.Equal(MenuScene.BuildIndex, host.Scenes.ActiveScene.BuildIndex);

        // Reaching the menu does not prove that the record has been written. A missing snapshot
        // gives null, and the frames run between reads let the write go on.
        var stored = await StepUntilAsync(host, async () =>
        {
            var snap = await services.Database.Child(DatabasePaths.Profile(user.UserId)).ReadAsync();
            return snap.Exists ? snap.GetRawJson() : null;
        });
        var record = ProfileJson.FromJson(stored)!;
        using var doc = JsonDocument.Parse(stored);
        // Counts the top-level JSON properties, so adding or dropping a stored field has to change
        // this number.
        Assert.Equal(13, doc.RootElement.EnumerateObject().Count());
        // A new player starts at elo 1000 and level 1 with the other listed numbers at zero. The
        // menu texts checked below must agree with this, for example cur 0 as "$ 0" and elo 1000
        // as "1000".
        Assert.Equal((1000, 1, 0, 0, 0, 0, 0), (record.elo, record.lvl, record.exp, record.cur, record.rcur, record.cards, record.code));
        Assert.Equal(menu.GetPlayerUser()!.usernameID, record.usernameID);
        Assert.StartsWith("Guest_", record.username, StringComparison.Ordinal);
        Assert.Equal("$ 0", menu.Texts.Cur!.Content);
        Assert.Equal("1000", menu.Texts.Elo!.Content);
        Assert.Equal("0 / 40", menu.Texts.cardNeed!.Content);
        Assert.Equal(0f, menu.Texts.ExpI!.FillAmount);
        // A guest can neither rename nor redeem but may move to a platform login. The e-mail
        // account in the sign-up test shows the reverse.
        Assert.False(menu.Account.EditButton!.Active);
        Assert.True(menu.Account.PlatformLoginB!.Active);
        Assert.False(menu.Account.ReddemB!.Active);

        // Signing out takes the menu back to the login scene, and the next new player here is offered the tutorial.
        Assert.True(host.Prefs.HasKey(PrefKeys.SawTut));
        menu.Logout();
        await StepUntil(host, () => host.Scenes.ActiveScene.BuildIndex == LoginScene.BuildIndex ? host : null);
        // Signing out clears the remembered address, the tutorial mark and the stored password. A
        // leftover tutorial mark would keep the offer from the next new player.
        Assert.False(host.Prefs.HasKey(PrefKeys.User));
        Assert.False(host.Prefs.HasKey(PrefKeys.SawTut));
        Assert.Null(services.Credentials.Get(CredentialNames.Password));
    }

    [Fact]
    public async Task A_menu_whose_services_cannot_be_reached_goes_back_to_the_login_scene()
    {
        // Relies on nothing listening on port 9 of this machine, so both the service calls and the
        // version request fail.
        using var services = new ServerServices(new Uri("http://127.0.0.1:9/"), new FileCredentialStore(Path.Combine(_data, "offline")));
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        host.MakeCurrent();
        GameServices.Install(host, new GameServices
        {
            Auth = services.Auth,
            Database = services.Database,
            Games = services.Games,
            Credentials = services.Credentials,
            Availability = services.Availability,
            Settings = new AccountSettings { VersionUrl = "http://127.0.0.1:9/curver.php" },
        });
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(MenuScene.BuildIndex);
        // This probe does not ask for AuthStarted as the others do: the flag stays false here, and
        // waiting for it would time out.
        var login = await StepUntil(host, () => host.Scenes.ActiveScene.FindRoot("DBConnection")?.GetComponent<DBConnection>());

        // There the version check fails too: only the update panel and its store link remain.
        await StepUntil(host, () => login.UpdateCanvas is { Active: true } ? login : null);
        Assert.False(login.AuthStarted);
        // The headless platform records opened addresses instead of showing a browser.
        // Assert.Single checks that there was exactly one and returns it for the comparison.
        login.UpDateCurrentVersion();
        Assert.Equal(new AccountSettings().PlatformStoreUrl, Assert.Single(host.Platform.OpenedUrls));
    }

    [Fact]
    public async Task Sign_up_messages_rename_redeem_and_email_link_reach_the_server()
    {
        using var services = Services("player");
        var host = HostFor(services);
        // Offered already: the menu stays instead of opening the tutorial room.
        host.Prefs.SetInt(PrefKeys.SawTut, 0);
        var login = await OpenLogin(host);

        // The server refuses a weak password, and the message says what it misses until the typing makes it strong.
        login.SwitchToSign();
        (login.NameI, login.EmailI, login.PassI, login.PassIrpt) = ("Player One", "one@mail.example", "short1", "short1");
        // The call returns before the server has answered, so the test waits for text in the error
        // label instead of reading it at once.
        login.CreateUserAsync();
        await StepUntil(host, () => login.ErrM!.Content.Length > 0 ? login : null);
        Assert.Equal("Password is WEAK: use 8+ characters (2 more)", login.ErrM!.Content);
        // Passes in the new text as typing would. The message is worked out again from it, and one
        // frame brings it to the label: "short1" had 6 of 8 characters, while "password1" is long
        // enough but too common.
        login.SignIn.PasswordEdited("password1", "short1");
        host.Step();
        Assert.Equal("Password is WEAK: too common, choose another", login.ErrM!.Content);
        login.SignIn.PasswordEdited("secret-pass", "short1");
        host.Step();
        Assert.Equal("", login.ErrM!.Content);

        // A new e-mail account, then the same address again and a wrong password.
        (login.NameI, login.EmailI, login.PassI, login.PassIrpt) = ("Player One", "one@mail.example", "secret-pass", "secret-pass");
        login.CreateUserAsync();
        var menu = await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m ? m : null);
        var uid = services.Auth.CurrentUser!.UserId;
        // The display name may arrive later than the menu, so it is polled. "ok" is just a value
        // other than null that ends the wait.
        await StepUntilAsync(host, async () => (await services.Auth.GetIdTokenAsync()) is not null && services.Auth.CurrentUser!.DisplayName == "Player One" ? "ok" : null);
        Assert.True(menu.Account.ReddemB!.Active);
        Assert.False(menu.Account.EmailSignB!.Active || menu.Account.PlatformLoginB!.Active);
        Assert.True(menu.Account.EditButton!.Active);

        var settings = menu.Object.GetComponent<MenuDBConnection>()!;
        // The setters hold the typed text, and RenameName and SubmitRedeem then act on it. The
        // menu shows both results without another frame; the server copy is polled further down.
        settings.SetNewUsername("Champion");
        settings.RenameName();
        settings.SetRedeemCode(new AccountSettings().RedeemCode);
        settings.SubmitRedeem();
        Assert.False(menu.Account.EditButton.Active);
        Assert.Equal("Champion", menu.Texts.LeadboardText!.Content);
        Assert.Equal("1300", menu.Texts.RCur!.Content);
        // Rename and redeem may reach the server separately, so a record that shows just one of
        // them counts as not ready.
        var stored = await StepUntilAsync(host, async () =>
        {
            var p = ProfileJson.FromJson((await services.Database.Child(DatabasePaths.Profile(uid)).ReadAsync()).GetRawJson());
            return p is { username: "Champion", code: 1, rcur: 1300 } ? p : null;
        });
        Assert.Equal(menu.GetPlayerUser()!.usernameID, stored.usernameID);

        // Linking a new address keeps the user and signs out after the countdown.
        settings.GetSignEmail("champion@mail.example");
        settings.GetEmailRpt("champion@mail.example");
        // On the menu this links the address to the signed-in user instead of making a second one,
        // so the user id below stays the same. Both address fields must match first.
        settings.CreateUserAsync();
        await StepUntil(host, () => menu.Account.DisconnectPanel!.Active ? menu : null);
        Assert.Equal("champion@mail.example", services.Auth.CurrentUser!.Email);
        Assert.Equal(uid, services.Auth.CurrentUser.UserId);
        // The login scene is loaded anew, so the old controller must be replaced by the one found
        // here before the test goes on.
        login = await StepUntil(host, () => host.Scenes.ActiveScene.FindRoot("DBConnection")?.GetComponent<DBConnection>() is { AuthStarted: true } c ? c : null);
        Assert.Null(services.Auth.CurrentUser);
        Assert.Equal(0, menu.DisconnectSeconds);

        login.SwitchToSign();
        (login.NameI, login.EmailI, login.PassI, login.PassIrpt) = ("Other", "champion@mail.example", "another-pass", "another-pass");
        login.CreateUserAsync();
        await StepUntil(host, () => login.ErrM!.Content.Length > 0 ? login : null);
        Assert.Equal("E-Mail already in use", login.ErrM!.Content);

        login.SwitchToSign();
        (login.EmailI, login.PassI) = ("champion@mail.example", "wrong-pass");
        // Drops the "already in use" message, which the next wait could otherwise take for the
        // answer to this login.
        login.MSG = "";
        login.LoginAsync();
        await StepUntil(host, () => login.ErrM!.Content.Length > 0 ? login : null);
        Assert.Equal("Password is wrong", login.ErrM!.Content);
        Assert.Equal("champion@mail.example", host.Prefs.GetString(PrefKeys.User));
    }

    [Fact]
    public async Task Switching_to_the_games_account_carries_progress_over()
    {
        using var services = Services("switch");
        var host = HostFor(services);
        // Offered already: a tutorial room created by the first menu would load its scene during the switch.
        host.Prefs.SetInt(PrefKeys.SawTut, 0);
        var login = await OpenLogin(host);
        login.PlayAsGuest();
        var menu = await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m ? m : null);
        var oldUid = services.Auth.CurrentUser!.UserId;
        // Changes the profile in memory to values a new account would not have, so finding them
        // later proves that they were carried over.
        var p = menu.GetPlayerUser()!;
        (p.cur, p.rcur, p.elo, p.exp, p.lvl, p.code) = (321, 45, 1111, 30, 3, 1);
        p.atkunits.SetLevel(2, 4);
        p.defunits.SetCards(5, 9);
        p.chests.Set(1, 2);
        // Taken before the switch, as the value that both the new menu's profile and the stored
        // record must equal.
        var carried = CarriedProgress.Chest(p);

        // Asks first: the panel opens, and the switch goes on after a method is selected and the
        // panel is closed with true.
        menu.SignWithPlatform();
        var box = menu.Object.GetComponent<LaneSiege.Game.Menu.ShowMessage>()!;
        Assert.True(box.ChangeAuthPanel!.Active);
        box.SelectMethod(true);
        box.CloseAuthMSG(true);

        // The old menu is set up already and would satisfy the probe at once, so the new one must
        // also be a different object.
        var next = await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m && m != menu ? m : null);
        var newUid = services.Auth.CurrentUser!.UserId;
        Assert.NotEqual(oldUid, newUid);
        var restored = next.GetPlayerUser()!;
        Assert.Equal(carried, CarriedProgress.Chest(restored));
        Assert.Equal(4, restored.atkunits.GetLevel(2));
        Assert.Equal(9, restored.defunits.GetCards(5));
        Assert.False(host.Prefs.HasKey(PrefKeys.PrefATK));
        // The new account's record may be read before the carried values arrive, so the probe
        // waits for cur and elo before the whole is compared.
        var stored = await StepUntilAsync(host, async () =>
        {
            var r = ProfileJson.FromJson((await services.Database.Child(DatabasePaths.Profile(newUid)).ReadAsync()).GetRawJson());
            return r is { cur: 321, elo: 1111 } ? r : null;
        });
        Assert.Equal(carried, CarriedProgress.Chest(stored));
    }

    [Fact]
    public async Task The_games_service_signs_in_and_returns_to_the_same_account()
    {
        using var services = Services("games");
        var host = HostFor(services);
        host.Prefs.SetInt(PrefKeys.SawTut, 0);
        var login = await OpenLogin(host);
        login.SignInWithAuth();
        var menu = await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m ? m : null);
        var uid = services.Auth.CurrentUser!.UserId;
        Assert.Equal("", login.MSG);
        menu.Logout();
        login = await StepUntil(host, () => host.Scenes.ActiveScene.FindRoot("DBConnection")?.GetComponent<DBConnection>() is { AuthStarted: true } c ? c : null);
        login.SignInWithAuth();
        // The menu from the first sign-in could still be the static instance, so it is ruled out.
        // The equal user id then shows that the games service led back to the same account.
        await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m && m != menu ? m : null);
        Assert.Equal(uid, services.Auth.CurrentUser!.UserId);
    }

    [Fact]
    public async Task The_cover_of_a_remembered_user_lifts_when_nobody_is_signed_in_again()
    {
        using var services = Services("forgotten");
        var host = HostFor(services);
        // Marks a user as remembered while the credential folder is empty, so the cover goes up
        // although there is nobody to sign in.
        host.Prefs.SetInt(PrefKeys.IsLogged, 1);
        var login = await OpenLogin(host);
        Assert.NotNull(login.LoadingCanvas);
        // The probe is turned round: it gives null while the cover is enabled and ends the wait
        // once it is off.
        await StepUntil(host, () => login.LoadingCanvas!.Enabled ? null : login);
        Assert.Null(services.Auth.CurrentUser);
    }

    [Fact]
    public async Task A_person_clicks_through_the_form_the_menu_and_sign_out()
    {
        using var services = Services("clicks");
        var host = HostFor(services);
        host.Prefs.SetInt(PrefKeys.SawTut, 0);
        var login = await OpenLogin(host);
        var input = host.Input.Injected!;

        // The click gives the field focus, typed text goes to the focused field, and the step
        // after it lets the form read it. Both entries have at least eight characters, which
        // enables the login button.
        Click(host, login.IF1!);
        input.Type("someone@mail.example");
        host.Step();
        Click(host, login.IF2!);
        input.Type("password1");
        host.Step();
        Assert.True(login.LoginB!.Interactable);
        Assert.Equal(("someone@mail.example", "password1"), (login.EmailI, login.PassI));

        // Switching moves the focus as well as the fields: to IF3 for sign-up and back to IF1 for
        // login.
        Click(host, login.Switch!);
        Assert.True(login.IsSwitch && login.IF3!.Active && login.SignB!.Active && !login.LoginB.Active);
        Assert.Same(login.IF3, host.Ui.FocusedField);
        Click(host, login.Switch!);
        Assert.False(login.IsSwitch);
        Assert.Same(login.IF1, host.Ui.FocusedField);

        Click(host, (Button)host.Scenes.ActiveScene.FindRoot("LoginCanvas")!.GetComponent<Canvas>()!.Root.Find("GuestB")!);
        var menu = await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m ? m : null);
        var ui = MenuScene.CurrentUi!;
        Click(host, ui.SettingsB);
        Assert.True(ui.SettingsPanel.Active);
        Click(host, ui.MuteOn);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Mute));
        Click(host, ui.SettingsCloseB);
        Assert.False(ui.SettingsPanel.Active);
        Click(host, ui.LeaderboardB);
        Assert.True(ui.LeaderboardPanel.Active);
        Assert.Equal(10, ui.LeaderboardRows.Children.Count);
        Assert.Equal(HintTexts.GuestBoard, ((Text)ui.LeaderboardPanel.Find("BoardNote")!).Content);
        Click(host, ui.LeaderboardCloseB);
        Assert.False(ui.LeaderboardPanel.Active);
        Click(host, ui.SettingsB);

        // A guest is asked before the account is given up: cancel keeps it, the question's SIGN OUT goes.
        var root = ui.SettingsPanel.Parent!;
        // For a guest this click just opens the question. The user stays signed in until the
        // question's own button is clicked.
        Click(host, ui.LogoutB);
        Assert.True(root.Find("GuestSignOutPanel")!.Active);
        Assert.NotNull(services.Auth.CurrentUser);
        Click(host, root.Find("GuestCancelB")!);
        Assert.False(root.Find("GuestSignOutPanel")!.Active);
        Click(host, ui.LogoutB);
        Click(host, root.Find("GuestSignOutB")!);
        await StepUntil(host, () => host.Scenes.ActiveScene.BuildIndex == LoginScene.BuildIndex ? host : null);
        Assert.Null(services.Auth.CurrentUser);
        Assert.NotNull(menu);
    }

    /// <summary>
    /// Clicks the middle of a widget through the injected mouse, so focus, hit testing and button
    /// state take part as they would for a player.
    /// </summary>
    private static void Click(GameHost host, Widget widget)
    {
        var rect = widget.ScreenRect;
        // The widget's Y and the mouse's Y run from opposite edges of the screen. On a screen 600
        // high, a widget at Y 100 with height 40 has its middle at 120, so the mouse goes to 480.
        var at = new System.Numerics.Vector2(rect.X + (rect.Width / 2), host.Screen.Height - (rect.Y + (rect.Height / 2)));
        var input = host.Input.Injected!;
        input.MoveMouse(at);
        // Press and release each get their own frame, so that the UI sees the button go down and
        // then up.
        input.PressMouse();
        host.Step();
        input.ReleaseMouse();
        host.Step();
    }

    /// <summary>
    /// The name picks the credential folder, so a new name means a client with nothing remembered.
    /// The caller disposes the result.
    /// </summary>
    private ServerServices Services(string name) => new(_server!.Url, new FileCredentialStore(Path.Combine(_data, name)));

    /// <summary>
    /// Builds a host that is current, has its services installed and its scenes registered, but has
    /// no scene loaded yet. Prefs that the first scene reads can therefore be set between this and
    /// OpenLogin.
    /// </summary>
    private GameHost HostFor(ServerServices services)
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        host.Error += e => throw new InvalidOperationException("hook failed", e);
        host.MakeCurrent();
        GameServices.Install(host, new GameServices
        {
            Auth = services.Auth,
            Database = services.Database,
            Games = services.Games,
            Credentials = services.Credentials,
            Availability = services.Availability,
            Settings = new AccountSettings { VersionUrl = new Uri(_server!.Url, "curver.php").AbsoluteUri },
        });
        GameScenes.RegisterAll(host);
        return host;
    }

    private static Task<DBConnection> OpenLogin(GameHost host)
    {
        host.Scenes.LoadScene(LoginScene.BuildIndex);
        return StepUntil(host, () => host.Scenes.ActiveScene.FindRoot("DBConnection")?.GetComponent<DBConnection>() is { AuthStarted: true } c ? c : null);
    }

    /// <summary>
    /// Null stands for "not yet", hence the class constraint.
    /// </summary>
    private static Task<T> StepUntil<T>(GameHost host, Func<T?> probe) where T : class =>
        StepUntilAsync(host, () => Task.FromResult(probe()));

    /// <summary>
    /// Runs a frame between probes and gives up after 30 seconds. The 10 ms pause leaves real time
    /// for server replies, and the detail tells which scene and frame a failed wait stopped at.
    /// </summary>
    private static Task<T> StepUntilAsync<T>(GameHost host, Func<Task<T?>> probe) where T : class =>
        Poll.FindAsync(probe, "the scene", () => host.Step(), seconds: 30, pauseMs: 10,
            detail: () => $"scene {host.Scenes.ActiveScene.BuildIndex}, frame {host.Time.FrameCount}, game time {host.Time.GameTime:0.0}");
}
