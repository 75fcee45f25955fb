namespace LaneSiege.Services.Database;

/// <summary>A failed database request: HTTP status (0 when the server was not reached), error code and text.</summary>
public sealed class DatabaseException : Exception
{

    public DatabaseException()
        : this(0, 0, "Database request failed")
    {
    }

    public DatabaseException(string message)
        : this(0, 0, message)
    {
    }

    public DatabaseException(string message, Exception innerException)
        : this(0, 0, message, innerException)
    {
    }

    public DatabaseException(int httpStatus, int errorCode, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        HttpStatus = httpStatus;
        ErrorCode = errorCode;
    }

    /// <summary>HTTP status of the answer; 0 when none arrived.</summary>
    public int HttpStatus { get; }

    /// <summary>The server's numeric error code, 0 when it gave none.</summary>
    public int ErrorCode { get; }
}
