using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// The one writer of a store. Writes that arrive together are applied in one transaction, each inside its own
/// savepoint so a refused write changes nothing and does not disturb the others, and are acknowledged only after
/// the commit has returned (durable on disk). This turns many small writes into few syncs.
/// </summary>
public sealed class WriteQueue : IDisposable
{
    private const int MaxBatch = 256;

    private readonly BlockingCollection<Job> _jobs = new();
    private readonly Func<DbConnection> _open;
    private readonly ILogger _logger;
    private readonly Thread _thread;
    private DbConnection? _connection;

    public WriteQueue(Func<DbConnection> open, ILogger logger)
    {
        _open = open;
        _logger = logger;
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
        var failures = new Exception?[batch.Count];
        try
        {
            _connection ??= _open();
            using var tx = _connection.BeginTransaction();
            var single = batch.Count == 1;
            var open = false;
            for (var i = 0; i < batch.Count; i++)
            {
                if (single)
                {
                    batch[i].Execute(_connection, tx);
                    continue;
                }
                // Releasing the last savepoint and setting the next share one round trip.
                Exec(tx, open ? "RELEASE SAVEPOINT w; SAVEPOINT w" : "SAVEPOINT w");
                open = true;
                try
                {
                    batch[i].Execute(_connection, tx);
                }
                catch (Exception e) when (e is not DbException || IsStatementError(e))
                {
                    failures[i] = e;
                    Exec(tx, "ROLLBACK TO SAVEPOINT w");
                }
            }
            if (open)
            {
                Exec(tx, "RELEASE SAVEPOINT w");
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            if (batch.Count > 1 || e is DbException)
            {
                _logger.LogWarning("Write batch of {Count} failed: {ExceptionType}", batch.Count, e.GetType().Name);
            }
            // The connection may be broken; open a fresh one for the next batch.
            if (e is DbException && !IsStatementError(e))
            {
                _connection?.ForgetCached();
                _connection?.Dispose();
                _connection = null;
            }
            foreach (var job in batch)
            {
                job.Fail(e);
            }
            return;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            if (failures[i] is { } f)
            {
                batch[i].Fail(f);
            }
            else
            {
                batch[i].Complete();
            }
        }
    }

    // A constraint or data error of one write is that write's failure; anything else fails the batch.
    private static bool IsStatementError(Exception e) =>
        e is Npgsql.PostgresException pg ? pg.SqlState.StartsWith("23", StringComparison.Ordinal) || pg.SqlState.StartsWith("22", StringComparison.Ordinal)
        : e is Microsoft.Data.Sqlite.SqliteException s && (s.SqliteErrorCode == 19 || s.SqliteErrorCode == 20);

    private void Exec(DbTransaction tx, string sql)
    {
        using var lease = _connection!.Cached(tx, sql);
        lease.Command.ExecuteNonQuery();
    }

    private abstract class Job
    {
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
