/*
 * Drives the forgotten-password path through the real login scene, against a loopback server and
 * with a fresh credential folder for each test. One test runs a server without mail settings,
 * where the game opens the reset page itself, and follows the link over HTTP to a new password and
 * a second login; the other gives the server an SMTP sink and expects the link there and no opened
 * page. Both advance the game through StepUntil, which steps the host between probes, and
 * OpenedLogin builds on it to find a login screen that is ready.
 */
using System.Net;
using LaneSiege.Desktop;
using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Account;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Scenes;
using LaneSiege.Services;
using LaneSiege.Services.Credentials;
using LaneSiege.Tests.Shared;

namespace LaneSiege.EndToEnd.Tests.Desktop;

/// <summary>A guest links an address, forgets the password and gets back into the same account, on a server inside the program.</summary>
public sealed class ForgotPasswordTests
{
    [Fact]
    public async Task On_the_embedded_server_the_game_opens_the_reset_page_and_the_new_password_signs_the_same_account_in()
    {
        await using var server = await LoopbackServer.StartAsync(o => o.SignUpsPerAddressPerHour = 10_000);
        var folder = Directory.CreateTempSubdirectory("lanesiege-forgot-").FullName;
        try
        {
            using var services = new ServerServices(server.Url, new FileCredentialStore(folder));
            var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
            // Rethrows an error the host reports, with the first exception kept as the inner one,
            // so a broken hook shows its cause.
            host.Error += e => throw new InvalidOperationException("hook failed", e);
            GameStart.Install(host, services, LocalResetLinks.For(server.Running));
            host.Prefs.SetInt(PrefKeys.SawTut, 0);
            GameScenes.RegisterAll(host);
            host.Scenes.LoadScene(LoginScene.BuildIndex);
            var login = await OpenedLogin(host);

            // A guest links an address: the game signs it out and it has no password it knows.
            login.PlayAsGuest();
            // The static instance can be present before its setup is done, so the probe also asks
            // for IsSetUp.
            var menu = await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m ? m : null);
            // Kept now because linking signs the guest out and CurrentUser becomes null; the last
            // assertion compares against it.
            var uid = services.Auth.CurrentUser!.UserId;
            var settings = menu.Object.GetComponent<MenuDBConnection>()!;
            settings.GetSignEmail("forgetful@mail.example");
            settings.GetEmailRpt("forgetful@mail.example");
            settings.CreateUserAsync();
            // Passing the old login makes the probe wait for a new component instead of accepting
            // the one used for the guest.
            login = await OpenedLogin(host, after: login);
            Assert.Null(services.Auth.CurrentUser);

            // "Forgot password?" with the linked address: no mail can leave this machine, so the page opens here.
            login.GetLoginUser("Forgetful@mail.example");
            // The address was linked with a small f and is typed here with a capital one, so the
            // request must find the account regardless of case.
            login.ForgotPassword();
            var link = await StepUntil(host, () => host.Platform.OpenedUrls.LastOrDefault(u => u.Contains("/reset-password#code=", StringComparison.Ordinal)));
            Assert.Equal(SignInService.ResetPageOpened, login.ErrM!.Content);
            Assert.Equal(login.NoticeColor, login.ErrM.Color);
            Assert.StartsWith(server.Url + "reset-password#code=", link, StringComparison.Ordinal);

            // What the browser does with the page.
            using var browser = new HttpClient();
            using var page = await browser.GetAsync(link);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
            Assert.Contains("Choose a new password", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            Assert.Contains("script-src 'self'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
            Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync(new Uri(server.Url, "reset-password.js"))).StatusCode);
            // The marker "#code=" is 6 characters long, so the slice starts right after it; a code
            // ending in "a%2Fb" would unescape to "a/b". An HTTP client does not send the
            // fragment, so the page request above carried no code and the posts below must.
            var code = Uri.UnescapeDataString(link[(link.IndexOf("#code=", StringComparison.Ordinal) + 6)..]);
            using var weak = await browser.PostAsync(new Uri(server.Url, "auth/resetPassword"), Json(code, "password"));
            Assert.Equal(HttpStatusCode.BadRequest, weak.StatusCode);
            // The same code is posted again, so the refusal of the weak password must not have
            // used it up.
            using var set = await browser.PostAsync(new Uri(server.Url, "auth/resetPassword"), Json(code, "remembered-at-last"));
            Assert.Equal(HttpStatusCode.OK, set.StatusCode);

            // Back in the game with the new password: the same account.
            (login.EmailI, login.PassI) = ("forgetful@mail.example", "remembered-at-last");
            login.LoginAsync();
            // The first menu's connection may still be the static instance, so only a different
            // one proves that the new login got through.
            await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m && m != menu ? m : null);
            Assert.Equal(uid, services.Auth.CurrentUser!.UserId);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_server_that_sends_mail_gets_the_link_to_the_player_by_mail_and_the_game_opens_nothing()
    {
        using var sink = new SmtpSink();
        await using var server = await LoopbackServer.StartAsync(o =>
        {
            o.SmtpHost = "127.0.0.1";
            o.SmtpPort = sink.Port;
            o.SmtpTls = false;
            o.SmtpFrom = "game@lanesiege.test";
        });
        // With an SMTP host set there is no local link source, so the game is installed with null
        // below.
        Assert.Null(LocalResetLinks.For(server.Running));
        var folder = Directory.CreateTempSubdirectory("lanesiege-forgot-").FullName;
        try
        {
            using var services = new ServerServices(server.Url, new FileCredentialStore(folder));
            await services.Auth.SignUpAsync("mailed@mail.example", "first-password");
            services.Auth.SignOut();
            var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
            GameStart.Install(host, services, LocalResetLinks.For(server.Running));
            GameScenes.RegisterAll(host);
            host.Scenes.LoadScene(LoginScene.BuildIndex);
            var login = await OpenedLogin(host);

            login.GetLoginUser("mailed@mail.example");
            login.ForgotPassword();
            // The host is not stepped while this waits, so the mail has to go out without further
            // frames; the notice on screen is then awaited with steps.
            var mail = await sink.NextAsync();
            await StepUntil(host, () => login.ErrM!.Content == SignInService.ResetMailSent ? login : null);
            Assert.Equal(login.NoticeColor, login.ErrM!.Color);
            Assert.Empty(host.Platform.OpenedUrls);
            Assert.Contains("To: mailed@mail.example", mail, StringComparison.Ordinal);
            Assert.Contains("From: game@lanesiege.test", mail, StringComparison.Ordinal);
            // Removing "=" plus line break joins the soft breaks of quoted-printable text, so a
            // link split as "reset-pass=" and "word" matches again. An equals sign encoded as
            // "=3D" still begins with the "=" that ends the expected text.
            Assert.Contains(server.Url + "reset-password#code=", mail.Replace("=\r\n", "", StringComparison.Ordinal), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static StringContent Json(string code, string password) =>
        new(System.Text.Json.JsonSerializer.Serialize(new { code, password }), System.Text.Encoding.UTF8, "application/json");

    /// <summary>
    /// A missing root, a missing component, authentication not yet started or the excluded login
    /// each give null, which keeps the polling going.
    /// </summary>
    private static Task<DBConnection> OpenedLogin(GameHost host, DBConnection? after = null) =>
        StepUntil(host, () => host.Scenes.ActiveScene.FindRoot("DBConnection")?.GetComponent<DBConnection>() is { AuthStarted: true } c && c != after ? c : null);

    /// <summary>
    /// Null from the probe means not yet, hence the class constraint. The scene moves on only when
    /// the host is stepped, so waiting for it without this helper would stall.
    /// </summary>
    private static Task<T> StepUntil<T>(GameHost host, Func<T?> probe) where T : class =>
        Poll.FindAsync(probe, "the scene", () => host.Step(), seconds: 30, pauseMs: 10);
}
