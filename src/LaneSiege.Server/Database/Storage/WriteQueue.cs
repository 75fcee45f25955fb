using System.Data.Common;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// The writes of a store, and the writers that apply them side by side. A free writer takes every queued write
/// it may, up to a batch, so writes that arrive while the others are committing share one transaction and one
/// sync. The writes of one key (a user) are never in two writers at once: they commit in the order they came.
/// </summary>
public sealed class WriteQueue : IDisposable
{
    // Guards the queue, the keys being written and the close; idle writers wait on it.
    private readonly object _gate = new();
    private readonly List<WriteJob> _queued = [];
    private readonly HashSet<string> _writing = new(StringComparer.Ordinal);
    private readonly int _maxBatch;
    private readonly Thread[] _threads;
    private bool _closed;

    /// <param name="writers">Writers side by side, each with a connection of its own.</param>
    /// <param name="open">Opens a writer's connection.</param>
    /// <param name="logger">Where failed batches are logged.</param>
    /// <param name="metrics">Write times and batch sizes, when measured.</param>
    /// <param name="fullNamesLock">The statement that takes the full-name lock for the rest of a transaction, if the store needs one.</param>
    /// <param name="maxBatch">Most writes in one transaction.</param>
    public WriteQueue(int writers, Func<DbConnection> open, ILogger logger, Observability.StoreMetrics? metrics = null, string? fullNamesLock = null, int maxBatch = 256)
    {
        _maxBatch = Math.Max(1, maxBatch);
        _threads = new Thread[Math.Max(1, writers)];
        for (var i = 0; i < _threads.Length; i++)
        {
            var writer = new StoreWriter(open, logger, metrics, fullNamesLock);
            _threads[i] = new Thread(() => Run(writer)) { IsBackground = true, Name = "LaneSiege store writer" };
            _threads[i].Start();
        }
    }

    /// <summary>Runs <paramref name="work"/> inside a write transaction after the earlier writes of <paramref name="key"/>; the task ends after the commit.</summary>
    public Task<T> RunAsync<T>(string key, Func<DbConnection, DbTransaction, T> work) => Enqueue(new WorkJob<T>(work) { Key = key });

    /// <summary>
    /// Runs the statements of <paramref name="plan"/> inside a write transaction after the earlier writes of
    /// <paramref name="key"/>, then <paramref name="finish"/> over the rows its queries answered (one list per
    /// query, in order) to make the result. Only the plan's guards refuse a write: <paramref name="finish"/> may
    /// run after the commit. The task ends after the commit.
    /// </summary>
    public Task<T> RunAsync<T>(string key, WritePlan plan, Func<List<object?[]>[], T> finish) => Enqueue(new PlannedJob<T>(plan, finish) { Key = key });

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        foreach (var t in _threads)
        {
            t.Join();
        }
    }

    private Task<T> Enqueue<T>(WriteJob<T> job)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            _queued.Add(job);
            Monitor.Pulse(_gate);
        }
        return job.Task;
    }

    private void Run(StoreWriter writer)
    {
        var batch = new List<WriteJob>(_maxBatch);
        var mine = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            while (Take(batch, mine))
            {
                try
                {
                    writer.Write(batch);
                }
                catch (Exception e)
                {
                    // Never a writer lost with its keys held: those users' writes would wait for ever.
                    foreach (var job in batch)
                    {
                        job.Fail(e);
                    }
                }
                lock (_gate)
                {
                    // The writes of these keys that waited for this batch are this writer's next to take.
                    _writing.ExceptWith(mine);
                    if (_closed)
                    {
                        Monitor.PulseAll(_gate);
                    }
                }
            }
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>
    /// Waits for writes this writer may take and takes them, in the order they came: every queued write whose key
    /// no other writer is writing, up to a batch. False once closed with nothing left: every write queued before
    /// the close is still written.
    /// </summary>
    private bool Take(List<WriteJob> batch, HashSet<string> mine)
    {
        batch.Clear();
        mine.Clear();
        lock (_gate)
        {
            while (true)
            {
                var kept = 0;
                for (var i = 0; i < _queued.Count; i++)
                {
                    var job = _queued[i];
                    if (batch.Count < _maxBatch && (mine.Contains(job.Key) || _writing.Add(job.Key)))
                    {
                        mine.Add(job.Key);
                        batch.Add(job);
                        continue;
                    }
                    _queued[kept++] = job;
                }
                _queued.RemoveRange(kept, _queued.Count - kept);
                if (batch.Count > 0)
                {
                    // What is left may be free for a writer that waits.
                    if (_queued.Count > 0)
                    {
                        Monitor.Pulse(_gate);
                    }
                    return true;
                }
                if (_closed && _queued.Count == 0)
                {
                    return false;
                }
                Monitor.Wait(_gate);
            }
        }
    }
}
