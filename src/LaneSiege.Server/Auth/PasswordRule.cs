using LaneSiege.Contract.Auth;
using LaneSiege.Server.Http;

namespace LaneSiege.Server.Auth;

/// <summary>
/// What a new password must be: strong by <see cref="PasswordStrength"/> (the rule the sign-up form shows the
/// player too) and at most <see cref="AuthService.MaxPasswordLength"/> UTF-16 units.
/// </summary>
public static class PasswordRule
{
    public const int MinLength = PasswordStrength.MinLength;

    /// <summary>How many passwords the shipped list holds.</summary>
    public static int CommonCount => PasswordStrength.CommonCount;

    /// <summary>Refuses a missing, weak or oversized password with the sign-in forms' codes.</summary>
    public static void Check(string? password)
    {
        if (string.IsNullOrEmpty(password))
        {
            throw ApiException.BadRequest(ErrorCodes.MissingPassword, "password is required");
        }
        if (password.Length > AuthService.MaxPasswordLength)
        {
            throw ApiException.BadRequest(ErrorCodes.BadRequest, "the password is too long");
        }
        switch (PasswordStrength.Check(password))
        {
            case PasswordWeakness.TooShort:
                throw ApiException.BadRequest(ErrorCodes.WeakPassword, $"the password must have at least {MinLength} characters");
            case PasswordWeakness.Common:
                throw ApiException.BadRequest(ErrorCodes.WeakPassword, "this password is one of the most common ones; choose another");
        }
    }
}
