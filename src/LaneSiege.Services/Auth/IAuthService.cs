namespace LaneSiege.Services.Auth;

/// <summary>
/// E-mail/password and games-service accounts. Operations complete on worker threads: callers store the
/// outcome and poll it from the frame loop. A failed operation faults its task with <see cref="AuthException"/>.
/// A remembered session is restored by itself at start; the events then report the user.
/// </summary>
public interface IAuthService
{
    /// <summary>The signed-in user, or null.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>
    /// Raised (on a worker thread, sender = this service) when the signed-in user changes: sign-in, sign-out,
    /// deletion, a restored session. A handler added after the start-up restore has finished is called once at once.
    /// </summary>
    event EventHandler? UserChanged;

    /// <summary>
    /// Raised (on a worker thread, sender = this service) when the ID token changes: sign-in, refresh, sign-out.
    /// A handler added after the start-up restore has finished is called once at once.
    /// </summary>
    event EventHandler? TokenChanged;

    /// <summary>Completes when the start-up restore of a remembered session has finished (successfully or not).</summary>
    Task Restored { get; }

    /// <summary>Signs in with an e-mail address and password.</summary>
    Task<AuthUser> SignInAsync(string email, string password);

    /// <summary>Signs in with a credential (e-mail/password or a games-service code).</summary>
    Task<AuthUser> SignInAsync(AuthCredential credential);

    /// <summary>Creates an e-mail account and signs it in.</summary>
    Task<AuthUser> SignUpAsync(string email, string password);

    /// <summary>The current ID token, refreshed first when it is close to expiry or when <paramref name="forceRefresh"/>.</summary>
    Task<string> GetIdTokenAsync(bool forceRefresh = false);

    /// <summary>Sets the signed-in user's display name and photo address.</summary>
    Task UpdateProfileAsync(string displayName, string photoUrl);

    /// <summary>Changes the signed-in user's e-mail address; the user id stays.</summary>
    Task ChangeEmailAsync(string newEmail);

    /// <summary>Asks the server to send a password-reset mail to <paramref name="email"/>.</summary>
    Task SendPasswordResetAsync(string email);

    /// <summary>Proves the signed-in user's identity again (before a deletion).</summary>
    Task ReauthenticateAsync(AuthCredential credential);

    /// <summary>Deletes the signed-in user's account and signs out.</summary>
    Task DeleteUserAsync();

    /// <summary>Signs out at once; the server is told in the background and the remembered session is forgotten.</summary>
    void SignOut();
}
