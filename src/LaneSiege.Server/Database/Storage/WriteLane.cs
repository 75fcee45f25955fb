using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>The writes of one key in a store's queue: they commit one after the other, in the order they came.</summary>
public readonly record struct WriteLane(WriteQueue Queue, string Key)
{
    /// <summary>Runs <paramref name="work"/> inside a write transaction; the task ends after the commit.</summary>
    public Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, T> work) => Queue.RunAsync(Key, work);

    /// <summary>Runs <paramref name="plan"/>, then <paramref name="finish"/> over its answers; the task ends after the commit.</summary>
    public Task<T> RunAsync<T>(WritePlan plan, Func<List<object?[]>[], T> finish) => Queue.RunAsync(Key, plan, finish);
}
