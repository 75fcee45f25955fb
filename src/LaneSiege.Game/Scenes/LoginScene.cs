using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Account;
using LaneSiege.Game.Menu;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The login scene (build index 0): the sign-in controller with its form (log in, sign up, guest play, the
/// games-service button), the update panel of an outdated build and the cover while a remembered user is
/// signed in again.
/// </summary>
public static class LoginScene
{
    public const int BuildIndex = LevelLoader.LoginScene;
    public const string Name = "Login";

    // Rows of the form: login mode uses the first two, sign-up mode all four.
    private static readonly Vector2 FieldSize = new(420, 52);

    /// <summary>Registers the scene with the host under its build index.</summary>
    public static void Register(GameHost host) => host.Scenes.Register(BuildIndex, Name, Build);

    /// <summary>Builds the scene's objects into a scene being loaded.</summary>
    public static void Build(Scene scene)
    {
        GameHost host = scene.Host;
        UiKit.Camera(scene, UiKit.Backdrop);
        Canvas canvas = UiKit.Canvas(scene, "LoginCanvas", 0);
        Widget root = canvas.Root;
        root.Add(new Panel("Backdrop") { Color = new Color4(0.1f, 0.14f, 0.22f, 1f), Sprite = SpriteNames.Gradient });
        root.Add(UiKit.Label("Title", "LANESIEGE", 72, Anchors.Top, new Vector2(0, 40), new Vector2(900, 90))).Color = UiKit.Gold;
        root.Add(UiKit.Label("Subtitle", "Attack. Defend. Climb the ladder.", 24, Anchors.Top, new Vector2(0, 128), new Vector2(900, 34))).Color = new Color4(0.8f, 0.85f, 0.95f, 1f);

        Panel form = root.Add(UiKit.Panel("Form", UiKit.Box, RectLayout.Fixed(Anchors.Top, new Vector2(0, 180), new Vector2(500, 500))));
        InputField if3 = form.Add(UiKit.Field("IF3", "Username", Anchors.Top, Row(0), FieldSize));
        InputField if1 = form.Add(UiKit.Field("IF1", "E-Mail", Anchors.Top, Row(0), FieldSize));
        InputField if2 = form.Add(UiKit.Field("IF2", "Password", Anchors.Top, Row(1), FieldSize, password: true));
        InputField if4 = form.Add(UiKit.Field("IF4", "Repeat password", Anchors.Top, Row(3), FieldSize, password: true));
        if3.Active = false;
        if4.Active = false;
        Text errM = form.Add(UiKit.Label("ErrM", "", 20, Anchors.Top, new Vector2(0, 292), new Vector2(460, 28)));
        errM.Color = UiKit.Error;
        Button login = form.Add(UiKit.Button("LoginB", "LOG IN", UiKit.Primary, Anchors.Top, new Vector2(0, 172), new Vector2(420, 56), 26));
        login.Interactable = false;
        // Login mode only, like the log-in button.
        Button forgot = form.Add(UiKit.Button("ForgotB", "Forgot password?", UiKit.Quiet, Anchors.Top, new Vector2(0, 256), new Vector2(240, 32), 18));
        Button sign = form.Add(UiKit.Button("SignB", "CREATE ACCOUNT", UiKit.Good, Anchors.Top, new Vector2(0, 326), new Vector2(420, 56), 26));
        sign.Active = false;
        Button guest = form.Add(UiKit.Button("GuestB", "PLAY AS GUEST", UiKit.Warn, Anchors.Top, new Vector2(-106, 396), new Vector2(208, 48), 20));
        Button platform = form.Add(UiKit.Button("platformB", "GAMES ACCOUNT", UiKit.Quiet, Anchors.Top, new Vector2(106, 396), new Vector2(208, 48), 20));
        Button apple = form.Add(UiKit.Button("appleB", "GAMES ACCOUNT", UiKit.Quiet, Anchors.Top, new Vector2(106, 396), new Vector2(208, 48), 20));
        apple.Active = false;
        Button switchB = form.Add(UiKit.Button("Switch", "Sign Up", UiKit.Primary, Anchors.Top, new Vector2(0, 452), new Vector2(200, 36), 18));

        // The cover while a remembered user is signed in again.
        Canvas loading = UiKit.Canvas(scene, "LoadingCanvas", 20);
        loading.Root.Add(new Panel("Cover") { Color = new Color4(0.05f, 0.07f, 0.1f, 0.96f) });
        loading.Root.Add(UiKit.Label("LoadingText", "Signing in…", 40, Anchors.Center, Vector2.Zero, new Vector2(600, 60)));

        // The update panel of an outdated build, above the cover.
        Canvas updateCanvas = UiKit.Canvas(scene, "UpdateCanvas", 30);
        Panel update = UiKit.Modal(updateCanvas.Root, "UpdateCanvas", new Vector2(620, 280), out Panel updateBox);
        updateBox.Add(UiKit.Label("UpdateTitle", "Update required", 40, Anchors.Top, new Vector2(0, 28), new Vector2(580, 56)));
        updateBox.Add(UiKit.Label("UpdateText", "A newer version of the game is out. Please update to play.", 22, Anchors.Top, new Vector2(0, 100), new Vector2(580, 34)));
        Button updateB = updateBox.Add(UiKit.Button("UpdateB", "UPDATE", UiKit.Good, Anchors.Bottom, new Vector2(0, -28), new Vector2(240, 60), 26));

        var obj = new SceneObject("DBConnection");
        DBConnection c = obj.AddComponent<DBConnection>();
        c.build = GameServices.Of(host)?.Build ?? c.build;
        c.ErrM = errM;
        c.LoginB = login;
        c.SignB = sign;
        c.IF1 = if1;
        c.IF2 = if2;
        c.IF3 = if3;
        c.IF4 = if4;
        c.Switch = switchB;
        c.appleB = apple;
        c.platformB = platform;
        c.LoadingCanvas = loading;
        c.UpdateCanvas = update;
        c.AnimButton1 = Animated(obj, "AnimLoginB", s => login.Active = forgot.Active = s != "ButtonFadeOut");
        c.AnimButton2 = Animated(obj, "AnimSignB", s => sign.Active = s != "ButtonFadeOut");
        c.AnimInput1 = Animated(obj, "AnimIF1", s => Move(if1, s == "OneInputMoveOut" ? 1 : 0));
        c.AnimInput2 = Animated(obj, "AnimIF2", s => Move(if2, s == "TwoInputMoveOut" ? 2 : 1));
        c.color = UiKit.Primary;
        c.color2 = UiKit.Good;
        c.ErrorColor = UiKit.Error;
        c.NoticeColor = UiKit.Diamond;
        // The form opens in login mode: the switch names the sign-up mode in the colour it has after a switch back.
        switchB.Color = c.color2;

        // The e-mail field also gives the name value in login mode, where the log-in button checks it.
        if1.ValueChanged += v =>
        {
            c.GetLoginUser(v);
            if (!c.IsSwitch)
                c.GetLoginEmail(v);
            c.VerifyInputs();
        };
        if2.ValueChanged += v =>
        {
            c.GetLoginPass(v);
            c.VerifyInputs();
            c.SignIn.PasswordEdited(c.PassI, c.PassIrpt);
        };
        if3.ValueChanged += c.GetLoginEmail;
        if4.ValueChanged += v =>
        {
            c.GetLoginPassRPT(v);
            c.SignIn.PasswordEdited(c.PassI, c.PassIrpt);
        };
        if2.Submitted += _ =>
        {
            if (!c.IsSwitch && login.Interactable)
                c.LoginAsync();
        };
        // The top field of either form takes the typing at once.
        obj.AddComponent<FocusOnOpen>().Add(if1, if1).Add(if3, if3);
        UiKit.Submits(if4, sign);
        switchB.Clicked += () =>
        {
            c.SwitchToSign();
            if (!c.IsSwitch)
                host.Ui.Focus(if1);
            c.GetLoginEmail(c.IsSwitch ? if3.Text : if1.Text);
            c.VerifyInputs();
        };
        login.Clicked += c.LoginAsync;
        ControlHint.Attach(obj, login, () => c.IsSwitch ? "" : HintTexts.LogIn(c.NameI.Length, c.PassI.Length));
        sign.Clicked += c.CreateUserAsync;
        forgot.Clicked += c.ForgotPassword;
        guest.Clicked += c.PlayAsGuest;
        platform.Clicked += c.SignInWithAuth;
        apple.Clicked += c.SignInWithAuth;
        updateB.Clicked += c.UpDateCurrentVersion;
        scene.Add(obj);
    }

    private static Vector2 Row(int row) => new(0, 36 + (row * 64));

    private static void Move(InputField field, int row) => field.Layout = RectLayout.Fixed(Anchors.Top, Row(row), FieldSize);

    // The form's animations: each state moves or shows its widget.
    private static Animator Animated(SceneObject parent, string name, Action<string> apply)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        Animator animator = obj.AddComponent<Animator>();
        animator.StateChanged += apply;
        return animator;
    }
}
