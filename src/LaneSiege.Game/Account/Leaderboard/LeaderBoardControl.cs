using LaneSiege.Engine.Objects;
using LaneSiege.Services.Database;

namespace LaneSiege.Game.Account.Leaderboard;

/// <summary>
/// The leaderboard: reads the rows under <see cref="AllScoreDataPath"/> downward in batches of ten until ten
/// different players are known or the rows run out, keeping each player's best row, and hands the list to
/// the display once, three seconds after the panel is first opened. Also removes and pushes a player's rows.
/// Batch callbacks run off the frame loop; the lists are guarded and the display gets a copy.
/// </summary>
public sealed class LeaderBoardControl : Behaviour
{
    /// <summary>Seconds between the first opening and the one display of the list.</summary>
    public const float DisplayDelay = 3f;

    public string AllScoreDataPath = "all_scores";

    public List<PlayerElo> TopScores = [];

    public IDbRef? dbref;

    /// <summary>The best row per user id, in the order the players were first met.</summary>
    public OrderedDictionary<string, PlayerElo> userScores = new(StringComparer.Ordinal);

    /// <summary>The database the rows live in; the menu sets it.</summary>
    public IRealtimeDatabase? Database;

    private readonly Lock _gate = new();
    private int ScoresToRetrieve = 10;

    /// <summary>Raised on the frame loop when the list is handed to the display.</summary>
    public event EventHandler<TopEloArgs>? TopScoresUpdated;

    /// <summary>The paging started last, finished when its last batch has been handled.</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    /// <summary>The removals requested by the last <see cref="RemoveOld"/>.</summary>
    public Task Removals { get; private set; } = Task.CompletedTask;

    protected override void Start()
    {
        lock (_gate)
            TopScores = [];
    }

    /// <summary>Takes the database root; the menu calls it once in its first frame.</summary>
    public void InitLeaderboard() => dbref = Database?.Root;

    /// <summary>Starts the first load and schedules the one display.</summary>
    public void ShowLeaderboard()
    {
        GetInitialTopScores(long.MaxValue);
        Invoke(RefreshLeaderboard, DisplayDelay);
    }

    /// <summary>Hands a copy of the current list to the display.</summary>
    public void RefreshLeaderboard()
    {
        List<PlayerElo> copy;
        lock (_gate)
            copy = [.. TopScores];
        TopScoresUpdated?.Invoke(this, new TopEloArgs { TopScores = copy });
    }

    /// <summary>Starts a load from the top.</summary>
    public void RefreshScores() => GetInitialTopScores(long.MaxValue);

    /// <summary>Loads the batch of the ten highest scores up to <paramref name="batchEnd"/>, and the ones below as needed.</summary>
    public Task GetInitialTopScores(long batchEnd) => Loading = LoadBatchAsync(batchEnd);

    /// <summary>Rebuilds <see cref="TopScores"/> from <see cref="userScores"/>, highest first; equal scores keep the order their players came in.</summary>
    public void SetTopScores()
    {
        lock (_gate)
        {
            var ordered = userScores.Values.OrderByDescending(r => r.Score).ToList();
            TopScores.Clear();
            TopScores.AddRange(ordered);
        }
    }

    /// <summary>The row with the greatest score, the first met on ties; none for no rows.</summary>
    public static PlayerElo? GetBestScore(PlayerElo[] scores)
    {
        PlayerElo? best = null;
        foreach (var row in scores)
        {
            if (best is null || row.Score > best.Score)
                best = row;
        }

        return best;
    }

    /// <summary>The valid rows of a batch, best first (the batch comes in ascending score).</summary>
    public static List<PlayerElo> ParseValidUserScoreRecords(DbSnapshot snapshot)
    {
        var rows = new List<PlayerElo>();
        foreach (var child in snapshot.Children)
        {
            if (PlayerElo.CreateScoreFromRecord(child) is { } row)
                rows.Add(row);
        }

        rows.Reverse();
        return rows;
    }

    /// <summary>Pushes a new row.</summary>
    public Task AddScore(string userId, string username, long score, Dictionary<string, object?>? otherData) =>
        AddScore(new PlayerElo(userId, username, score, otherData));

    /// <summary>Pushes a row; gives the row when the write succeeded, otherwise none.</summary>
    public Task<PlayerElo?> AddScore(PlayerElo score)
    {
        var map = score.ToDictionary();
        var root = dbref;
        return Task.Run(async () =>
        {
            if (root is null)
                return null;
            try
            {
                await root.Child(AllScoreDataPath).PushAsync(map).ConfigureAwait(false);
                return score;
            }
            catch (Exception)
            {
                return (PlayerElo?)null;
            }
        });
    }

    /// <summary>Asks for the removal of every row of a user id; finishes once asked. A failed read fails the task.</summary>
    public async Task RemoveOld(string Id)
    {
        var root = dbref ?? throw new InvalidOperationException("The leaderboard has no database.");
        var rows = root.Child(AllScoreDataPath);
        var snapshot = await rows.OrderBy(PlayerElo.UserIDPath).EqualTo(Id).ReadAsync().ConfigureAwait(false);
        if (!snapshot.HasChildren)
            return;
        var removals = new List<Task>();
        foreach (var child in snapshot.Children)
            removals.Add(rows.Child(child.Key!).RemoveAsync());
        Removals = Task.WhenAll(removals);
    }

    private async Task LoadBatchAsync(long batchEnd)
    {
        if (dbref is not { } root)
        {
            SetTopScores();
            return;
        }

        DbSnapshot snapshot;
        try
        {
            snapshot = await root.Child(AllScoreDataPath).OrderBy(PlayerElo.ScorePath).EndAt(batchEnd)
                .LimitToLast(ScoresToRetrieve).ReadAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception)
        {
            SetTopScores();
            return;
        }

        if (!snapshot.HasChildren)
        {
            SetTopScores();
            return;
        }

        var rows = ParseValidUserScoreRecords(snapshot);
        lock (_gate)
        {
            foreach (var row in rows)
            {
                if (userScores.TryGetValue(row.UserID, out var held))
                {
                    userScores[row.UserID] = GetBestScore([held, row])!;
                }
                else
                {
                    userScores.Add(row.UserID, row);
                }

                if (userScores.Count == ScoresToRetrieve)
                {
                    SetTopScores();
                    return;
                }
            }
        }

        Task next;
        try
        {
            // No valid rows, or a lowest score that cannot go lower, ends the paging.
            next = LoadBatchAsync(checked(rows.Min(r => r.Score) - 1));
        }
        catch (Exception)
        {
            next = Task.CompletedTask;
        }

        SetTopScores();
        await next.ConfigureAwait(false);
    }
}
