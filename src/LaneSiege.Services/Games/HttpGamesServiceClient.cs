using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using LaneSiege.Contract;
using LaneSiege.Contract.Auth;
using LaneSiege.Services.Credentials;
using LaneSiege.Services.Http;

namespace LaneSiege.Services.Games;

/// <summary>
/// Games-service sign-in for the desktop: this device has its own identity (an id and a secret, created once
/// and kept in the credential store); authenticating asks our server for a one-time code bound to it.
/// </summary>
public sealed class HttpGamesServiceClient : IGamesService
{
    private readonly HttpClient _http;
    private readonly ICredentialStore _store;
    private readonly object _gate = new();
    private bool _requestCode = true;
    private string _code = string.Empty;
    private bool _authenticated;
    private string _playerId = string.Empty;

    /// <summary>A client on <paramref name="http"/> (base address: the server) keeping the device identity in <paramref name="store"/>.</summary>
    public HttpGamesServiceClient(HttpClient http, ICredentialStore store)
    {
        _http = http;
        _store = store;
    }

    /// <inheritdoc />
    public bool IsAuthenticated
    {
        get
        {
            lock (_gate)
                return _authenticated;
        }
    }

    /// <inheritdoc />
    public string LocalPlayerId
    {
        get
        {
            lock (_gate)
                return _playerId;
        }
    }

    /// <inheritdoc />
    public void Configure(bool requestServerAuthCode, bool forceRefresh)
    {
        // Every authentication fetches a fresh single-use code, so there is nothing cached to force.
        lock (_gate)
            _requestCode = requestServerAuthCode;
    }

    /// <inheritdoc />
    public async Task<bool> AuthenticateAsync()
    {
        try
        {
            var (id, secret) = DeviceIdentity();
            var body = JsonSerializer.Serialize(new GamesCodeRequest(id, secret), ContractJsonContext.Default.GamesCodeRequest);
            var answer = await ServerHttp.SendAsync(_http, HttpMethod.Post, "auth/games/code", ServerHttp.Json(body), null).ConfigureAwait(false);
            var code = answer.IsSuccess ? JsonSerializer.Deserialize(answer.Body, ContractJsonContext.Default.GamesCodeResponse)?.Code : null;
            lock (_gate)
            {
                _authenticated = !string.IsNullOrEmpty(code);
                _playerId = _authenticated ? id : string.Empty;
                _code = _authenticated && _requestCode ? code! : string.Empty;
                return _authenticated;
            }
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.WriteLine("Games-service authentication failed: " + e.GetType().Name);
            lock (_gate)
            {
                _authenticated = false;
                _code = string.Empty;
            }
            return false;
        }
    }

    /// <inheritdoc />
    public string GetServerAuthCode()
    {
        lock (_gate)
            return _code;
    }

    private (string Id, string Secret) DeviceIdentity()
    {
        lock (_gate)
        {
            var id = _store.Get(CredentialNames.GamesDeviceId);
            var secret = _store.Get(CredentialNames.GamesDeviceSecret);
            if (string.IsNullOrEmpty(id) || string.IsNullOrEmpty(secret))
            {
                id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
                secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
                _store.Set(CredentialNames.GamesDeviceId, id);
                _store.Set(CredentialNames.GamesDeviceSecret, secret);
            }
            return (id, secret);
        }
    }
}
