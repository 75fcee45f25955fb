using LaneSiege.Contract.Auth;

namespace LaneSiege.Server.Http;

/// <summary>The numeric codes of error answers. The first group is what the game's sign-in forms map to messages, defined once in <see cref="AuthErrorCode"/>.</summary>
public static class ErrorCodes
{
    public const int AccountExistsWithDifferentCredentials = AuthErrorCode.AccountExistsWithDifferentCredentials;
    public const int EmailAlreadyInUse = AuthErrorCode.EmailAlreadyInUse;
    public const int InvalidEmail = AuthErrorCode.InvalidEmail;
    public const int WrongPassword = AuthErrorCode.WrongPassword;
    public const int WeakPassword = AuthErrorCode.WeakPassword;
    public const int MissingEmail = AuthErrorCode.MissingEmail;
    public const int MissingPassword = AuthErrorCode.MissingPassword;

    public const int BadRequest = 100;
    public const int UserNotFound = 101;
    public const int TooManyAttempts = 102;
    public const int InvalidIdToken = 103;
    public const int InvalidRefreshToken = 104;
    public const int InvalidGamesCode = 105;
    public const int InvalidDevice = 106;
    public const int InvalidResetCode = 107;
    public const int RequiresRecentLogin = AuthErrorCode.RequiresRecentLogin;

    public const int PermissionDenied = 200;
    public const int InvalidPath = 201;
    public const int InvalidQuery = 202;
    public const int InvalidJson = 203;
    public const int PayloadTooLarge = 204;
    public const int ConflictingPaths = 205;
    public const int InvalidValue = 206;
    public const int QuotaExceeded = 207;
    /// <summary>The name and tag a profile write would set belong to another account (409).</summary>
    public const int FullNameTaken = LaneSiege.Contract.Database.DatabaseErrorCode.FullNameTaken;

    public const int NotFound = 404;
    public const int Internal = 500;
    public const int Busy = 503;
}
