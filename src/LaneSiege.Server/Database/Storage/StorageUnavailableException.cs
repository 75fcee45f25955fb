namespace LaneSiege.Server.Database.Storage;

/// <summary>The storage could not be opened or reached (PostgreSQL did not answer, refused or dropped the connection); the message names where it looked, never a password.</summary>
public sealed class StorageUnavailableException : Exception
{
    public StorageUnavailableException()
    {
    }

    public StorageUnavailableException(string message)
        : base(message)
    {
    }

    public StorageUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
