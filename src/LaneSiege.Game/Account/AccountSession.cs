using LaneSiege.Contract.Auth;
using LaneSiege.Engine.Storage;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Credentials;
using LaneSiege.Services.Database;

namespace LaneSiege.Game.Account;

/// <summary>
/// The menu's account operations on the authentication service: the watch of the signed-in user (a user
/// that goes away means back to the login scene), the e-mail change with its forced sign-out countdown,
/// sign-out, and the switch to a platform account. Service completions only raise flags that the menu
/// controller polls on the frame loop.
/// </summary>
public sealed class AccountSession
{
    /// <summary>Name under which the signed-in user is remembered per authentication app.</summary>
    public const string DefaultApp = "[DEFAULT]";

    /// <summary>Seconds of the forced sign-out countdown.</summary>
    public const int SignOutSeconds = 5;

    private readonly PreferenceStore _prefs;
    private readonly Func<GameServices?> _services;
    private volatile bool _toLogin;
    private volatile bool _mailChanged;

    /// <param name="prefs">The device's preference store (deleted whole at sign-out).</param>
    /// <param name="services">The host's services, null on a bare host.</param>
    public AccountSession(PreferenceStore prefs, Func<GameServices?> services)
    {
        _prefs = prefs;
        _services = services;
    }

    /// <summary>The authentication service, once attached.</summary>
    public IAuthService? Auth { get; private set; }

    /// <summary>The user last seen signed in, per authentication app.</summary>
    public Dictionary<string, AuthUser?> UserByAuth { get; } = new(StringComparer.Ordinal);

    /// <summary>The address of the last e-mail change.</summary>
    public string ChangedEmail { get; private set; } = "";

    /// <summary>Seconds left on the forced sign-out countdown.</summary>
    public int DisconnectTimer { get; private set; } = SignOutSeconds;

    /// <summary>The signed-in user's id, empty when nobody is signed in.</summary>
    public string UserId => Auth?.CurrentUser?.UserId ?? "";

    /// <summary>The signed-in user went away: the menu goes back to the login scene.</summary>
    public bool ToLogin => _toLogin;

    /// <summary>Asks for the login scene (services unavailable).</summary>
    public void RequestLogin() => _toLogin = true;

    /// <summary>Takes the service and starts watching its signed-in user.</summary>
    public void Attach(IAuthService auth)
    {
        Auth = auth;
        auth.UserChanged += AuthStateChanged;
    }

    /// <summary>Stops watching and drops the service.</summary>
    public void Detach()
    {
        if (Auth is not null)
            Auth.UserChanged -= AuthStateChanged;
        Auth = null;
    }

    /// <summary>The watch of the signed-in user: one that goes away sends the menu to the login scene.</summary>
    public void AuthStateChanged(object? sender, EventArgs eventArgs)
    {
        if (sender is not IAuthService service || !ReferenceEquals(service, Auth))
            return;
        var current = service.CurrentUser;
        lock (UserByAuth)
        {
            UserByAuth.TryGetValue(DefaultApp, out var remembered);
            if (Equals(current, remembered))
                return;
            if (remembered is not null && current is null)
                _toLogin = true;
            UserByAuth[DefaultApp] = current;
        }
    }

    /// <summary>Changes the account's e-mail address; success sends a password-reset mail and raises the mail flag.</summary>
    public void ChangeEmail(string email)
    {
        if (Auth is null)
            return;
        ChangedEmail = email;
        ChangeEmailAsync(Auth, email).ContinueWith(EmailChanged, TaskScheduler.Default);
    }

    // The server takes an address change only from a sign-in of the last few minutes: an older session proves
    // itself again with the stored password, then asks once more.
    private async Task ChangeEmailAsync(IAuthService auth, string email)
    {
        try
        {
            await auth.ChangeEmailAsync(email).ConfigureAwait(false);
        }
        catch (AuthException e) when (e.ErrorCode == AuthErrorCode.RequiresRecentLogin)
        {
            await Reauthenticate().ConfigureAwait(false);
            await auth.ChangeEmailAsync(email).ConfigureAwait(false);
        }
    }

    /// <summary>Completion of the e-mail change: a reset mail so the player can choose a password, then the forced sign-out.</summary>
    public void EmailChanged(Task authTask)
    {
        if (!AuthMessages.LogTaskCompletion(authTask, null))
            return;
        _ = Auth?.SendPasswordResetAsync(ChangedEmail);
        _mailChanged = true;
    }

    /// <summary>Whether the e-mail changed since the last call (the flag is cleared).</summary>
    public bool TakeMailChanged()
    {
        if (!_mailChanged)
            return false;
        _mailChanged = false;
        return true;
    }

    /// <summary>One second of the forced sign-out countdown; answers whether it goes on.</summary>
    public bool CountDown()
    {
        if (DisconnectTimer <= 0)
            return false;
        DisconnectTimer--;
        return true;
    }

    /// <summary>Re-authenticates the current user with the stored password, when there is one.</summary>
    public Task Reauthenticate()
    {
        var password = _services()?.Credentials.Get(CredentialNames.Password);
        if (Auth?.CurrentUser is not { } user || string.IsNullOrEmpty(password))
            return Task.CompletedTask;
        return Auth.ReauthenticateAsync(AuthCredential.FromEmail(user.Email, password));
    }

    /// <summary>Deletes the signed-in user; a session too old for it proves itself again with the stored password first.</summary>
    public async Task DeleteUser()
    {
        if (Auth?.CurrentUser is null)
            return;
        try
        {
            await Auth.DeleteUserAsync().ConfigureAwait(false);
        }
        catch (AuthException e) when (e.ErrorCode == AuthErrorCode.RequiresRecentLogin)
        {
            await Reauthenticate().ConfigureAwait(false);
            await Auth.DeleteUserAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Deletes every preference key and the stored password, and signs out.</summary>
    public void SignOut()
    {
        DeleteLocalState();
        Auth?.SignOut();
    }

    /// <summary>
    /// Switches to a platform account: the old user and its profile are removed, then the games service
    /// signs in. <paramref name="carry"/> saves this device's progress first (after the local state is gone).
    /// </summary>
    public Task SwitchToPlatform(IDbRef? profile, Action? carry)
    {
        var services = _services();
        var reauth = Reauthenticate();
        DeleteLocalState();
        carry?.Invoke();
        return SwitchAsync(services, reauth, profile);
    }

    private void DeleteLocalState()
    {
        _prefs.DeleteAll();
        _services()?.Credentials.Delete(CredentialNames.Password);
    }

    // Each request is sent after the one before has been answered, so the removal and the deletion still
    // carry the old user's token; none of their outcomes is examined.
    private async Task SwitchAsync(GameServices? services, Task reauth, IDbRef? profile)
    {
        await Quietly(reauth);
        if (profile is not null)
            await Quietly(profile.RemoveAsync());
        await Quietly(DeleteUser());
        services?.Auth.SignOut();
        if (services is null || !await services.Games.AuthenticateAsync().ConfigureAwait(false))
            return;
        var code = services.Games.GetServerAuthCode();
        if (string.IsNullOrEmpty(code))
            return;
        var credential = AuthCredential.FromGamesCode(code);
        if (!await Quietly(services.Auth.SignInAsync(credential)))
            await Quietly(services.Auth.SignInAsync(credential));
    }

    private static async Task<bool> Quietly(Task task)
    {
        try
        {
            await task.ConfigureAwait(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
