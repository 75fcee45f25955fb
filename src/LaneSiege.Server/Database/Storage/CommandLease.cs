using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>A command lent by <see cref="DbCommandExtensions.Cached"/>: disposing it disposes the command only when it was not cached.</summary>
public readonly struct CommandLease(DbCommand command, bool owned) : IDisposable
{
    public DbCommand Command => command;

    public void Dispose()
    {
        if (owned)
        {
            command.Dispose();
        }
    }
}
