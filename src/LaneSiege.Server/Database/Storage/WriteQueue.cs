using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using LaneSiege.Server.Observability;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// The one writer of a store. Writes that arrive together are applied in one transaction and acknowledged only
/// after its commit has returned (durable on disk): many small writes, few syncs. When any of them fails, the
/// batch is rolled back and each write runs again alone, so every write is still all or nothing on its own.
/// </summary>
public sealed class WriteQueue : IDisposable
{
    private const int MaxBatch = 256;

    private readonly BlockingCollection<Job> _jobs = new();
    private readonly Func<DbConnection> _open;
    private readonly ILogger _logger;
    private readonly StoreMetrics? _metrics;
    private readonly Thread _thread;
    private DbConnection? _connection;

    public WriteQueue(Func<DbConnection> open, ILogger logger, StoreMetrics? metrics = null)
    {
        _open = open;
        _logger = logger;
        _metrics = metrics;
        _thread = new Thread(Run) { IsBackground = true, Name = "LaneSiege store writer" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> inside the write transaction; the task ends after the commit.</summary>
    public Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, T> work)
    {
        var job = new Job<T>(work);
        try
        {
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(WriteQueue));
        }
        return job.Task;
    }

    public void Dispose()
    {
        _jobs.CompleteAdding();
        _thread.Join();
        _connection?.ForgetCached();
        _connection?.Dispose();
        _jobs.Dispose();
    }

    private void Run()
    {
        var batch = new List<Job>(MaxBatch);
        while (!_jobs.IsCompleted)
        {
            batch.Clear();
            try
            {
                batch.Add(_jobs.Take());
            }
            catch (InvalidOperationException)
            {
                break;
            }
            while (batch.Count < MaxBatch && _jobs.TryTake(out var more))
            {
                batch.Add(more);
            }
            RunBatch(batch);
        }
    }

    private void RunBatch(List<Job> batch)
    {
        try
        {
            _connection ??= _open();
            using var tx = _connection.BeginTransaction();
            foreach (var job in batch)
            {
                job.Execute(_connection, tx);
            }
            tx.Commit();
            _metrics?.BatchSize.Record(batch.Count);
        }
        catch (Exception e)
        {
            // The transaction is rolled back. Alone, the write fails with its error; in a batch, each write
            // runs again in its own transaction, so one refused write neither fails nor half-applies the others.
            if (e is DbException && !IsStatementError(e))
            {
                _logger.LogWarning("Write of {Count} failed: {ExceptionType}", batch.Count, e.GetType().Name);
                _connection?.ForgetCached();
                _connection?.Dispose();
                _connection = null;
            }
            if (batch.Count == 1)
            {
                batch[0].Fail(e);
                return;
            }
            foreach (var job in batch)
            {
                RunBatch([job]);
            }
            return;
        }
        var now = _metrics is null ? 0 : Stopwatch.GetTimestamp();
        foreach (var job in batch)
        {
            _metrics?.WriteSeconds.Record(Stopwatch.GetElapsedTime(job.Arrived, now).TotalSeconds);
            job.Complete();
        }
    }

    // A constraint or data error belongs to the write; anything else may have broken the connection.
    private static bool IsStatementError(Exception e) =>
        e is Npgsql.PostgresException pg ? pg.SqlState.StartsWith("23", StringComparison.Ordinal) || pg.SqlState.StartsWith("22", StringComparison.Ordinal)
        : e is Microsoft.Data.Sqlite.SqliteException s && (s.SqliteErrorCode == 19 || s.SqliteErrorCode == 20);

    private abstract class Job
    {
        public long Arrived { get; } = Stopwatch.GetTimestamp();

        public abstract void Execute(DbConnection c, DbTransaction tx);

        public abstract void Complete();

        public abstract void Fail(Exception e);
    }

    private sealed class Job<T>(Func<DbConnection, DbTransaction, T> work) : Job
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public override void Execute(DbConnection c, DbTransaction tx) => _result = work(c, tx);

        public override void Complete() => _done.TrySetResult(_result);

        public override void Fail(Exception e) => _done.TrySetException(e);
    }
}
