using System.Collections;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Account;
using LaneSiege.Game.Content;
using LaneSiege.Services.Auth;
using LaneSiege.Services.Availability;

namespace LaneSiege.Game.Menu;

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
    public Color4 ErrorColor = new(1f, 0.45f, 0.45f, 1f);
    public Color4 NoticeColor = new(0.55f, 0.85f, 1f, 1f);
    public Canvas? LoadingCanvas;
    public Widget? UpdateCanvas;
    private volatile int _availability = -1;
    private SignInService? _signIn;

    /// <summary>The sign-in requests and the watch that leads to the menu.</summary>
    public SignInService SignIn => _signIn ??= new SignInService(Host.Prefs, () => Services) { DisplayNameSeen = name => NameI = name };

    /// <summary>The form's message, shown in <see cref="ErrM"/>.</summary>
    public string MSG
    {
        get => SignIn.Message;
        set => SignIn.Message = value;
    }

    /// <summary>The authentication service once started.</summary>
    public IAuthService? auth => SignIn.Auth;

    public Dictionary<string, AuthUser?> userByAuth => SignIn.UserByAuth;

    /// <summary>Set once the menu scene load has started.</summary>
    public bool IsLogging => SignIn.IsLogging;

    /// <summary>Whether the version check let the form go on.</summary>
    public bool VersionAccepted { get; private set; }

    /// <summary>Whether authentication has been started.</summary>
    public bool AuthStarted => SignIn.Auth is not null;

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

        if (SignIn.TakeLoadMenu())
            Host.Scenes.LoadSceneAsync(LevelLoader.MenuScene);

        if (SignIn.TakeNobodyRestored() && LoadingCanvas is not null && auth?.CurrentUser is null)
            LoadingCanvas.Enabled = false;

        if (SignIn.TakePageToOpen() is { } page)
            Host.Platform.OpenUrl(page);

        if (ErrM is not null)
        {
            var message = MSG;
            ErrM.Content = message;
            // A sent reset mail is good news; in the error colour it read as a failure.
            ErrM.Color = SignInService.IsNotice(message) ? NoticeColor : ErrorColor;
        }
    }

    protected override void OnDestroy() => _signIn?.Detach();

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
        if (Services is { } services)
            SignIn.Attach(services.Auth);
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
    public void LoginAsync() => SignIn.SignIn(EmailI, PassI);

    /// <summary>Creates an e-mail account; its display name becomes the name value of the click.</summary>
    public void CreateUserAsync() => SignIn.SignUp(NameI, PassI, PassIrpt, EmailI);

    /// <summary>Creates and signs in a guest account with a random address and password.</summary>
    public void PlayAsGuest() => SignIn.PlayAsGuest();

    /// <summary>Signs in with the games service's account.</summary>
    public void SignInWithAuth() => SignIn.SignInWithGames();

    /// <summary>"Forgot password?": a reset mail to the typed address.</summary>
    public void ForgotPassword() => SignIn.ForgotPassword(EmailI);

    /// <summary>The update panel's button: the store page of this build's platform.</summary>
    public void UpDateCurrentVersion() =>
        Host.Platform.OpenUrl(build.IsApple ? Settings.AppleStoreUrl : Settings.PlatformStoreUrl);

    public void ErrPanelShow(string msg) => MSG = msg;

    /// <summary>Result handling: false for a cancelled or failed request (a failure shows its auth error's message).</summary>
    public bool LogTaskCompletion(Task task, string operation) => SignIn.LogTaskCompletion(task, operation);

    /// <summary>The message of an authentication error code.</summary>
    public static string GetErrorMessage(int errorCode) => AuthMessages.GetErrorMessage(errorCode);
}
