/*
 * Checks the rules behind the sign-in form: the version check, the input and password messages,
 * the mode switch, the error texts and the making of guest accounts. Some tests call AuthMessages,
 * GuestAccount or AccountSettings directly; others drive a DBConnection on a host from MenuHost.
 * For the form tests, GameScenesFor must load the login scene before LoginController can find the
 * component.
 */
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Tests.Menu;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Game.Tests.Account;

public class SignInFormTests
{
    /// <summary>
    /// The comparison is exact: a trailing line break or a leading space is enough to refuse the
    /// version. A null body stands for a failed request, which is refused too.
    /// </summary>
    [Theory]
    [InlineData("1.0", "1.0", true)]
    [InlineData("1.0\n", "1.0", false)]
    [InlineData(" 1.0", "1.0", false)]
    [InlineData("1.1", "1.0", false)]
    [InlineData(null, "1.0", false)]
    public async Task Version_text_must_equal_the_build_version_exactly(string? body, string version, bool accepted)
    {
        // The delegate replaces the version request, with either the given text or a failed task.
        var host = MenuHost.Create((_, _) => body is null ? Task.FromException<string>(new HttpRequestException("down")) : Task.FromResult(body));
        var obj = new LaneSiege.Engine.Objects.SceneObject("DBConnection");
        var login = obj.AddComponent<DBConnection>();
        // Version and panel are set before the object joins the host, so the component has them
        // when its check begins. No scene is loaded here, hence the bare widget.
        login.build.Build_Version = version;
        login.UpdateCanvas = new Widget("UpdateCanvas") { Active = false };
        host.Add(obj);
        // Ends on either outcome, so a wrong one fails at the asserts below and not as a timeout.
        await Poll.UntilAsync(() => login.VersionAccepted || login.UpdateCanvas.Active, "the version check", () => host.Step());

        Assert.Equal(accepted, login.VersionAccepted);
        Assert.Equal(!accepted, login.UpdateCanvas.Active);
    }

    /// <summary>
    /// Both lengths must reach eight: 7 and 12 fails on the name, 8 and 7 on the password, and 8
    /// and 8 is the smallest pair that passes.
    /// </summary>
    [Theory]
    [InlineData(7, 12, false)]
    [InlineData(8, 8, true)]
    [InlineData(8, 7, false)]
    [InlineData(0, 0, false)]
    public void Log_in_button_needs_eight_characters_of_name_and_password(int name, int password, bool interactable)
    {
        var host = MenuHost.Create();
        GameScenesFor(host);
        var login = LoginController(host);
        // Despite their names, these two methods take the typed text in. VerifyInputs then works
        // out the button state without a frame.
        login.GetLoginEmail(new string('n', name));
        login.GetLoginPass(new string('p', password));
        login.VerifyInputs();
        Assert.Equal(interactable, login.LoginB!.Interactable);
    }

    /// <summary>
    /// The order is user name, password, repeated password, e-mail. The "pw1" and "pw2" row also
    /// lacks an address, yet reports the mismatch, because that check comes first.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", "Username is required")]
    [InlineData("", "pw", "pw", "a@b.c", "Username is required")]
    [InlineData("name", "", "", "a@b.c", "Password is required")]
    [InlineData("name", "pw1", "pw2", "", "Password are incorrect")]
    [InlineData("name", "pw", "pw", "", "E-Mail is required")]
    [InlineData("name", "pw", "pw", "a@b.c", null)]
    public void Sign_up_checks_stop_at_the_first_failure(string name, string password, string repeated, string email, string? message)
    {
        Assert.Equal(message, AuthMessages.SignUpCheck(name, password, repeated, email));
        var host = MenuHost.Create();
        GameScenesFor(host);
        var login = LoginController(host);
        (login.NameI, login.PassI, login.PassIrpt, login.EmailI) = (name, password, repeated, email);
        // The same input goes through the form, where the message must reach the label within one
        // frame. A null result leaves the label empty.
        login.CreateUserAsync();
        host.Step();
        Assert.Equal(message ?? "", login.ErrM!.Content);
    }

    /// <summary>
    /// An empty address is reported before a mismatch, and null means that both checks passed.
    /// </summary>
    [Theory]
    [InlineData("", "", "E-Mail is required")]
    [InlineData("a@b.c", "a@b.d", "E-Mails are incorrect")]
    [InlineData("a@b.c", "a@b.c", null)]
    public void Link_panel_checks(string email, string repeated, string? message) =>
        Assert.Equal(message, AuthMessages.LinkCheck(email, repeated));

    [Fact]
    public void Mode_switch_names_the_next_mode_and_shows_the_sign_up_fields()
    {
        var host = MenuHost.Create();
        GameScenesFor(host);
        var login = LoginController(host);
        // Before any switch the button already looks as it does after a switch back to login mode.
        Assert.Equal(("Sign Up", login.color2), (login.Switch!.Label.Content, login.Switch.Color));
        // The button names the mode that the next click leads to, so it reads "Login" while the
        // sign-up fields are shown.
        login.SwitchToSign();
        Assert.True(login.IsSwitch);
        Assert.Equal("Login", login.Switch!.Label.Content);
        Assert.Equal(login.color, login.Switch.Color);
        Assert.True(login.IF3!.Active && login.IF4!.Active);
        Assert.Equal("ButtonFadeIn", login.AnimButton2!.CurrentState);
        Assert.Equal("OneInputMoveOut", login.AnimInput1!.CurrentState);
        login.SwitchToSign();
        Assert.False(login.IsSwitch);
        Assert.Equal("Sign Up", login.Switch.Label.Content);
        Assert.Equal(login.color2, login.Switch.Color);
        Assert.False(login.IF3.Active || login.IF4.Active);
        Assert.Equal("ButtonFadeIn", login.AnimButton1!.CurrentState);
    }

    /// <summary>
    /// A code without its own text, such as 1 or 999, falls back to the general message. Code 23
    /// gives the bare weak-password text, which AfterPasswordEdit can extend with what is missing.
    /// </summary>
    [Theory]
    [InlineData(6, "1")]
    [InlineData(8, "E-Mail already in use")]
    [InlineData(11, "E-Mail is invalid")]
    [InlineData(12, "Password is wrong")]
    [InlineData(23, "Password is WEAK")]
    [InlineData(37, "E-Mail is required")]
    [InlineData(38, "Password is required")]
    [InlineData(1, "An error occurred")]
    [InlineData(999, "An error occurred")]
    public void Auth_error_codes_map_to_their_messages(int code, string message) =>
        Assert.Equal(message, DBConnection.GetErrorMessage(code));

    /// <summary>
    /// The message on show decides which rule is applied to the new text. A weak-password message
    /// is worked out again ("abc" has 3 of 8, so 5 more), a missing or mismatched password keeps
    /// its message until mended, "wrong" goes at the next edit, and an e-mail message stays.
    /// </summary>
    [Theory]
    [InlineData("Password is WEAK", "abc", "", "Password is WEAK: use 8+ characters (5 more)")]
    [InlineData("Password is WEAK: use 8+ characters (5 more)", "abcdefg", "", "Password is WEAK: use 8+ characters (1 more)")]
    [InlineData("Password is WEAK: use 8+ characters (1 more)", "password1", "", "Password is WEAK: too common, choose another")]
    [InlineData("Password is WEAK: too common, choose another", "password1!x", "", "")]
    // Code points, as the server counts them: seven emoji are seven characters.
    [InlineData("Password is WEAK", "\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", "", "Password is WEAK: use 8+ characters (1 more)")]
    [InlineData("Password is wrong", "secret-pasS", "", "")]
    [InlineData("Password is required", "", "", "Password is required")]
    [InlineData("Password is required", "s", "", "")]
    [InlineData("Password are incorrect", "secret-pass", "secret-pas", "Password are incorrect")]
    [InlineData("Password are incorrect", "secret-pass", "secret-pass", "")]
    [InlineData("E-Mail already in use", "secret-pass", "", "E-Mail already in use")]
    public void A_password_message_follows_the_typing(string shown, string password, string repeated, string after) =>
        Assert.Equal(after, AuthMessages.AfterPasswordEdit(shown, password, repeated));

    [Fact]
    public void Result_handling_shows_the_last_auth_error_and_nothing_for_a_cancel()
    {
        var shown = new List<string>();
        // The task wraps this AggregateException in another one, so the handler has to look
        // through both levels. The exception in the middle is no AuthException and adds no
        // message.
        var failed = Task.FromException(new AggregateException(
            new LaneSiege.Services.Auth.AuthException(12, "wrong"), new InvalidOperationException(), new LaneSiege.Services.Auth.AuthException(8, "used")));
        Assert.False(AuthMessages.LogTaskCompletion(failed, shown.Add));
        // The callback runs once for each auth error, in order, so a label that is overwritten
        // each time ends with the last one.
        Assert.Equal(new[] { "Password is wrong", "E-Mail already in use" }, shown);
        // Emptied so that the final assert covers just the cancelled and the completed task. The
        // cancelled one returns false but reports nothing.
        shown.Clear();
        Assert.False(AuthMessages.LogTaskCompletion(Task.FromCanceled(new CancellationToken(true)), shown.Add));
        Assert.True(AuthMessages.LogTaskCompletion(Task.CompletedTask, shown.Add));
        Assert.Empty(shown);
    }

    [Fact]
    public void Guest_address_uses_seven_to_nine_characters_and_the_password_eight_to_nine()
    {
        var lengths = new HashSet<int>();
        var passwordLengths = new HashSet<int>();
        // With 300 rounds it is all but certain that each allowed length turns up, which the set
        // comparisons after the loop depend on.
        for (var i = 0; i < 300; i++)
        {
            var address = GuestAccount.Address("guest.example");
            Assert.EndsWith("@guest.example", address, StringComparison.Ordinal);
            var local = address[..address.IndexOf('@', StringComparison.Ordinal)];
            var password = GuestAccount.Password();
            Assert.InRange(local.Length, 7, 9);
            // The server refuses passwords under 8 characters.
            Assert.InRange(password.Length, 8, 9);
            foreach (var part in new[] { local, password })
                Assert.All(part, c => Assert.Contains(c, GuestAccount.Alphabet));
            lengths.Add(local.Length);
            passwordLengths.Add(password.Length);
        }

        Assert.Equal(new[] { 7, 8, 9 }, lengths.Order());
        Assert.Equal(new[] { 8, 9 }, passwordLengths.Order());
        Assert.Equal(36, GuestAccount.Alphabet.Distinct().Count());
    }

    [Fact]
    public void Guest_draw_takes_length_first_then_one_character_per_draw()
    {
        // The first draw, 8, is the length, and the other eight pick characters: 0 gives a, 35
        // gives 9, 1 to 5 give b to f, and 26 gives 0. One draw too many would throw on the empty
        // queue.
        var draws = new Queue<int>([8, 0, 35, 1, 2, 3, 4, 5, 26]);
        var calls = new List<(int, int)>();
        var text = GuestAccount.Draw((min, max) =>
        {
            calls.Add((min, max));
            return draws.Dequeue();
        });
        Assert.Equal("a9bcdef0", text);
        // The upper bound is exclusive, so 7 and 10 allow lengths 7 to 9, and 0 and 36 cover the
        // whole alphabet.
        Assert.Equal((7, 10), calls[0]);
        Assert.All(calls.Skip(1), c => Assert.Equal((0, 36), c));
    }

    /// <summary>
    /// The match looks for the at sign plus the domain, is case-sensitive and is not tied to the
    /// end of the address, so a longer domain that starts the same way also counts as a guest.
    /// </summary>
    [Theory]
    [InlineData("a@guest.lanesiege.local", true)]
    [InlineData("a@guest.lanesiege.local.other", true)]
    [InlineData("guest.lanesiege.local@x.y", false)]
    [InlineData("a@GUEST.lanesiege.local", false)]
    [InlineData("", false)]
    public void Guest_domain_is_the_at_sign_followed_by_the_domain(string email, bool guest) =>
        Assert.Equal(guest, new AccountSettings().IsGuestEmail(email));

    private static void GameScenesFor(LaneSiege.Engine.Hosting.GameHost host)
    {
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(LoginScene.BuildIndex);
        // One frame lets the loaded scene start before the tests read its controls.
        host.Step();
    }

    /// <summary>
    /// Needs the login scene to be active already; otherwise the root is not found and the call
    /// throws.
    /// </summary>
    private static DBConnection LoginController(LaneSiege.Engine.Hosting.GameHost host) =>
        host.Scenes.ActiveScene.FindRoot("DBConnection")!.GetComponent<DBConnection>()!;
}
