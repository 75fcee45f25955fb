using System.Diagnostics;
using LaneSiege.Engine.Storage;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Credentials;

namespace LaneSiege.Game.Account;

/// <summary>
/// The login scene's sign-in: e-mail sign-in, a new e-mail account, guest play and the games service, and
/// the watch that takes any signed-in user (also one the service signs in again by itself) to the menu,
/// once. Completions may run off the frame loop: they only leave a message or raise a flag that the login
/// controller takes on its frame update.
/// </summary>
public sealed class SignInService
{
    private readonly PreferenceStore _prefs;
    private readonly Func<GameServices?> _services;
    private int _isLogging;
    private volatile bool _loadMenu;
    private volatile bool _nobodyRestored;
    private volatile string _message = "";
    private volatile string? _pageToOpen;

    /// <param name="prefs">The device's preference store ("USER" is written at each sign-in).</param>
    /// <param name="services">The host's services, null on a bare host.</param>
    public SignInService(PreferenceStore prefs, Func<GameServices?> services)
    {
        _prefs = prefs;
        _services = services;
    }

    /// <summary>The authentication service once started.</summary>
    public IAuthService? Auth { get; private set; }

    /// <summary>The user last seen signed in, per authentication app.</summary>
    public Dictionary<string, AuthUser?> UserByAuth { get; } = new(StringComparer.Ordinal);

    /// <summary>The form's message: the last problem or service error, empty when there is none.</summary>
    public string Message
    {
        get => _message;
        set => _message = value;
    }

    /// <summary>Set once the menu scene load has been asked for.</summary>
    public bool IsLogging => Volatile.Read(ref _isLogging) != 0;

    /// <summary>Told the display name of each newly signed-in user.</summary>
    public Action<string> DisplayNameSeen { get; set; } = _ => { };

    private AccountSettings Settings => _services()?.Settings ?? new AccountSettings();

    /// <summary>Takes the service and watches its user and token.</summary>
    public void Attach(IAuthService auth)
    {
        Auth = auth;
        auth.UserChanged += AuthStateChanged;
        auth.TokenChanged += IdTokenChanged;
        _ = WatchRestoreAsync(auth);
    }

    public void Detach()
    {
        if (Auth is null)
            return;
        Auth.UserChanged -= AuthStateChanged;
        Auth.TokenChanged -= IdTokenChanged;
    }

    /// <summary>Whether the menu should load now (cleared by the call).</summary>
    public bool TakeLoadMenu()
    {
        if (!_loadMenu)
            return false;
        _loadMenu = false;
        return true;
    }

    /// <summary>Whether a remembered user could not be signed in again (cleared by the call).</summary>
    public bool TakeNobodyRestored()
    {
        if (!_nobodyRestored)
            return false;
        _nobodyRestored = false;
        return true;
    }

    /// <summary>E-mail sign-in; the address and password are remembered for this device.</summary>
    public void SignIn(string email, string password)
    {
        if (Auth is null || _services() is not { } services)
            return;
        _prefs.SetString(PrefKeys.User, email);
        services.Credentials.Set(CredentialNames.Password, password);
        Auth.SignInAsync(email, password).ContinueWith(t => LogTaskCompletion(t, "SignIn"), TaskScheduler.Default);
    }

    /// <summary>Creates an e-mail account whose display name becomes <paramref name="name"/>; a form problem is shown instead.</summary>
    public void SignUp(string name, string password, string repeat, string email)
    {
        Message = "";
        if (AuthMessages.SignUpCheck(name, password, repeat, email) is { } problem)
        {
            Message = problem;
            return;
        }

        if (Auth is not { } service)
            return;
        service.SignUpAsync(email, password).ContinueWith(t =>
        {
            if (LogTaskCompletion(t, "SignUp", password) && service.CurrentUser is { } user)
                _ = service.UpdateProfileAsync(name, user.PhotoUrl);
        }, TaskScheduler.Default);
    }

    /// <summary>The password fields now read <paramref name="password"/> and <paramref name="repeated"/>: a message
    /// about the password follows what is typed (a weak one says what is still missing, a settled one goes).</summary>
    public void PasswordEdited(string password, string repeated) =>
        Message = AuthMessages.AfterPasswordEdit(Message, password, repeated);

    /// <summary>Creates and signs in a guest account with a random address and password.</summary>
    public void PlayAsGuest()
    {
        if (Auth is null || _services() is not { } services)
            return;
        var email = GuestAccount.Address(Settings.GuestEmailDomain);
        var password = GuestAccount.Password();
        _prefs.SetString(PrefKeys.User, email);
        services.Credentials.Set(CredentialNames.Password, password);
        Auth.SignUpAsync(email, password).ContinueWith(t => LogTaskCompletion(t, "Guest"), TaskScheduler.Default);
    }

    /// <summary>The message once a reset mail was asked for; the same whether or not the address has an account.</summary>
    public const string ResetMailSent = "Reset link sent, if this address has an account.";

    /// <summary>The message once the game opened the reset page itself.</summary>
    public const string ResetPageOpened = "Set your new password in the browser page.";

    /// <summary>Whether a form message reports something done rather than a problem.</summary>
    public static bool IsNotice(string message) => message is ResetMailSent or ResetPageOpened;

    /// <summary>
    /// "Forgot password?": asks for a reset mail to the typed address. On a server inside this program whose mail
    /// cannot leave the machine, the game opens the mail's page itself (<see cref="TakePageToOpen"/>).
    /// </summary>
    public void ForgotPassword(string email)
    {
        Message = "";
        if (string.IsNullOrWhiteSpace(email))
        {
            Message = AuthMessages.EmailRequired;
            return;
        }

        if (Auth is not { } service)
            return;
        var link = _services()?.ExpectLocalResetLink?.Invoke(email.Trim());
        _ = ForgotPasswordAsync(service, email.Trim(), link);
    }

    /// <summary>A page the game should open in the browser now, or null (cleared by the call).</summary>
    public string? TakePageToOpen() => Interlocked.Exchange(ref _pageToOpen, null);

    private async Task ForgotPasswordAsync(IAuthService service, string email, Task<string?>? localLink)
    {
        var sent = service.SendPasswordResetAsync(email);
        try
        {
            await sent.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Shown below.
        }

        if (!LogTaskCompletion(sent, "PasswordReset"))
            return;
        var link = localLink is null ? null : await localLink.ConfigureAwait(false);
        if (link is null)
        {
            Message = ResetMailSent;
            return;
        }

        _pageToOpen = link;
        Message = ResetPageOpened;
    }

    /// <summary>Signs in with the games service's account.</summary>
    public void SignInWithGames()
    {
        if (Auth is not { } service || _services() is not { } services)
            return;
        _ = SignInWithGamesAsync(service, services);
    }

    /// <summary>Result handling: false for a cancelled or failed request (a failure shows its auth error's message).</summary>
    public bool LogTaskCompletion(Task task, string operation) => LogTaskCompletion(task, operation, null);

    // A weak password refused by the service is told what it misses, from the password that was sent.
    private bool LogTaskCompletion(Task task, string operation, string? password)
    {
        var ok = AuthMessages.LogTaskCompletion(task, m =>
            Message = password is not null && m == AuthMessages.WeakPassword ? AuthMessages.Weak(password) ?? m : m);
        if (!ok && !task.IsCanceled)
            Debug.WriteLine(operation + " failed");
        return ok;
    }

    // A remembered user the service could not sign in again would leave the cover up for good: the form comes back.
    private async Task WatchRestoreAsync(IAuthService service)
    {
        try
        {
            await service.Restored.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Finished all the same.
        }

        if (service.CurrentUser is null)
            _nobodyRestored = true;
    }

    private void AuthStateChanged(object? sender, EventArgs e)
    {
        if (sender is not IAuthService service)
            return;
        var current = service.CurrentUser;
        lock (UserByAuth)
        {
            UserByAuth.TryGetValue(AccountSession.DefaultApp, out var remembered);
            if (Equals(current, remembered))
                return;
            UserByAuth[AccountSession.DefaultApp] = current;
        }

        if (current is not null)
            DisplayNameSeen(current.DisplayName);
    }

    private void IdTokenChanged(object? sender, EventArgs e)
    {
        if (!ReferenceEquals(sender, Auth) || Auth?.CurrentUser is null)
            return;
        Auth.GetIdTokenAsync(false).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
                return;
            Debug.WriteLine("ID token received");
            if (Interlocked.Exchange(ref _isLogging, 1) == 0)
                _loadMenu = true;
        }, TaskScheduler.Default);
    }

    // The code is single-use: a second sign-in with it only helps when the first did not go through.
    private async Task SignInWithGamesAsync(IAuthService service, GameServices services)
    {
        if (!await services.Games.AuthenticateAsync().ConfigureAwait(false))
            return;
        var code = services.Games.GetServerAuthCode();
        if (string.IsNullOrEmpty(code))
            return;
        var credential = AuthCredential.FromGamesCode(code);
        try
        {
            await service.SignInAsync(credential).ConfigureAwait(false);
            return;
        }
        catch (Exception)
        {
            // Examined through the second request.
        }

        var second = service.SignInAsync(credential);
        try
        {
            await second.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Shown by the result handling below.
        }

        LogTaskCompletion(second, "GamesSignIn");
    }
}
