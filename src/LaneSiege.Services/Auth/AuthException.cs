using LaneSiege.Contract.Auth;

namespace LaneSiege.Services.Auth;

/// <summary>A failed auth request with the service's numeric <see cref="ErrorCode"/> (see <see cref="AuthErrorCode"/>).</summary>
public sealed class AuthException : Exception
{
    public AuthException()
        : this(AuthErrorCode.Unknown, "Auth request failed")
    {
    }

    public AuthException(string message)
        : this(AuthErrorCode.Unknown, message)
    {
    }

    public AuthException(string message, Exception innerException)
        : base(message, innerException)
    {
        ErrorCode = AuthErrorCode.NetworkRequestFailed;
    }

    public AuthException(int errorCode, string message, int httpStatus = 0, Exception? innerException = null)
        : base(message, innerException)
    {
        ErrorCode = errorCode;
        HttpStatus = httpStatus;
    }

    /// <summary>The numeric error code.</summary>
    public int ErrorCode { get; }

    /// <summary>The HTTP status of the answer, 0 when none arrived.</summary>
    public int HttpStatus { get; }
}
