using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using LaneSiege.Server.Observability;
using Npgsql;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// A writer of a store. Writes that arrive together are applied in one transaction and acknowledged only after
/// its commit has returned (durable on disk): many small writes, one sync. Each write runs after a savepoint of
/// its own, so a write that is refused (a check, a constraint) is rolled back alone and the others still commit.
/// On PostgreSQL the statements of planned writes travel together, one round trip for a whole batch.
/// </summary>
public sealed class WriteQueue : IDisposable
{
    private readonly ConcurrentQueue<Job> _jobs = new();
    // Wakes the idle writer without spinning: many writers sit idle between batches, and spinning waits would
    // take the processor from the database and the callers.
    private readonly AutoResetEvent _arrived = new(false);
    private readonly Lock _closing = new();
    private bool _closed;
    private readonly Func<DbConnection> _open;
    private readonly ILogger _logger;
    private readonly StoreMetrics? _metrics;
    private readonly string? _fullNamesLock;
    private readonly int _maxBatch;
    private readonly Thread _thread;
    private DbConnection? _connection;

    /// <param name="open">Opens the writer's connection.</param>
    /// <param name="logger">Where failed batches are logged.</param>
    /// <param name="metrics">Write times and batch sizes, when measured.</param>
    /// <param name="fullNamesLock">The statement that takes the full-name lock for the rest of a transaction, if the store needs one.</param>
    /// <param name="maxBatch">Most writes in one transaction.</param>
    public WriteQueue(Func<DbConnection> open, ILogger logger, StoreMetrics? metrics = null, string? fullNamesLock = null, int maxBatch = 256)
    {
        _open = open;
        _logger = logger;
        _metrics = metrics;
        _fullNamesLock = fullNamesLock;
        _maxBatch = Math.Max(1, maxBatch);
        _thread = new Thread(Run) { IsBackground = true, Name = "LaneSiege store writer" };
        _thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> inside the write transaction; the task ends after the commit.</summary>
    public Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, T> work) => Enqueue(new WorkJob<T>(work));

    /// <summary>
    /// Runs the statements of <paramref name="plan"/> inside the write transaction, then <paramref name="finish"/>
    /// over the rows its queries answered (one list per query, in order); an exception from it refuses the write.
    /// The task ends after the commit.
    /// </summary>
    public Task<T> RunAsync<T>(WritePlan plan, Func<List<object?[]>[], T> finish) => Enqueue(new PlannedJob<T>(plan, finish));

    public void Dispose()
    {
        lock (_closing)
        {
            _closed = true;
        }
        _arrived.Set();
        _thread.Join();
        _connection?.ForgetCached();
        _connection?.Dispose();
        _arrived.Dispose();
    }

    private Task<T> Enqueue<T>(Job<T> job)
    {
        lock (_closing)
        {
            ObjectDisposedException.ThrowIf(_closed, this);
            _jobs.Enqueue(job);
        }
        _arrived.Set();
        return job.Task;
    }

    private void Run()
    {
        var batch = new List<Job>(_maxBatch);
        while (true)
        {
            if (!_jobs.TryDequeue(out var first))
            {
                lock (_closing)
                {
                    // Every write queued before the close is still written.
                    if (_closed && _jobs.IsEmpty)
                    {
                        return;
                    }
                }
                _arrived.WaitOne();
                continue;
            }
            batch.Clear();
            batch.Add(first);
            while (batch.Count < _maxBatch && _jobs.TryDequeue(out var more))
            {
                batch.Add(more);
            }
            RunBatch(batch);
        }
    }

    private void RunBatch(List<Job> batch)
    {
        var refused = new Exception?[batch.Count];
        try
        {
            _connection ??= _open();
            using var tx = _connection.BeginTransaction();
            // Taken before any row is written, so two nodes' batches that both touch names cannot deadlock on rows.
            if (_fullNamesLock is not null && batch.Any(j => j.Plan?.LocksFullNames == true))
            {
                using var cmd = _connection.Command(tx, _fullNamesLock);
                cmd.ExecuteNonQuery();
            }
            var pipelined = _connection is NpgsqlConnection;
            var oneAtATime = false;
            for (var i = 0; i < batch.Count;)
            {
                int next;
                if (pipelined && batch[i].Plan is not null)
                {
                    var end = i + 1;
                    // After a refusal the rest go one at a time: a refused write costs a rerun of what followed it.
                    while (!oneAtATime && end < batch.Count && batch[end].Plan is not null)
                    {
                        end++;
                    }
                    next = RunPipeline((NpgsqlConnection)_connection, (NpgsqlTransaction)tx, batch, i, end, refused);
                    oneAtATime |= next < end;
                }
                else
                {
                    RunOne(_connection, tx, batch[i], refused, i, release: !pipelined);
                    next = i + 1;
                }
                i = next;
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            // The transaction is rolled back: the store, the connection or the commit failed, so the connection
            // starts anew. Alone, the write fails with the error; in a batch, each write runs again on its own.
            _logger.LogWarning("Write of {Count} failed: {ExceptionType}", batch.Count, e.GetType().Name);
            _connection?.ForgetCached();
            _connection?.Dispose();
            _connection = null;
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
        var now = Stopwatch.GetTimestamp();
        var committed = 0;
        for (var i = 0; i < batch.Count; i++)
        {
            if (refused[i] is { } error)
            {
                batch[i].Fail(error);
                continue;
            }
            committed++;
            _metrics?.WriteSeconds.Record(Stopwatch.GetElapsedTime(batch[i].Arrived, now).TotalSeconds);
            batch[i].Complete();
        }
        if (committed > 0)
        {
            _metrics?.BatchSize.Record(committed);
        }
    }

    // One write after its own savepoint; a refusal rolls back to it. Errors that may have broken the connection go up.
    private static void RunOne(DbConnection c, DbTransaction tx, Job job, Exception?[] refused, int index, bool release)
    {
        Exec(c, tx, "SAVEPOINT w");
        try
        {
            job.Execute(c, tx);
        }
        catch (Exception e) when (BelongsToWrite(e))
        {
            Exec(c, tx, "ROLLBACK TO SAVEPOINT w");
            refused[index] = e;
        }
        if (release)
        {
            Exec(c, tx, "RELEASE SAVEPOINT w");
        }
    }

    /// <summary>
    /// Sends the statements of the planned writes <paramref name="from"/> to <paramref name="to"/> (exclusive) in one
    /// round trip, each write after a savepoint of its own, then runs their checks in order. At the first refused
    /// write, rolls back to its savepoint (undoing it and all after it) and answers its index + 1: the writes from
    /// there on have to run again. Answers <paramref name="to"/> when all passed.
    /// </summary>
    private static int RunPipeline(NpgsqlConnection c, NpgsqlTransaction tx, List<Job> batch, int from, int to, Exception?[] refused)
    {
        using var b = new NpgsqlBatch(c, tx);
        var writeOf = new List<int>();
        for (var k = from; k < to; k++)
        {
            b.BatchCommands.Add(new NpgsqlBatchCommand("SAVEPOINT w" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            writeOf.Add(k);
            foreach (var s in batch[k].Plan!.Statements)
            {
                var cmd = new NpgsqlBatchCommand(s.Sql);
                foreach (var (name, value) in s.Args)
                {
                    cmd.Parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
                }
                b.BatchCommands.Add(cmd);
                writeOf.Add(k);
            }
        }
        var answers = new List<object?[]>[to - from][];
        var answered = from;
        PostgresException? error = null;
        var errorAt = to;
        try
        {
            using var r = b.ExecuteReader();
            var first = true;
            for (; answered < to; answered++)
            {
                var plan = batch[answered].Plan!;
                var rows = new List<object?[]>[plan.QueryCount];
                for (var q = 0; q < rows.Length; q++)
                {
                    if (!first && !r.NextResult())
                    {
                        throw new InvalidOperationException("a planned query answered no rows");
                    }
                    first = false;
                    rows[q] = WritePlan.ReadRows(r);
                }
                answers[answered - from] = rows;
            }
        }
        catch (PostgresException e) when (e.BatchCommand is { } failed)
        {
            error = e;
            errorAt = writeOf[b.BatchCommands.IndexOf(failed)];
        }
        for (var k = from; k < Math.Min(answered, errorAt); k++)
        {
            try
            {
                batch[k].Finish(answers[k - from]);
            }
            catch (Exception e) when (BelongsToWrite(e))
            {
                RollBackTo(c, tx, k);
                refused[k] = e;
                return k + 1;
            }
        }
        if (error is null)
        {
            return to;
        }
        if (!BelongsToWrite(error))
        {
            throw error;
        }
        RollBackTo(c, tx, errorAt);
        refused[errorAt] = error;
        return errorAt + 1;
    }

    private static void RollBackTo(DbConnection c, DbTransaction tx, int k) =>
        Exec(c, tx, "ROLLBACK TO SAVEPOINT w" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void Exec(DbConnection c, DbTransaction tx, string sql)
    {
        using var lease = c.Cached(tx, sql);
        lease.Command.ExecuteNonQuery();
    }

    // A refusal by a check, or a constraint or data error: the write's own. Any other store error may have broken
    // the connection or the transaction, and fails the batch.
    private static bool BelongsToWrite(Exception e) => e is not DbException || IsStatementError(e);

    private static bool IsStatementError(Exception e) =>
        e is PostgresException pg ? pg.SqlState.StartsWith("23", StringComparison.Ordinal) || pg.SqlState.StartsWith("22", StringComparison.Ordinal)
        : e is Microsoft.Data.Sqlite.SqliteException s && (s.SqliteErrorCode == 19 || s.SqliteErrorCode == 20);

    private abstract class Job
    {
        public long Arrived { get; } = Stopwatch.GetTimestamp();

        /// <summary>The write's statements when they are known before it runs.</summary>
        public virtual WritePlan? Plan => null;

        /// <summary>Runs the write on its own.</summary>
        public abstract void Execute(DbConnection c, DbTransaction tx);

        /// <summary>Checks the answers of a planned write whose statements have run.</summary>
        public virtual void Finish(List<object?[]>[] answers) => throw new InvalidOperationException("not a planned write");

        public abstract void Complete();

        public abstract void Fail(Exception e);
    }

    private abstract class Job<T> : Job
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected T Result { get; set; } = default!;

        public Task<T> Task => _done.Task;

        public override void Complete() => _done.TrySetResult(Result);

        public override void Fail(Exception e) => _done.TrySetException(e);
    }

    private sealed class WorkJob<T>(Func<DbConnection, DbTransaction, T> work) : Job<T>
    {
        public override void Execute(DbConnection c, DbTransaction tx) => Result = work(c, tx);
    }

    private sealed class PlannedJob<T>(WritePlan plan, Func<List<object?[]>[], T> finish) : Job<T>
    {
        public override WritePlan Plan => plan;

        public override void Execute(DbConnection c, DbTransaction tx) => Finish(plan.Run(c, tx));

        public override void Finish(List<object?[]>[] answers) => Result = finish(answers);
    }
}
