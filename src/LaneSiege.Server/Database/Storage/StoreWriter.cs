using System.Data.Common;
using System.Diagnostics;
using LaneSiege.Server.Observability;
using Npgsql;

namespace LaneSiege.Server.Database.Storage;

/// <summary>
/// One writer of a store and its connection. A batch of writes is applied in one transaction and acknowledged
/// only after its commit has returned (durable on disk): many small writes, one sync. Each write runs after a
/// savepoint of its own, so a write that is refused (a guard, a constraint) is rolled back alone and the others
/// still commit. On PostgreSQL the statements of planned writes travel together with the begin and the commit:
/// one round trip for a whole batch.
/// </summary>
internal sealed class StoreWriter(Func<DbConnection> open, ILogger logger, StoreMetrics? metrics, string? fullNamesLock) : IDisposable
{
    private DbConnection? _connection;

    public void Dispose()
    {
        _connection?.ForgetCached();
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Writes <paramref name="batch"/>; every job in it is answered when this returns.</summary>
    public void Write(List<WriteJob> batch)
    {
        try
        {
            _connection ??= open();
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
    private void RunPlanned(List<WriteJob> batch)
    {
        var refused = new Exception?[batch.Count];
        var answers = new List<object?[]>[batch.Count][];
        try
        {
            var c = (NpgsqlConnection)(_connection ??= open());
            List<PlannedStatement> head = [new("BEGIN", [], ReturnsRows: false)];
            // Taken before any row is written, so two nodes' batches that both touch names cannot deadlock on rows.
            if (fullNamesLock is not null && batch.Exists(j => j.Plan!.LocksFullNames))
            {
                head.Add(new(fullNamesLock, [], ReturnsRows: true));
            }
            var begin = head;
            for (var from = 0; ;)
            {
                var stopped = RunRound(c, head, batch, from, refused, answers);
                if (stopped < 0)
                {
                    break;
                }
                // The first write of a transaction needs no savepoint: nothing came before it to keep.
                head = stopped == 0 ? [new("ROLLBACK", [], ReturnsRows: false), .. begin] : [new("ROLLBACK TO SAVEPOINT " + Savepoint(stopped), [], ReturnsRows: false)];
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
    private static int RunRound(NpgsqlConnection c, List<PlannedStatement> head, List<WriteJob> batch, int from, Exception?[] refused, List<object?[]>[]?[] answers)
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
            if (k > 0)
            {
                b.BatchCommands.Add(new NpgsqlBatchCommand("SAVEPOINT " + Savepoint(k)));
                owners.Add((k, null));
            }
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
    private void RetryAlone(List<WriteJob> batch, Exception e)
    {
        if (batch.Count == 1)
        {
            batch[0].Fail(e);
            return;
        }
        foreach (var job in batch)
        {
            Write([job]);
        }
    }

    // The store, the connection or the commit failed: the transaction is gone, and the connection starts anew.
    private void Drop(Exception e, int count)
    {
        logger.LogWarning("Write of {Count} failed: {ExceptionType}", count, e.GetType().Name);
        _connection?.ForgetCached();
        _connection?.Dispose();
        _connection = null;
    }

    private void RunInTransaction(List<WriteJob> batch)
    {
        var refused = new Exception?[batch.Count];
        try
        {
            _connection ??= open();
            using var tx = _connection.BeginTransaction();
            if (fullNamesLock is not null && batch.Exists(j => j.Plan?.LocksFullNames == true))
            {
                using var cmd = _connection.Command(tx, fullNamesLock);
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
    private void Acknowledge(List<WriteJob> batch, Exception?[] refused)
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
            metrics?.WriteSeconds.Record(Stopwatch.GetElapsedTime(batch[i].Arrived, now).TotalSeconds);
            batch[i].Complete();
        }
        if (committed > 0)
        {
            metrics?.BatchSize.Record(committed);
        }
    }

    // One write after its own savepoint; a refusal rolls back to it. Errors that may have broken the connection go up.
    private static void RunOne(DbConnection c, DbTransaction tx, WriteJob job, Exception?[] refused, int index, bool release)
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
}
