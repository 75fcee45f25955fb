using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using LaneSiege.Server.Observability;
using Npgsql;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// A writer of a store. Writes that arrive together are applied in one transaction and acknowledged only after
/// its commit has returned (durable on disk): many small writes, one sync. Each write runs after a savepoint of
/// its own, so a write that is refused (a guard, a constraint) is rolled back alone and the others still commit.
/// On PostgreSQL the statements of planned writes travel together with the begin and the commit: one round trip
/// for a whole batch.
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
    /// over the rows its queries answered (one list per query, in order) to make the result. Only the plan's guards
    /// refuse a write: <paramref name="finish"/> may run after the commit. The task ends after the commit.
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
        try
        {
            _connection ??= _open();
        }
        catch (Exception e)
        {
            Drop(e, batch.Count);
            foreach (var job in batch)
            {
                job.Fail(e);
            }
            return;
        }
        if (_connection is not NpgsqlConnection)
        {
            RunInTransaction(batch);
            return;
        }
        // Runs of planned writes and of others, each a transaction, in the order they arrived.
        for (var i = 0; i < batch.Count;)
        {
            var end = i + 1;
            while (end < batch.Count && (batch[end].Plan is null) == (batch[i].Plan is null))
            {
                end++;
            }
            var run = batch.GetRange(i, end - i);
            if (batch[i].Plan is null)
            {
                RunInTransaction(run);
            }
            else
            {
                RunPlanned(run);
            }
            i = end;
        }
    }

    /// <summary>
    /// Planned writes on PostgreSQL: BEGIN, each write after a savepoint of its own, and COMMIT, all in one round
    /// trip. A refused write stops the store at its statement; the next round trip rolls back to its savepoint
    /// and sends the writes after it again, with the commit.
    /// </summary>
    private void RunPlanned(List<Job> batch)
    {
        var refused = new Exception?[batch.Count];
        var answers = new List<object?[]>[batch.Count][];
        try
        {
            var c = (NpgsqlConnection)(_connection ??= _open());
            List<PlannedStatement> head = [new("BEGIN", [], ReturnsRows: false)];
            // Taken before any row is written, so two nodes' batches that both touch names cannot deadlock on rows.
            if (_fullNamesLock is not null && batch.Exists(j => j.Plan!.LocksFullNames))
            {
                head.Add(new(_fullNamesLock, [], ReturnsRows: true));
            }
            for (var from = 0; ;)
            {
                var stopped = RunRound(c, head, batch, from, refused, answers);
                if (stopped < 0)
                {
                    break;
                }
                head = [new("ROLLBACK TO SAVEPOINT " + Savepoint(stopped), [], ReturnsRows: false)];
                from = stopped + 1;
            }
        }
        catch (Exception e)
        {
            Drop(e, batch.Count);
            RetryAlone(batch, e);
            return;
        }
        for (var i = 0; i < batch.Count; i++)
        {
            if (refused[i] is null)
            {
                try
                {
                    batch[i].Finish(answers[i]);
                }
                catch (Exception e)
                {
                    refused[i] = e;
                }
            }
        }
        Acknowledge(batch, refused);
    }

    /// <summary>
    /// One round trip: <paramref name="head"/>, then the writes from <paramref name="from"/> on, each after its
    /// savepoint, then COMMIT. Answers -1 once committed, or the index of the write the store refused: the
    /// transaction stopped there, and the answers of the writes before it are read.
    /// </summary>
    private static int RunRound(NpgsqlConnection c, List<PlannedStatement> head, List<Job> batch, int from, Exception?[] refused, List<object?[]>[]?[] answers)
    {
        using var b = new NpgsqlBatch(c);
        var owners = new List<(int Write, PlannedStatement? Statement)>();
        var skip = false;
        foreach (var s in head)
        {
            b.BatchCommands.Add(new NpgsqlBatchCommand(s.Sql));
            owners.Add((-1, null));
            skip |= s.ReturnsRows;
        }
        for (var k = from; k < batch.Count; k++)
        {
            b.BatchCommands.Add(new NpgsqlBatchCommand("SAVEPOINT " + Savepoint(k)));
            owners.Add((k, null));
            foreach (var s in batch[k].Plan!.Statements)
            {
                var cmd = new NpgsqlBatchCommand(s.Refusal is null ? s.Sql : PostgresStorage.Refusing(s.Sql));
                foreach (var (name, value) in s.Args)
                {
                    cmd.Parameters.Add(new NpgsqlParameter(name, value ?? DBNull.Value));
                }
                if (s.Refusal is not null)
                {
                    // The refusal names the guard: the store does not always say which statement of a batch failed.
                    cmd.Parameters.Add(new NpgsqlParameter(PostgresStorage.RefusingParameter, owners.Count));
                }
                b.BatchCommands.Add(cmd);
                owners.Add((k, s));
            }
        }
        b.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        owners.Add((-1, null));
        try
        {
            using var r = b.ExecuteReader();
            // The reader starts on the first result: a head's own (the lock) is passed over.
            var first = !skip;
            for (var k = from; k < batch.Count; k++)
            {
                var plan = batch[k].Plan!;
                var rows = new List<object?[]>[plan.QueryCount];
                var q = 0;
                foreach (var s in plan.Statements)
                {
                    if (!s.ReturnsRows && s.Refusal is null)
                    {
                        continue;
                    }
                    if (!first && !r.NextResult())
                    {
                        throw new InvalidOperationException("a planned statement answered no result");
                    }
                    first = false;
                    var read = WritePlan.ReadRows(r);
                    if (s.ReturnsRows)
                    {
                        rows[q++] = read;
                    }
                }
                answers[k] = rows;
            }
        }
        catch (PostgresException e) when (FailedAt(e, b, owners, from, batch.Count) is var (write, statement))
        {
            refused[write] = statement?.Refusal is { } refusal && e.SqlState == PostgresStorage.RefusedState ? refusal() : e;
            return write;
        }
        return -1;
    }

    /// <summary>
    /// The write an error of a round belongs to, with its statement when known; null when the error is not a
    /// write's own (the round's head, the commit, the store) or cannot be placed, so the batch fails as a whole.
    /// </summary>
    private static (int Write, PlannedStatement? Statement)? FailedAt(PostgresException e, NpgsqlBatch b, List<(int Write, PlannedStatement? Statement)> owners, int from, int count)
    {
        if (e.SqlState == PostgresStorage.RefusedState
            && int.TryParse(e.MessageText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var at)
            && at >= 0 && at < owners.Count && owners[at].Statement?.Refusal is not null)
        {
            return owners[at];
        }
        if (!IsStatementError(e))
        {
            return null;
        }
        if (e.BatchCommand is { } failed)
        {
            var owner = owners[b.BatchCommands.IndexOf(failed)];
            return owner.Write >= 0 ? owner : null;
        }
        // Alone in its round, the write is the only one the error can be.
        return count - from == 1 ? (from, null) : null;
    }

    private static string Savepoint(int k) => "w" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Writes whose transaction failed as a whole: alone, the write fails with the error; in a batch, each runs again on its own.
    private void RetryAlone(List<Job> batch, Exception e)
    {
        if (batch.Count == 1)
        {
            batch[0].Fail(e);
            return;
        }
        foreach (var job in batch)
        {
            RunBatch([job]);
        }
    }

    // The store, the connection or the commit failed: the transaction is gone, and the connection starts anew.
    private void Drop(Exception e, int count)
    {
        _logger.LogWarning("Write of {Count} failed: {ExceptionType}", count, e.GetType().Name);
        _connection?.ForgetCached();
        _connection?.Dispose();
        _connection = null;
    }

    private void RunInTransaction(List<Job> batch)
    {
        var refused = new Exception?[batch.Count];
        try
        {
            _connection ??= _open();
            using var tx = _connection.BeginTransaction();
            if (_fullNamesLock is not null && batch.Exists(j => j.Plan?.LocksFullNames == true))
            {
                using var cmd = _connection.Command(tx, _fullNamesLock);
                cmd.ExecuteNonQuery();
            }
            var release = _connection is not NpgsqlConnection;
            for (var i = 0; i < batch.Count; i++)
            {
                RunOne(_connection, tx, batch[i], refused, i, release);
            }
            tx.Commit();
        }
        catch (Exception e)
        {
            Drop(e, batch.Count);
            RetryAlone(batch, e);
            return;
        }
        Acknowledge(batch, refused);
    }

    // After the commit: each write is answered, the refused ones with their own error.
    private void Acknowledge(List<Job> batch, Exception?[] refused)
    {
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

        /// <summary>Makes the result of a planned write from the answers of its queries.</summary>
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
