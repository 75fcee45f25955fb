using System.Diagnostics;
using System.Text.Json;
using LaneSiege.Services.Credentials;

namespace LaneSiege.Services.Auth;

/// <summary>
/// The session an auth client keeps in the credential store, so that a remembered user is signed in again at
/// the next start: the user and the refresh token, never the ID token.
/// </summary>
internal sealed class RememberedSession(ICredentialStore store)
{
    /// <summary>Stores the session's user and refresh token.</summary>
    public void Save(ClientSession session)
    {
        var stored = new StoredSession(session.User.UserId, session.User.Email, session.User.DisplayName, session.User.PhotoUrl, session.RefreshToken);
        try
        {
            store.Set(CredentialNames.AuthSession, AuthServerCalls.ToJson(stored, SessionJsonContext.Default.StoredSession));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Signing in still works; only the next start will not remember it.
            Debug.WriteLine("Auth session could not be stored: " + e.GetType().Name);
        }
    }

    /// <summary>The stored session; null when none is stored or it cannot be read.</summary>
    public StoredSession? Load()
    {
        var json = store.Get(CredentialNames.AuthSession);
        if (json is null)
            return null;
        try
        {
            var stored = JsonSerializer.Deserialize(json, SessionJsonContext.Default.StoredSession);
            return stored is { Uid.Length: > 0, RefreshToken.Length: > 0 } ? stored : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Forgets the stored session.</summary>
    public void Forget() => store.Delete(CredentialNames.AuthSession);
}
