using System.Collections;
using System.Diagnostics;
using LaneSiege.Engine;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Menu;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Availability;
using LaneSiege.Services.Credentials;

namespace LaneSiege.Game.Account;

/// <summary>
/// The login scene's controller: checks that this build is current, starts the services and signs the player
/// in by e-mail, a new e-mail account, guest play or the games service. Any signed-in user (also one the
/// service signs in again by itself) takes the player to the menu, once.
/// </summary>
public sealed class DBConnection : Behaviour
{
    public BuildSettings build = new();
    public Text? ErrM;
    public Button? LoginB;
    public Button? SignB;
    public InputField? IF1;
    public InputField? IF2;
    public InputField? IF3;
    public InputField? IF4;
    public string NameI = "";
    public string PassI = "";
    public string PassIrpt = "";
    public string EmailI = "";
    public bool IsSwitch;
    public Button? Switch;
    public Button? appleB;
    public Button? platformB;
    public Animator? AnimButton1;
    public Animator? AnimButton2;
    public Animator? AnimInput1;
    public Animator? AnimInput2;
    public Color4 color = new(0.25f, 0.5f, 0.85f, 1f);
    public Color4 color2 = new(0.3f, 0.65f, 0.35f, 1f);
    public Canvas? LoadingCanvas;
    public Widget? UpdateCanvas;
    public volatile string MSG = "";
    private int _isLogging;
    public readonly Dictionary<string, AuthUser?> userByAuth = new(StringComparer.Ordinal);

    /// <summary>The authentication service once started.</summary>
    public IAuthService? auth;

    private volatile int _availability = -1;
    private volatile bool _loadMenu;
    private volatile bool _nobodyRestored;

    /// <summary>Set once the menu scene load has started.</summary>
    public bool IsLogging => Volatile.Read(ref _isLogging) != 0;

    /// <summary>Whether the version check let the form go on.</summary>
    public bool VersionAccepted { get; private set; }

    /// <summary>Whether authentication has been started.</summary>
    public bool AuthStarted => auth is not null;

    private GameServices? Services => GameServices.Of(Host);

    private AccountSettings Settings => Services?.Settings ?? new AccountSettings();

    protected override void Start()
    {
        appleB?.SetActive(build.IsApple);
        platformB?.SetActive(!build.IsApple);
        StartRoutine(CheckVersion());
    }

    protected override void Update()
    {
        if (_availability >= 0)
        {
            var status = (ServiceStatus)_availability;
            _availability = -1;
            if (status == ServiceStatus.Available)
                InitAuth();
        }

        if (_loadMenu)
        {
            _loadMenu = false;
            Host.Scenes.LoadSceneAsync(LevelLoader.MenuScene);
        }

        if (_nobodyRestored)
        {
            _nobodyRestored = false;
            if (LoadingCanvas is not null && auth?.CurrentUser is null)
                LoadingCanvas.Enabled = false;
        }

        if (ErrM is not null)
            ErrM.Content = MSG;
    }

    protected override void OnDestroy()
    {
        if (auth is not null)
        {
            auth.UserChanged -= AuthStateChanged;
            auth.TokenChanged -= IdTokenChanged;
        }
    }

    private IEnumerator CheckVersion()
    {
        var request = Host.Web.Get(Settings.VersionUrl);
        yield return request;
        var text = request.Text;
        if (!string.Equals(text, build.Build_Version, StringComparison.Ordinal))
        {
            UpdateCanvas?.SetActive(true);
            yield break;
        }

        VersionAccepted = true;
        if (!Host.Prefs.HasKey(PrefKeys.IsLogged) && LoadingCanvas is not null)
            LoadingCanvas.Enabled = false;
        if (Services is not { } services)
            yield break;
        services.Games.Configure(requestServerAuthCode: true, forceRefresh: false);
        _ = AskAvailabilityAsync(services);
    }

    private async Task AskAvailabilityAsync(GameServices services) =>
        _availability = (int)await services.Availability.CheckAsync().ConfigureAwait(false);

    private void InitAuth()
    {
        if (Services is not { } services)
            return;
        auth = services.Auth;
        auth.UserChanged += AuthStateChanged;
        auth.TokenChanged += IdTokenChanged;
        _ = WatchRestoreAsync(auth);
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
        lock (userByAuth)
        {
            userByAuth.TryGetValue(NetworkManagerConnection.DefaultApp, out var remembered);
            if (Equals(current, remembered))
                return;
            userByAuth[NetworkManagerConnection.DefaultApp] = current;
        }

        if (current is not null)
            NameI = current.DisplayName;
    }

    private void IdTokenChanged(object? sender, EventArgs e)
    {
        if (!ReferenceEquals(sender, auth) || auth?.CurrentUser is null)
            return;
        auth.GetIdTokenAsync(false).ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
                return;
            Debug.WriteLine("ID token received");
            if (Interlocked.Exchange(ref _isLogging, 1) == 0)
                _loadMenu = true;
        }, TaskScheduler.Default);
    }

    /// <summary>Sets the e-mail value.</summary>
    public void GetLoginUser(string input) => EmailI = input;

    /// <summary>Sets the password value.</summary>
    public void GetLoginPass(string input) => PassI = input;

    /// <summary>Sets the repeated password value.</summary>
    public void GetLoginPassRPT(string input) => PassIrpt = input;

    /// <summary>Sets the name value.</summary>
    public void GetLoginEmail(string input) => NameI = input;

    /// <summary>The log-in button is usable once the name value and the password each have 8 characters.</summary>
    public void VerifyInputs()
    {
        if (LoginB is not null)
            LoginB.Interactable = NameI.Length >= 8 && PassI.Length >= 8;
    }

    /// <summary>Toggles login and sign-up mode; the switch then names the mode its next press leads to.</summary>
    public void SwitchToSign()
    {
        var wasLogin = !IsSwitch;
        if (Switch is not null)
        {
            Switch.Label.Content = wasLogin ? "Login" : "Sign Up";
            Switch.Color = wasLogin ? color : color2;
        }

        AnimInput1?.Play(wasLogin ? "OneInputMoveOut" : "OneInputMoveIn");
        AnimInput2?.Play(wasLogin ? "TwoInputMoveOut" : "TwoInputMoveIn");
        AnimButton1?.Play(wasLogin ? "ButtonFadeOut" : "ButtonFadeIn");
        AnimButton2?.Play(wasLogin ? "ButtonFadeIn" : "ButtonFadeOut");
        IF3?.SetActive(wasLogin);
        IF4?.SetActive(wasLogin);
        IsSwitch = !IsSwitch;
    }

    /// <summary>E-mail sign-in.</summary>
    public void LoginAsync()
    {
        if (auth is null || Services is not { } services)
            return;
        Host.Prefs.SetString(PrefKeys.User, EmailI);
        services.Credentials.Set(CredentialNames.Password, PassI);
        auth.SignInAsync(EmailI, PassI).ContinueWith(t => LogTaskCompletion(t, "SignIn"), TaskScheduler.Default);
    }

    /// <summary>Creates an e-mail account; its display name becomes the name value of the click.</summary>
    public void CreateUserAsync()
    {
        MSG = "";
        if (AuthMessages.SignUpCheck(NameI, PassI, PassIrpt, EmailI) is { } problem)
        {
            ErrPanelShow(problem);
            return;
        }

        if (auth is not { } service)
            return;
        var name = NameI;
        service.SignUpAsync(EmailI, PassI).ContinueWith(t =>
        {
            if (LogTaskCompletion(t, "SignUp") && service.CurrentUser is { } user)
                _ = service.UpdateProfileAsync(name, user.PhotoUrl);
        }, TaskScheduler.Default);
    }

    /// <summary>Creates and signs in a guest account with a random address and password.</summary>
    public void PlayAsGuest()
    {
        if (auth is null || Services is not { } services)
            return;
        var email = GuestAccount.Address(Settings.GuestEmailDomain);
        var password = GuestAccount.Password();
        Host.Prefs.SetString(PrefKeys.User, email);
        services.Credentials.Set(CredentialNames.Password, password);
        auth.SignUpAsync(email, password).ContinueWith(t => LogTaskCompletion(t, "Guest"), TaskScheduler.Default);
    }

    /// <summary>Signs in with the games service's account.</summary>
    public void SignInWithAuth()
    {
        if (auth is not { } service || Services is not { } services)
            return;
        _ = SignInWithGamesAsync(service, services);
    }

    /// <summary>The update panel's button: the store page of this build's platform.</summary>
    public void UpDateCurrentVersion() =>
        Host.Platform.OpenUrl(build.IsApple ? Settings.AppleStoreUrl : Settings.PlatformStoreUrl);

    public void ErrPanelShow(string msg) => MSG = msg;

    /// <summary>Result handling: false for a cancelled or failed request (a failure shows its auth error's message).</summary>
    public bool LogTaskCompletion(Task task, string operation)
    {
        var ok = AuthMessages.LogTaskCompletion(task, ErrPanelShow);
        if (!ok && !task.IsCanceled)
            Debug.WriteLine(operation + " failed");
        return ok;
    }

    /// <summary>The message of an authentication error code.</summary>
    public static string GetErrorMessage(int errorCode) => AuthMessages.GetErrorMessage(errorCode);

    // The code is single-use: a second sign-in with it only helps when the first did not go through.
    private async Task SignInWithGamesAsync(IAuthService service, GameServices services)
    {
        if (!await services.Games.AuthenticateAsync().ConfigureAwait(false))
            return;
        var code = services.Games.GetServerAuthCode();
        if (string.IsNullOrEmpty(code))
            return;
        var credential = AuthCredential.FromGamesCode(code);
        var first = service.SignInAsync(credential);
        try
        {
            await first.ConfigureAwait(false);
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
