/*
 * Follows leaderboard rows from database records to the panel: PlayerElo reads and writes single
 * rows, LeaderBoardControl filters, sorts and picks among them, and LeaderboardPanel shows them.
 * The last test runs control and panel together in a stepped host, where order matters: the
 * handlers are attached before the panel opens, and simulated time then passes until the scores
 * are handed over.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account.Leaderboard;
using LaneSiege.Services.Database;

namespace LaneSiege.Game.Tests.Leaderboard;

public sealed class LeaderboardTests
{
    /// <summary>
    /// Pairs a JSON record with the text Describe gives for it, or with null when the record must
    /// be rejected. A score that is present but no whole number, such as 12.5 or "many", becomes
    /// long.MinValue, while the string "77" is still parsed. An empty data object ends up as no
    /// data.
    /// </summary>
    public static TheoryData<string, string?> Rows => new()
    {
        { """{"user_id":"u1","username":"Ann","score":1200}""", "u1 Ann 1200 -" },
        { """{"user_id":"u1","score":"77"}""", "u1 (none) 77 -" },
        { """{"user_id":"u1","username":"","score":"many"}""", "u1  -9223372036854775808 -" },
        { """{"user_id":"u1","score":12.5}""", "u1 (none) -9223372036854775808 -" },
        { """{"user_id":"u1","score":5,"data":{"a":1,"b":"x"}}""", "u1 (none) 5 a=1,b=x" },
        { """{"user_id":"u1","score":5,"data":{}}""", "u1 (none) 5 -" },
        { """{"username":"Ann","score":5}""", null },
        { """{"user_id":"u1","username":"Ann"}""", null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_needs_a_user_id_and_a_score_and_a_score_that_is_no_number_sorts_last(string json, string? expected)
    {
        var row = PlayerElo.CreateScoreFromRecord(DbSnapshot.FromJson("k", json));

        Assert.Equal(expected, row is null ? null : Describe(row));
    }

    [Fact]
    public void A_batch_is_turned_best_first_without_its_invalid_rows()
    {
        // Row b has no user_id and drops out; the others come back by falling score, 3 before 1.
        var batch = DbSnapshot.FromJson(null, """{"a":{"user_id":"u1","score":1},"b":{"score":2},"c":{"user_id":"u3","score":3}}""");

        Assert.Equal(["u3", "u1"], LeaderBoardControl.ParseValidUserScoreRecords(batch).Select(r => r.UserID));
    }

    [Fact]
    public void The_best_of_rows_keeps_the_first_on_equal_scores()
    {
        var first = new PlayerElo("u", "first", 10, null);
        var second = new PlayerElo("u", "second", 10, null);

        // Same is needed because the two rows equal each other despite their different names, as a
        // check below shows.
        Assert.Same(first, LeaderBoardControl.GetBestScore([new PlayerElo("u", "low", 3, null), first, second]));
        Assert.Null(LeaderBoardControl.GetBestScore([]));
        Assert.Equal(first, second);
        Assert.NotEqual(first, new PlayerElo("v", "first", 10, null));
    }

    [Fact]
    public void A_row_is_stored_with_its_score_as_a_whole_number_and_no_data_when_it_has_none()
    {
        // The text is compared as a whole, so the order of the keys counts as well as the unquoted
        // 9.
        Assert.Equal(
            """{"user_id":"u","username":"Ann","score":9}""",
            System.Text.Json.JsonSerializer.Serialize(new PlayerElo("u", "Ann", 9, null).ToDictionary()));
    }

    [Fact]
    public void The_list_is_handed_to_the_display_once_three_seconds_after_the_first_opening_and_fills_rows_that_exist()
    {
        // With steps of 1/30 s, the checks at 2.9 s and 3.1 s fall clearly on either side of the
        // three-second delay.
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        var obj = new SceneObject("Menu");
        var control = obj.AddComponent<LeaderBoardControl>();
        host.Add(obj);
        host.Step();
        var container = new Panel();
        var panel = new LeaderboardPanel
        {
            LeaderboardPanelWidget = new Panel(),
            ScoreContainer = container,
            TopScoreTemplate = () =>
            {
                // The panel fills these three texts by position: rank, name, score.
                var row = new Panel();
                row.Add(new Text());
                row.Add(new Text());
                row.Add(new Text());
                return row;
            },
            leaderboard = control,
        };
        var handed = 0;
        control.TopScoresUpdated += (s, a) => handed++;
        control.TopScoresUpdated += panel.UpdateScoreDisplay;
        // The empty username makes the row show the user id instead.
        control.userScores["u1"] = new PlayerElo("u1", "", 900, null);
        control.InitLeaderboard();

        panel.ShowLeaderboard();
        panel.CloseLeaderboard();
        // Opening a second time must neither add ten more rows nor start another countdown: the
        // totals stay at 10 and 1.
        panel.ShowLeaderboard();
        Assert.Equal(10, container.Children.Count);
        // Row names count from 0 but ranks from 1, so record 9 shows rank 10.
        Assert.Equal("Top Score Record 9", container.Children[9].Name);
        Assert.Equal("10", LeaderboardPanel.TextsOf(container.Children[9])[0].Content);
        Assert.All(container.Children, row => Assert.False(row.Active));
        host.RunFor(2.9);
        Assert.Equal(0, handed);
        host.RunFor(0.2);
        Assert.Equal(1, handed);
        host.RunFor(10);
        Assert.Equal(1, handed);

        // No database: the paging ended at once with what the controller held.
        Assert.Equal([true, false], container.Children.Take(2).Select(r => r.Active));
        Assert.Equal(["1", "u1", "900"], LeaderboardPanel.TextsOf(container.Children[0]).Select(t => t.Content));
        Assert.Equal(9, container.Children.Count(r => !r.Active));
    }

    /// <summary>
    /// An empty OtherData would print as nothing, so a dash proves that it is null.
    /// </summary>
    private static string Describe(PlayerElo r) =>
        $"{r.UserID} {r.Username ?? "(none)"} {r.Score} " +
        (r.OtherData is null ? "-" : string.Join(",", r.OtherData.Select(kv => $"{kv.Key}={kv.Value}")));
}
