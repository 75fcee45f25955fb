/*
 * Drives SignInService without a host or widgets and checks the message and flags it leaves after
 * a refused form, an accepted form and finished tasks.
 */
using LaneSiege.Contract.Auth;
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Account;
using LaneSiege.Services.Auth;

namespace LaneSiege.Game.Tests.Account;

/// <summary>The login scene's sign-in rules without its form.</summary>
public class SignInServiceTests
{
    [Fact]
    public void A_form_problem_is_shown_and_nothing_is_sent_and_a_service_error_shows_its_message()
    {
        // The delegate supplies null, so the valid sign-up below has no service to reach. What it
        // can show is that an accepted form clears the earlier mismatch message.
        var signIn = new SignInService(new PreferenceStore(null), () => null);
        signIn.SignUp("Player One", "secret-pass", "other-pass", "one@mail.example");
        Assert.Equal(AuthMessages.PasswordsDiffer, signIn.Message);
        Assert.False(signIn.IsLogging || signIn.TakeLoadMenu() || signIn.TakeNobodyRestored());

        signIn.SignUp("Player One", "secret-pass", "secret-pass", "one@mail.example");
        Assert.Equal("", signIn.Message);

        var failed = Task.FromException(new AuthException(AuthErrorCode.WrongPassword, "wrong", 400));
        Assert.False(signIn.LogTaskCompletion(failed, "SignIn"));
        Assert.Equal(AuthMessages.GetErrorMessage(AuthErrorCode.WrongPassword), signIn.Message);
        Assert.True(signIn.LogTaskCompletion(Task.CompletedTask, "SignIn"));
    }
}
