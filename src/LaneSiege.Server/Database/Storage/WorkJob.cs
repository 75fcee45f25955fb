using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>A write that runs its own code inside the transaction; it cannot travel with others' statements.</summary>
internal sealed class WorkJob<T>(Func<DbConnection, DbTransaction, T> work) : WriteJob<T>
{
    public override void Execute(DbConnection c, DbTransaction tx) => Result = work(c, tx);
}
