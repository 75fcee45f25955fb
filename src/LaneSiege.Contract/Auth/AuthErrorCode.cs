namespace LaneSiege.Contract.Auth;

/// <summary>Numeric auth error codes the game maps to messages; the server answers them in its error body.</summary>
public static class AuthErrorCode
{
    /// <summary>The request could not reach the server or its answer was unreadable.</summary>
    public const int NetworkRequestFailed = 1;

    public const int AccountExistsWithDifferentCredentials = 6;
    public const int EmailAlreadyInUse = 8;
    public const int InvalidEmail = 11;
    public const int WrongPassword = 12;
    public const int WeakPassword = 23;
    public const int MissingEmail = 37;
    public const int MissingPassword = 38;

    /// <summary>The operation changes who owns the account and needs a sign-in of the last few minutes: reauthenticate, then try again.</summary>
    public const int RequiresRecentLogin = 108;

    /// <summary>The operation needs a signed-in user and none is.</summary>
    public const int NoSignedInUser = 1001;

    /// <summary>A server answer without a recognisable error body.</summary>
    public const int Unknown = 1000;
}
