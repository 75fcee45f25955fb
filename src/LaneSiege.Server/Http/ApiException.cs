namespace LaneSiege.Server.Http;

/// <summary>A refusal with a status, a numeric code and a message for the client; the request changed nothing.</summary>
public sealed class ApiException : Exception
{
    public ApiException(int status, int code, string message)
        : base(message)
    {
        Status = status;
        Code = code;
    }

    public ApiException()
        : this(500, ErrorCodes.Internal, "internal error")
    {
    }

    public ApiException(string message)
        : this(400, ErrorCodes.BadRequest, message)
    {
    }

    public ApiException(string message, Exception inner)
        : base(message, inner)
    {
        Status = 400;
        Code = ErrorCodes.BadRequest;
    }

    public int Status { get; }

    public int Code { get; }

    /// <summary>Seconds the client should wait before trying again, sent as Retry-After.</summary>
    public int? RetryAfterSeconds { get; init; }

    public static ApiException BadRequest(int code, string message) => new(400, code, message);

    public static ApiException Unauthorized(int code, string message) => new(401, code, message);

    public static ApiException Forbidden(string message = "permission denied") => new(403, ErrorCodes.PermissionDenied, message);
}
