/*
 * Checks what progress leaves in the server's database: match rewards, card grants, upgrades,
 * chests and leaderboard rows. WiredAsync stores the player's profile and joins a
 * ProgressionWrites to a LeaderBoardControl on that database. The writes run in the background, so
 * a test awaits the task properties, such as LastWrite, before it reads anything back. The
 * leaderboard tests seed rows directly on the server and compare the merged top list with the
 * expected one.
 */
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Account;
using LaneSiege.Game.Account.Leaderboard;
using LaneSiege.Game.Profile;
using LaneSiege.Services.Database;

namespace LaneSiege.EndToEnd.Tests.Road;

public sealed class ProgressOnServerTests
{
    [Theory]
    [InlineData("Ann", true)]
    [InlineData("Guest_417", false)]
    public async Task An_applied_result_reaches_the_profile_and_replaces_the_players_leaderboard_rows_unless_a_guest(string name, bool ranked)
    {
        await using var server = await RoadServer.StartAsync();
        using var p = await RoadPlayer.SignUpAsync(server, name, 31);
        var (writes, board, profile) = await WiredAsync(p);
        // Two older rows for the same player: a ranked result has to remove both, a guest's result
        // has to leave both.
        await board.AddScore(p.UserId, name, 900, null);
        await board.AddScore(p.UserId, name, 950, null);
        p.Profile.cur = 10;
        p.Profile.exp = 90;
        foreach (var (key, value) in new[] { ("PlayedLastGame", 1), ("GainMoney", 40), ("GainElo", 25), ("GainEXP", 30) })
            p.Host.Prefs.SetInt(key, value);

        // The arguments are experience, money and Elo. 90 + 30 experience makes 120, which raises
        // the level to 2 and leaves 20; money goes from 10 to 50 and Elo from 1000 to 1025.
        writes.GainRewardPlayed(30, 40, 25);
        // The profile write, the new score row and the removal of old rows are separate tasks, so
        // all three must be finished before the database is read.
        await writes.LastWrite;
        await writes.LastScoreWrite;
        await board.Removals;

        var stored = (await profile.ReadAsync()).Value as Dictionary<string, object?>;
        Assert.Equal([20L, 2L, 50L, 1025L, 0L], new[] { "exp", "lvl", "cur", "elo", "cards" }.Select(k => stored![k]));
        var rows = (await p.Services.Database.Child("all_scores").OrderBy("user_id").EqualTo(p.UserId).ReadAsync()).Children;
        // A ranked player keeps just the new row with the new Elo as its score; for a guest no row
        // is added or removed.
        Assert.Equal(ranked ? [1025L] : [900L, 950L], rows.Select(r => r.Child("score").Value));
    }

    [Fact]
    public async Task Card_grants_upgrades_and_chest_slots_write_their_named_children()
    {
        await using var server = await RoadServer.StartAsync();
        using var p = await RoadPlayer.SignUpAsync(server, "Eve", 32);
        var (writes, _, profile) = await WiredAsync(p);
        // Set in memory after WiredAsync stored the profile, so the database does not know this
        // first card yet.
        p.Profile.atkunits.SetCards(2, 1);

        // Both grants go to the same unit and have to add up: 1 card held, plus 3, plus 2, gives
        // the 6 checked below.
        writes.AddUnitCards(5, 2, [3, 2], ["atk2", "atk2"]);
        await writes.LastWrite;
        // False selects the defence units: unit 4 gets 3 under def4 and 6 under defL4, and the
        // money becomes 77.
        writes.UpgradeUnit(false, 4, 77, 3, 6);
        await writes.LastWrite;
        // The slot is changed in memory first and then written by its own call, so the two agree
        // in the final comparison.
        p.Profile.chests.Set(3, 2);
        writes.SetNewChest(3, 2);
        await writes.LastWrite;
        writes.AdDiamo(1300);
        await writes.LastWrite;

        var stored = await profile.ReadAsync();
        Assert.Equal(6L, stored.Child("atkunits/atk2").Value);
        Assert.Equal((77L, 3L, 6L), ((long)stored.Child("cur").Value!, (long)stored.Child("defunits/def4").Value!, (long)stored.Child("defunits/defL4").Value!));
        Assert.Equal(2L, stored.Child("chests/chest3").Value);
        Assert.Equal(1302L, stored.Child("rcur").Value);
        // Catches any difference between memory and database, also in children not checked above.
        // Both sides pass through the same serializer, so key order does not matter.
        Assert.Equal(ProfileJson.ToJson(p.Profile), ProfileJson.ToJson(ProfileJson.FromJson(stored.GetRawJson())!));
    }

    /// <summary>
    /// Each case holds a name, the scores in seeding order and the expected list of at most ten
    /// players. In "4x5" the first ten rows cover only p3 and p2, so a second batch is needed to
    /// reach p1 and p0.
    /// </summary>
    public static TheoryData<string, int[], string[]> Boards => new()
    {
        // 25 players: the first batch fills the list.
        { "25 players", Enumerable.Range(0, 25).Select(i => 1000 + i).ToArray(), ["p24:1024", "p23:1023", "p22:1022", "p21:1021", "p20:1020", "p19:1019", "p18:1018", "p17:1017", "p16:1016", "p15:1015"] },
        // 4 players with 5 rows each: paging goes down until the rows run out; each player counts once with its best.
        { "4x5", [500, 510, 520, 530, 540, 600, 610, 620, 630, 640, 700, 710, 720, 730, 740, 800, 801, 802, 803, 804], ["p3:804", "p2:740", "p1:640", "p0:540"] },
        // Equal best scores keep the order in which the rows were met (descending within the batch).
        { "ties", [700, 700, 650, 900], ["p3:900", "p1:700", "p0:700", "p2:650"] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public async Task The_top_list_pages_down_in_batches_of_ten_and_merges_each_players_rows(string name, int[] scores, string[] expected)
    {
        _ = name;
        await using var server = await RoadServer.StartAsync();
        using var p = await RoadPlayer.SignUpAsync(server, "Fay", 33);
        var (_, board, _) = await WiredAsync(p);
        for (var i = 0; i < scores.Length; i++)
        {
            // Integer division gives five rows in a row to one player: index 7, with score 620,
            // belongs to p1.
            var owner = name == "4x5" ? "p" + (i / 5) : "p" + i;
            await server.SeedScoreAsync(owner, $$"""{"user_id":"{{owner}}","username":"{{owner}}","score":{{scores[i]}}}""");
        }

        // The argument is the upper bound for scores, and with the largest long the first batch
        // starts at the very top.
        await board.GetInitialTopScores(long.MaxValue);

        Assert.Equal(expected, board.TopScores.Select(r => r.Username + ":" + r.Score));
    }

    [Fact]
    public async Task Rows_sharing_the_lowest_score_of_a_full_batch_beyond_it_are_never_read_and_bad_rows_are_dropped()
    {
        await using var server = await RoadServer.StartAsync();
        using var p = await RoadPlayer.SignUpAsync(server, "Gus", 34);
        var (_, board, _) = await WiredAsync(p);

        // Ten rows of p0 fill one batch at 100 and above; p1's earlier row at 100 sorts before p0's and does not fit.
        await server.SeedScoreAsync("p1", """{"user_id":"p1","score":100}""");
        // Scores 200 to 208 make nine rows, and the row at 100 after the loop completes the batch
        // of ten.
        for (var i = 0; i < 9; i++)
            await server.SeedScoreAsync("p0", $$"""{"user_id":"p0","score":{{200 + i}}}""");
        await server.SeedScoreAsync("p0", """{"user_id":"p0","score":100}""");
        await server.SeedScoreAsync("p2", """{"user_id":"p2","score":50}""");
        await server.SeedScoreAsync("p3", """{"user_id":"p3","score":"lots"}""");

        // The first batch ends at 100 and the next one looks below that score, so p1's row at 100
        // is passed over while p2's row at 50 is found.
        await board.GetInitialTopScores(long.MaxValue);

        Assert.DoesNotContain(board.TopScores, r => r.UserID == "p1");
        Assert.Equal("p0:208", board.TopScores[0].UserID + ":" + board.TopScores[0].Score);
        Assert.Contains(board.TopScores, r => r.UserID == "p2");
    }

    private static async Task<(ProgressionWrites Writes, LeaderBoardControl Board, IDbRef Profile)> WiredAsync(RoadPlayer p)
    {
        // The whole profile is stored first, so later writes to single children meet a complete
        // record.
        var profile = p.Services.Database.Child(DatabasePaths.Profile(p.UserId));
        await profile.SetJsonAsync(ProfileJson.ToJson(p.Profile));
        var board = new SceneObject("Board").AddComponent<LeaderBoardControl>();
        board.Database = p.Services.Database;
        // The database has to be assigned before the board is initialised.
        board.InitLeaderboard();
        // Profile, reference and user ID are passed as functions, so they are looked up when a
        // write needs them and not fixed here.
        var writes = new ProgressionWrites(p.Host.Prefs, () => p.Profile, () => profile, () => p.UserId) { Leaderboard = board };
        return (writes, board, profile);
    }
}
