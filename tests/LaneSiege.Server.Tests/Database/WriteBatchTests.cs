/*
 * Checks that grouping writes into one transaction stays invisible to callers: each write succeeds
 * or fails alone, and one user's writes keep their order. The tests queue plans or delegates on a
 * write lane, keep the returned tasks and compare each answer with what that write should have
 * seen. To control timing, two of them first queue a write that blocks its lane on an event, so
 * later writes must pile up behind it. Stored rows are finally read over a separate read
 * connection.
 */
using LaneSiege.Server.Database.Storage;
using LaneSiege.Server.Http;
using LaneSiege.Server.Tests.Support;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Database;

/// <summary>Writes that a writer commits together in one transaction still succeed, fail and keep their order one by one.</summary>
public sealed class WriteBatchTests
{
    private const string InsertSql = "INSERT INTO tree (path, value, srank) VALUES (@p, @v, 3)";
    private const string CountSql = "SELECT COUNT(*) FROM tree WHERE path >= @lo AND path < @hi";

    public static TheoryData<string, string> Refusals
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var provider in Providers.Names)
            {
                foreach (var kind in new[] { "check", "constraint", "unplanned constraint" })
                {
                    data.Add(provider, kind);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_write_fails_alone_and_the_rest_of_its_batch_commits(string provider, string kind)
    {
        await using var store = await TempStorage.StartAsync(provider);
        var writes = store.Storage.Writes;
        const string prefix = "batch";
        // The refused positions cover the first and last write, two in a row, and ones with
        // accepted writes on both sides.
        var refused = new HashSet<int> { 0, 4, 5, 11 };
        var answers = await WhileHeldAsync(writes, () => Enumerable.Range(0, 12).Select(i =>
        {
            var key = $"{prefix}/k{i:D2}";
            if (refused.Contains(i) && kind == "unplanned constraint")
            {
                // This kind passes a delegate instead of a WritePlan, so its statements are not
                // known to the lane beforehand.
                return writes.RunAsync((c, tx) =>
                {
                    // Its own row first, then the same again: the first must not stay behind either.
                    Insert(c, tx, key);
                    // The path is already taken by the line above, so this insert throws and the
                    // return is not reached.
                    Insert(c, tx, key);
                    return 0L;
                });
            }
            var plan = new WritePlan();
            plan.Execute(InsertSql, ("@p", key), ("@v", "1"));
            if (refused.Contains(i) && kind == "constraint")
            {
                // The second insert of the same path breaks the table's uniqueness after the first
                // has gone in.
                plan.Execute(InsertSql, ("@p", key), ("@v", "2"));
            }
            if (refused.Contains(i) && kind == "check")
            {
                // Refused once its own row is in: the guard sees it.
                plan.Guard("SELECT 1 FROM tree WHERE path = @p", () => ApiException.Forbidden("refused by its check"), ("@p", key));
            }
            // Query returns the position of its result, which the callback uses to find its own
            // rows once the plan has run.
            var count = plan.Query(CountSql, ("@lo", prefix + "/"), ("@hi", prefix + "0"));
            return writes.RunAsync(plan, rows => Convert.ToInt64(rows[count][0][0], System.Globalization.CultureInfo.InvariantCulture));
        }).ToList());

        // Counts the writes accepted so far. With 0, 4, 5 and 11 refused, write 1 answers 1, write
        // 3 answers 3, write 6 answers 4 and write 10 answers 8.
        var committed = 0L;
        for (var i = 0; i < answers.Count; i++)
        {
            if (refused.Contains(i))
            {
                // Any exception type will do, as the check throws an ApiException and a broken
                // constraint throws the database provider's own.
                await Assert.ThrowsAnyAsync<Exception>(() => answers[i]);
                continue;
            }
            // Each caller gets its own answer: its write saw every earlier committed one of the batch and no refused one.
            Assert.Equal(++committed, await answers[i]);
        }
        var stored = await ReadKeysAsync(store.Storage, prefix);
        // The two-digit padding makes the ordinal order of the paths match the numeric order.
        Assert.Equal(Enumerable.Range(0, 12).Where(i => !refused.Contains(i)).Select(i => $"{prefix}/k{i:D2}"), stored);
    }

    [Theory]
    [MemberData(nameof(Providers.All), MemberType = typeof(Providers))]
    public async Task One_users_writes_commit_in_the_order_they_were_sent_while_others_write_too(string provider)
    {
        await using var store = await TempStorage.StartAsync(provider);
        const int perUser = 80;
        var users = Enumerable.Range(0, 6).Select(u => $"user{u}").ToArray();
        // Every seventh write is refused after its statements ran, so the writes after it in its batch run again.
        var sent = await Task.WhenAll(users.Select(uid => Task.Run(() => Enumerable.Range(0, perUser).Select(i =>
        {
            // Each user has a single row, which every write reads, deletes and inserts anew. The
            // value read is thus the number of the last accepted write, and it is the answer that
            // reveals the order.
            var at = $"order/{uid}";
            var plan = new WritePlan();
            var before = plan.Query("SELECT value FROM tree WHERE path = @p", ("@p", at));
            plan.Execute("DELETE FROM tree WHERE path = @p", ("@p", at));
            plan.Execute(InsertSql, ("@p", at), ("@v", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // Refuses 3, 10, 17 and so on. Write 4 must then find 2, because the 3 was undone.
            if (i % 7 == 3)
            {
                plan.Guard("SELECT 1 FROM tree WHERE path = @p", () => ApiException.Forbidden("refused by its check"), ("@p", at));
            }
            // The lane is chosen by user. The first write finds no row and answers -1, which is
            // where the check below starts.
            return store.Storage.WritesFor(uid).RunAsync(plan, rows =>
                rows[before].Count == 0 ? -1 : int.Parse((string)rows[before][0][0]!, System.Globalization.CultureInfo.InvariantCulture));
        }).ToList())));

        foreach (var answers in sent)
        {
            var last = -1;
            for (var i = 0; i < perUser; i++)
            {
                if (i % 7 == 3)
                {
                    await Assert.ThrowsAsync<ApiException>(() => answers[i]);
                    continue;
                }
                // Each write found the value of the one sent just before it that was not refused.
                Assert.Equal(last, await answers[i]);
                last = i;
            }
        }
    }

    [PostgresFact]
    public async Task A_held_write_holds_up_only_the_later_writes_of_its_own_user()
    {
        await using var store = await TempStorage.StartAsync(Providers.Postgres);
        var held = new TaskCompletionSource();
        using var release = new ManualResetEventSlim();
        // Blocks inside the lane's transaction until released, and signals first so that the test
        // knows the lane is occupied.
        var hold = store.Storage.WritesFor("slow").RunAsync((_, _) =>
        {
            held.SetResult();
            release.Wait();
            return true;
        });
        await held.Task;
        // Both are queued only after the hold is known to run, so "slow" has a write waiting and
        // "quick" has a lane of its own.
        var after = Insert(store.Storage.WritesFor("slow"), "lanes/slow");
        var other = Insert(store.Storage.WritesFor("quick"), "lanes/quick");

        // Another user's write commits beside the held one; the held user's next write waits for it.
        await other.WaitAsync(TimeSpan.FromSeconds(30));
        // Checked after the other user's commit, so the waiting write has had that long to slip
        // through.
        Assert.False(after.IsCompleted);
        release.Set();
        await hold;
        await after;
        Assert.Equal(["lanes/quick", "lanes/slow"], await ReadKeysAsync(store.Storage, "lanes"));
    }

    /// <summary>
    /// Queues a one-row insert on the lane and returns at once; the task ends when the write is
    /// done.
    /// </summary>
    private static Task<bool> Insert(WriteLane lane, string path)
    {
        var plan = new WritePlan();
        plan.Execute(InsertSql, ("@p", path), ("@v", "1"));
        return lane.RunAsync(plan, _ => true);
    }

    /// <summary>Holds the writer until every write that <paramref name="send"/> queues is waiting, so they go in one batch.</summary>
    private static async Task<List<Task<long>>> WhileHeldAsync(WriteLane writes, Func<List<Task<long>>> send)
    {
        var held = new TaskCompletionSource();
        var release = new ManualResetEventSlim();
        var hold = writes.RunAsync((_, _) =>
        {
            held.SetResult();
            release.Wait();
            return true;
        });
        // The blocking write must be running before anything else is queued. Otherwise it could
        // share a batch with the writes under test.
        await held.Task;
        // The function must queue its writes and return their tasks without waiting for them,
        // since the lane is still blocked and the wait would never end.
        var sent = send();
        release.Set();
        await hold;
        return sent;
    }

    /// <summary>
    /// Inserts directly in the transaction a delegate was given, so a failure surfaces inside that
    /// delegate.
    /// </summary>
    private static void Insert(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, string path)
    {
        using var cmd = c.Command(tx, InsertSql);
        cmd.Add("@p", path);
        cmd.Add("@v", "1");
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Sorted here by ordinal path, so callers compare which rows exist and not the order they were
    /// written in.
    /// </summary>
    private static async Task<List<string>> ReadKeysAsync(StorageProvider storage, string prefix)
    {
        await using var c = storage.OpenRead();
        return [.. TreeSql.ReadSubtree(c, null, prefix).Select(r => r.Path).Order(StringComparer.Ordinal)];
    }
}
