using System.Text.Json;
using LaneSiege.Engine;
using LaneSiege.Game.Account;
using LaneSiege.Game.Account.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Server;
using LaneSiege.Services;
using LaneSiege.Services.Credentials;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Game.Tests.Account;

/// <summary>The login and menu scenes against our real server on a loopback port.</summary>
public sealed class NewPlayerEndToEndTests : IAsyncLifetime
{
    private readonly string _data = Directory.CreateTempSubdirectory("lanesiege-menu-").FullName;
    private RunningServer? _server;

    public async Task InitializeAsync() => _server = await LaneSiegeServer.StartAsync(new ServerOptions
    {
        Urls = "http://127.0.0.1:0",
        DataDirectory = Path.Combine(_data, "server"),
        LogLevel = LogLevel.Warning,
        SignUpsPerAddressPerHour = 10_000,
    });

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task GuestPlayReachesTheMenuAndTheFirstStartWritesTheNewPlayerRecord()
    {
        using var services = new ServerServices(_server!.Url, new FileCredentialStore(Path.Combine(_data, "client")));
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
            Settings = new AccountSettings { VersionUrl = new Uri(_server.Url, "curver.php").AbsoluteUri },
        });
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(LoginScene.BuildIndex);

        var login = await StepUntil(host, () => host.Scenes.ActiveScene.FindRoot("DBConnection")?.GetComponent<DBConnection>() is { AuthStarted: true } c ? c : null);
        login.PlayAsGuest();
        var menu = await StepUntil(host, () => NetworkManagerConnection.instance is { IsSetUp: true } m ? m : null);

        var user = services.Auth.CurrentUser!;
        Assert.EndsWith("@" + new AccountSettings().GuestEmailDomain, user.Email, StringComparison.Ordinal);
        Assert.Equal(user.Email, host.Prefs.GetString(PrefKeys.User));
        Assert.False(string.IsNullOrEmpty(services.Credentials.Get(CredentialNames.Password)));
        Assert.Equal(MenuScene.BuildIndex, host.Scenes.ActiveScene.BuildIndex);

        var stored = await StepUntilAsync(host, async () =>
        {
            var snap = await services.Database.Child(DatabasePaths.Profile(user.UserId)).ReadAsync();
            return snap.Exists ? snap.GetRawJson() : null;
        });
        var record = ProfileJson.FromJson(stored)!;
        using var doc = JsonDocument.Parse(stored);
        Assert.Equal(13, doc.RootElement.EnumerateObject().Count());
        Assert.Equal((1000, 1, 0, 0, 0, 0, 0), (record.elo, record.lvl, record.exp, record.cur, record.rcur, record.cards, record.code));
        Assert.Equal(menu.GetPlayerUser()!.usernameID, record.usernameID);
        Assert.StartsWith("Guest_", record.username, StringComparison.Ordinal);
        Assert.Equal("$ 0", menu.Cur!.Content);
        Assert.Equal("1000", menu.Elo!.Content);
        Assert.Equal("0 / 40", menu.cardNeed!.Content);
        Assert.Equal(0f, menu.ExpI!.FillAmount);
        Assert.True(host.Prefs.HasKey(PrefKeys.SawTut));
        Assert.False(menu.EditButton!.Active);
        Assert.True(menu.PlatformLoginB!.Active);
        Assert.False(menu.ReddemB!.Active);

        // Signing out takes the menu back to the login scene.
        menu.Logout();
        await StepUntil(host, () => host.Scenes.ActiveScene.BuildIndex == LoginScene.BuildIndex ? host : null);
        Assert.False(host.Prefs.HasKey(PrefKeys.User));
        Assert.Null(services.Credentials.Get(CredentialNames.Password));
    }

    [Fact]
    public async Task AMenuWhoseServicesCannotBeReachedGoesBackToTheLoginScene()
    {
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
        var login = await StepUntil(host, () => host.Scenes.ActiveScene.FindRoot("DBConnection")?.GetComponent<DBConnection>());

        // There the version check fails too: only the update panel and its store link remain.
        await StepUntil(host, () => login.UpdateCanvas is { Active: true } ? login : null);
        Assert.False(login.AuthStarted);
        login.UpDateCurrentVersion();
        Assert.Equal(new AccountSettings().PlatformStoreUrl, Assert.Single(host.Platform.OpenedUrls));
    }

    private static Task<T> StepUntil<T>(GameHost host, Func<T?> probe) where T : class =>
        StepUntilAsync(host, () => Task.FromResult(probe()));

    private static async Task<T> StepUntilAsync<T>(GameHost host, Func<Task<T?>> probe) where T : class
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            if (await probe() is { } found)
                return found;
            await Task.Delay(10);
        }

        throw new TimeoutException("condition not reached in 30 s");
    }
}
