using LaneSiege.Services.Ads;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Availability;
using LaneSiege.Services.Credentials;
using LaneSiege.Services.Database;
using LaneSiege.Services.Games;

namespace LaneSiege.Services;

/// <summary>
/// The outside services of one running game wired to one LaneSiege server: auth (restoring a remembered
/// session at once), database, games-service sign-in, credential store, availability check and local ads.
/// </summary>
public sealed class ServerServices : IDisposable
{
    private readonly HttpClient _http;
    private readonly HttpAuthClient _auth;

    /// <summary>Services on <paramref name="server"/> with secrets kept in <paramref name="credentials"/>.</summary>
    public ServerServices(Uri server, ICredentialStore credentials, AuthClientOptions? authOptions = null, LocalAdOptions? adOptions = null)
    {
        Server = WithTrailingSlash(server);
        _http = new HttpClient { BaseAddress = Server, Timeout = TimeSpan.FromSeconds(30) };
        Credentials = credentials;
        _auth = new HttpAuthClient(_http, credentials, authOptions);
        Database = new HttpRealtimeDatabase(_http, _auth);
        Games = new HttpGamesServiceClient(_http, credentials);
        Availability = new HttpServiceAvailability(_http);
        Ads = new LocalRewardedAds(adOptions);
    }

    /// <summary>Services on <paramref name="server"/> for a profile, its secrets in that profile's config folder.</summary>
    public static ServerServices ForProfile(Uri server, string profile) => new(server, FileCredentialStore.ForProfile(profile));

    /// <summary>The server's base address.</summary>
    public Uri Server { get; }

    public IAuthService Auth => _auth;

    public IRealtimeDatabase Database { get; }

    public IGamesService Games { get; }

    public ICredentialStore Credentials { get; }

    public IServiceAvailability Availability { get; }

    /// <summary>Local ads; the frame loop calls <see cref="LocalRewardedAds.Tick"/>.</summary>
    public LocalRewardedAds Ads { get; }

    /// <inheritdoc />
    public void Dispose()
    {
        _auth.Dispose();
        _http.Dispose();
    }

    private static Uri WithTrailingSlash(Uri uri) =>
        uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
}
