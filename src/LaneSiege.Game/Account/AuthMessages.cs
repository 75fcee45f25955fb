using System.Globalization;
using LaneSiege.Contract.Auth;
using LaneSiege.Services.Auth;

namespace LaneSiege.Game.Account;

/// <summary>The short texts the sign-in forms show for the authentication service's error codes and their own checks.</summary>
public static class AuthMessages
{
    public const string UsernameRequired = "Username is required";
    public const string PasswordRequired = "Password is required";
    public const string PasswordsDiffer = "Password are incorrect";
    public const string EmailRequired = "E-Mail is required";
    public const string EmailsDiffer = "E-Mails are incorrect";
    public const string NameTooShort = "Must contains 5 signs or more";
    public const string GuestNotAllowed = "Guest isn't allowed";
    public const string CodeUsed = "Code already used";
    public const string CodeInvalid = "Code is not valid";
    public const string WeakPassword = "Password is WEAK";
    public const string WrongPassword = "Password is wrong";

    /// <summary>The message of an authentication error code.</summary>
    public static string GetErrorMessage(int errorCode) => errorCode switch
    {
        AuthErrorCode.AccountExistsWithDifferentCredentials => "1",
        AuthErrorCode.EmailAlreadyInUse => "E-Mail already in use",
        AuthErrorCode.InvalidEmail => "E-Mail is invalid",
        AuthErrorCode.WrongPassword => WrongPassword,
        AuthErrorCode.WeakPassword => WeakPassword,
        AuthErrorCode.MissingEmail => "E-Mail is required",
        AuthErrorCode.MissingPassword => "Password is required",
        _ => "An error occurred",
    };

    /// <summary>
    /// The weak-password message with what <paramref name="password"/> still misses by the password rule; null once
    /// it meets the rule.
    /// </summary>
    public static string? Weak(string password) => PasswordStrength.Check(password) switch
    {
        PasswordWeakness.TooShort => string.Create(CultureInfo.InvariantCulture,
            $"{WeakPassword}: use {PasswordStrength.MinLength}+ characters ({PasswordStrength.Missing(password)} more)"),
        PasswordWeakness.Common => WeakPassword + ": too common, choose another",
        _ => null,
    };

    /// <summary>
    /// The form's message once the password fields read <paramref name="password"/> and <paramref name="repeated"/>:
    /// a weak-password message follows the typing (and goes once the password is strong), a message about the
    /// password the player has since changed goes, any other stays.
    /// </summary>
    public static string AfterPasswordEdit(string message, string password, string repeated)
    {
        if (message.StartsWith(WeakPassword, StringComparison.Ordinal))
            return Weak(password) ?? "";
        return message switch
        {
            WrongPassword => "",
            PasswordRequired when password.Length > 0 => "",
            PasswordsDiffer when string.Equals(password, repeated, StringComparison.Ordinal) => "",
            _ => message,
        };
    }

    /// <summary>The first failing check of the sign-up form, in order; null when every check passes.</summary>
    public static string? SignUpCheck(string name, string password, string repeated, string email)
    {
        if (name.Length == 0)
            return UsernameRequired;
        if (password.Length == 0)
            return PasswordRequired;
        if (!string.Equals(password, repeated, StringComparison.Ordinal))
            return PasswordsDiffer;
        if (email.Length == 0)
            return EmailRequired;
        return null;
    }

    /// <summary>The check of the e-mail link panel; null when the address may be linked.</summary>
    public static string? LinkCheck(string email, string repeated)
    {
        if (email.Length == 0)
            return EmailRequired;
        if (!string.Equals(email, repeated, StringComparison.Ordinal))
            return EmailsDiffer;
        return null;
    }

    /// <summary>The check of the rename panel; null when the name is accepted.</summary>
    public static string? RenameCheck(string name)
    {
        if (name.Length <= 4)
            return NameTooShort;
        if (name.ToUpperInvariant().Contains("GUEST", StringComparison.Ordinal))
            return GuestNotAllowed;
        return null;
    }

    /// <summary>
    /// Result handling of an auth request: false for a cancelled or failed one (a failure hands the message of
    /// its last auth error to <paramref name="show"/>), else whether it completed.
    /// </summary>
    public static bool LogTaskCompletion(Task task, Action<string>? show)
    {
        if (task.IsCanceled)
            return false;
        if (task.IsFaulted)
        {
            foreach (var e in task.Exception!.Flatten().InnerExceptions)
            {
                if (e is AuthException auth)
                    show?.Invoke(GetErrorMessage(auth.ErrorCode));
            }

            return false;
        }

        return task.IsCompleted;
    }
}
