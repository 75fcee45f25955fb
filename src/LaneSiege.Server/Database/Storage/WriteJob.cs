using System.Data.Common;
using System.Diagnostics;

namespace LaneSiege.Server.Database.Storage;

/// <summary>A write waiting in a queue: what it runs, who waits for it, and whose writes it must follow.</summary>
internal abstract class WriteJob
{
    /// <summary>The writes of one key commit in the order they were queued, never side by side.</summary>
    public string Key { get; init; } = "";

    public long Arrived { get; } = Stopwatch.GetTimestamp();

    /// <summary>The write's statements when they are known before it runs.</summary>
    public virtual WritePlan? Plan => null;

    /// <summary>Runs the write on its own.</summary>
    public abstract void Execute(DbConnection c, DbTransaction tx);

    /// <summary>Makes the result of a planned write from the answers of its queries.</summary>
    public virtual void Finish(List<object?[]>[] answers) => throw new InvalidOperationException("not a planned write");

    public abstract void Complete();

    public abstract void Fail(Exception e);
}

/// <summary>A write whose caller waits for a result of type <typeparamref name="T"/>.</summary>
internal abstract class WriteJob<T> : WriteJob
{
    private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    protected T Result { get; set; } = default!;

    public Task<T> Task => _done.Task;

    public override void Complete() => _done.TrySetResult(Result);

    public override void Fail(Exception e) => _done.TrySetException(e);
}
