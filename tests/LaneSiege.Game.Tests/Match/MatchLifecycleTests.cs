/*
 * Takes a whole match scene through its life: both sides getting ready, the start countdown,
 * events tied to the clock, and the different ways to end. MatchScene.Load builds the scene with
 * or without a bot, and a tweak such as Clock changes its starting values. The tests then advance
 * it by seconds, by single frames or until a condition holds. Outcomes are read from the end
 * screen and from the preference store, where PlayedLastGame holds 1 for a win and 0 for a loss.
 */
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Storage;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Tests.Match;

public sealed class MatchLifecycleTests
{
    /// <summary>
    /// Builds a tweak for MatchScene.Load that sets the seconds left on the clock. WaitSec is
    /// changed only when a value is given; null leaves the scene's own.
    /// </summary>
    private static Action<Scene> Clock(int secI, int? waitSec = null) => scene =>
    {
        GameManager match = MatchScene.Find<GameManager>(scene);
        match.SecI = secI;
        if (waitSec is { } w)
        {
            match.WaitSec = w;
        }
    };

    /// <summary>
    /// Counts the hints still alive; those already destroyed are filtered out in case the root list
    /// still holds them.
    /// </summary>
    private static int LaneHints(MatchScene match) =>
        match.Scene.Roots.Count(r => !r.IsDestroyed && r.Name == "PathTrail");

    [Fact]
    public void A_bot_match_counts_both_sides_ready_and_starts_at_once()
    {
        MatchScene match = MatchScene.Load(bot: true);

        Assert.True(match.Status.ATKisReady && match.Status.DEFisReady);
        Assert.True(match.Match.GameStarted);
        Assert.False(match.Match.ForCanvas!.Active);
        // The key marks a match under way. It is set at the start and removed when a result is
        // recorded, but it stays if the connection is lost.
        Assert.Equal(1, match.Host.Prefs.GetInt("LocalStartGame"));
        Assert.True(match.Match.DefCan!.Active);
        Assert.False(match.Match.AtkCan!.Active);
    }

    [Theory]
    [InlineData(0.9, 0)]
    [InlineData(1.2, 1)] // the first announcement after about a second
    [InlineData(5.5, 5)]
    [InlineData(45, 30)] // never more than 30
    public void A_lone_defender_waits_and_announces_about_once_a_second(double seconds, int announcements)
    {
        MatchScene match = MatchScene.Load(bot: false);

        match.Seconds(seconds);

        Assert.Equal(announcements, match.Status.AnnouncementsSent);
        Assert.False(match.Match.GameStarted);
        Assert.True(match.Match.ForCanvas!.Active);
    }

    [Fact]
    public void The_attackers_announcement_brings_its_levels_and_the_master_starts_at_its_next_frame()
    {
        MatchScene match = MatchScene.Load(bot: false);
        match.Seconds(2);

        // Calls the handler directly, as the attacker's message would. The six levels all differ,
        // so a swapped pair would show in UnitLvl.
        match.Status.ATKSetRdy(new AtkSetRdyCall(true, 2, 3, 4, 5, 6, 7));
        Assert.False(match.Match.GameStarted);
        match.Host.Step();

        Assert.True(match.Match.GameStarted);
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, SpawnerStats.instance!.UnitLvl);
        Assert.Equal(2, match.Status.AnnouncementsSent); // stopped by the start
        // Three more seconds would have brought about three more announcements if the start had
        // not stopped them.
        match.Seconds(3);
        Assert.Equal(2, match.Status.AnnouncementsSent);
    }

    [Theory]
    [InlineData(0.5, "5.5")] // 6.00 at the start, counting down
    [InlineData(4.5, "1.5")]
    [InlineData(5.5, "START")]
    [InlineData(6.5, null)] // hidden
    public void The_start_countdown_runs_while_the_clock_reads_200(double seconds, string? shown)
    {
        // Starting at 200 puts the countdown at the first frame, so the text reads 6 minus the
        // seconds passed: after 4.5 s it shows 1.5.
        MatchScene match = MatchScene.Load(tweak: Clock(200));

        match.Seconds(seconds);

        var text = match.Match.GameCountdownText!;
        if (shown is null)
        {
            Assert.False(text.Active);
            Assert.True(match.Match.StartChk);
        }
        else if (shown == "START")
        {
            Assert.Equal("START", text.Content);
            // The clock is held while the countdown runs: 5.5 s have passed and it still reads
            // 200.
            Assert.Equal(200, match.Match.SecI);
        }
        else
        {
            Assert.Matches(@"^\d\.\d\d$", text.Content);
            // Compared to one decimal, because frames of 1/30 s do not land exactly on the second
            // one.
            Assert.Equal(double.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), double.Parse(text.Content, System.Globalization.CultureInfo.InvariantCulture), 1);
        }
    }

    [Fact]
    public void A_clock_starting_at_201_shows_the_countdown_only_in_its_second_at_200()
    {
        MatchScene match = MatchScene.Load();
        var text = match.Match.GameCountdownText!;

        // Until stops as soon as the clock reads 200, when the text is still empty. It takes
        // further frames to fill it.
        match.Until(() => match.Match.SecI == 200);
        Assert.Equal("", text.Content);
        match.Host.Step(2);
        Assert.Matches(@"^\d\.\d\d$", text.Content);
        match.Until(() => match.Match.SecI == 199);
        match.Host.Step();
        Assert.False(text.Active);
    }

    [Fact]
    public void The_upgrade_buttons_appear_on_the_tick_from_129_to_128()
    {
        // Starting at 131 with no wait brings the tick under test within a few seconds.
        MatchScene match = MatchScene.Load(tweak: Clock(131, waitSec: 0));
        var upgrades = MatchScene.Find<SpawnerStats>(match.Scene).UpgradeButtons;

        match.Until(() => match.Match.SecI == 129);
        Assert.All(upgrades, b => Assert.False(b!.Active));
        match.Until(() => match.Match.SecI == 128);
        Assert.All(upgrades, b => Assert.True(b!.Active));
    }

    /// <summary>
    /// The times sit just before and after each change. Hints appear at about 10 s; the short one
    /// is gone by about 14.5 s and the long one by about 19 s. The next pair comes at tick 10 + 29
    /// = 39.
    /// </summary>
    [Theory]
    [InlineData(9.8, 0)]
    [InlineData(10.3, 2)] // the tenth tick: one hint on each lane
    [InlineData(15.5, 1)] // the short lane's hint lasts 4.5 s
    [InlineData(19.9, 0)] // the long lane's 9 s
    [InlineData(38.8, 0)]
    [InlineData(39.3, 2)] // then every 29th tick
    public void Lane_hints_come_on_the_tenth_tick_and_then_every_29th(double seconds, int hints)
    {
        MatchScene match = MatchScene.Load();

        match.Seconds(seconds);

        Assert.Equal(hints, LaneHints(match));
    }

    public static TheoryData<string, bool> BotEnds => new()
    {
        { "lives", false },
        { "clock", true },
    };

    [Theory]
    [MemberData(nameof(BotEnds))]
    public void A_bot_match_ends_by_lives_or_clock_and_records_the_outcome(string cause, bool won)
    {
        // With 3 seconds left the clock runs out well within the 10 s limit. With 150 it cannot,
        // so the other case can end only through the lives.
        MatchScene match = MatchScene.Load(tweak: Clock(cause == "clock" ? 3 : 150, waitSec: 0));
        PreferenceStore prefs = match.Host.Prefs;
        if (cause == "lives")
        {
            match.Seconds(1);
            DefenderStats.Lives = 0;
        }

        match.Until(() => match.Match.GameIsOverBool, maxSeconds: 10);

        Assert.Equal(won ? 1 : 0, prefs.GetInt("PlayedLastGame"));
        // Rewards are random, so only their ranges are fixed. Money runs from 100 to 299 for a win
        // and from 10 to 59 for a loss.
        Assert.InRange(prefs.GetInt("GainMoney"), won ? 100 : 10, won ? 299 : 59);
        Assert.InRange(prefs.GetInt("GainElo"), 50, won ? 109 : 79);
        Assert.InRange(prefs.GetInt("GainEXP"), won ? 40 : 10, won ? 69 : 24);
        Assert.Equal(won, prefs.HasKey("WonNewChest"));
        Assert.False(prefs.HasKey("LocalStartGame"));
        GameOver end = match.End;
        Assert.Equal(won ? "WON" : "LOST", end.StateT!.Content);
        // The bot appears under a made-up guest name with a number from 100 to 999.
        Assert.Matches(@"^Guest_[1-9]\d\d$", end.PlayerName!.Content);
        Assert.StartsWith(won ? "+ " : "- ", end.EloText!.Content);
        Assert.Matches(@"^\+ \d+ \$$", end.MonText!.Content);
        Assert.False(match.Match.StandUI!.Active);
        Assert.False(match.Match.DefCan!.Active);
        if (won)
        {
            // The chest on the end screen must be the same one that was stored for the player.
            Assert.Equal(prefs.GetInt("WonNewChest"), end.WonChest!.GetComponent<CrateSystem>()!.ID);
        }
    }

    [Fact]
    public void A_won_match_with_a_full_chest_row_gives_no_chest()
    {
        MatchScene match = MatchScene.Load(tweak: scene =>
        {
            // Set in the tweak so that the key is in place before the match can end. It suppresses
            // the chest record but not the reward panel, which is still shown.
            scene.Host.Prefs.SetInt("ChestIsFull", 1);
            Clock(2, waitSec: 0)(scene);
        });

        match.Until(() => match.Match.GameIsOverBool, maxSeconds: 10);

        Assert.Equal(1, match.Host.Prefs.GetInt("PlayedLastGame"));
        Assert.False(match.Host.Prefs.HasKey("WonNewChest"));
        Assert.True(match.End.RewardChest!.Active);
    }

    [Fact]
    public void The_opponent_leaving_after_the_start_makes_the_remaining_player_win()
    {
        MatchScene match = MatchScene.Load(bot: false);
        match.Status.ATKSetRdy(new AtkSetRdyCall(true, 1, 1, 1, 1, 1, 1));
        // No second player ever joined, so the ready call alone starts the match. The frames
        // stepped here both start it and let it notice the empty room.
        match.Host.Step(2);

        Assert.True(match.Match.GameIsOverBool); // alone in the room without the bot key
        Assert.Equal(1, match.Host.Prefs.GetInt("PlayedLastGame"));
        Assert.Equal("WON", match.End.StateT!.Content);
    }

    [Fact]
    public void Losing_the_internet_ends_the_match_without_a_record()
    {
        MatchScene match = MatchScene.Load();
        match.Seconds(3);

        match.Host.Platform.InternetReachable = false;
        match.Host.Step();

        Assert.True(match.Match.GameIsOverBool);
        Assert.True(match.Match.LostCon!.Active);
        Assert.False(match.Match.StandUI!.Active);
        Assert.False(match.Host.Prefs.HasKey("PlayedLastGame"));
        // The start key stays set because this ending writes no result. The lost-connection panel
        // takes the place of the end screen.
        Assert.Equal(1, match.Host.Prefs.GetInt("LocalStartGame"));
        Assert.False(match.End.EndPanel!.Active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wall_falling_and_the_clock_running_out_together_make_both_sides_winners(bool attacker)
    {
        MatchScene match = MatchScene.Load(bot: false, attacker: attacker);
        // Both end conditions are set before the single call: no lives left, which wins for the
        // attacker, and a clock at 1, which counts as run out and wins for the defender. Each side
        // judges by its own condition, so both record a win.
        DefenderStats.Lives = 0;
        match.Match.SecI = 1;

        match.Match.GameIsOver();

        Assert.Equal(1, match.Host.Prefs.GetInt("PlayedLastGame"));
    }

    [Fact]
    public void A_lost_pvp_match_records_a_positive_rating_and_shows_it_with_a_minus()
    {
        MatchScene match = MatchScene.Load(bot: false);

        match.End.LostGame(false, "Rival#0001");

        Assert.Equal(0, match.Host.Prefs.GetInt("PlayedLastGame"));
        // The stored amount is positive for a loss too, and the minus exists only in the text.
        // Whoever reads GainElo needs PlayedLastGame to know the direction.
        Assert.InRange(match.Host.Prefs.GetInt("GainElo"), 50, 79);
        Assert.Equal("- " + match.Host.Prefs.GetInt("GainElo"), match.End.EloText!.Content);
        Assert.Equal("Rival#0001", match.End.PlayerName!.Content);
    }

    [Fact]
    public void The_end_screen_reveals_its_parts_every_half_second_in_order()
    {
        MatchScene match = MatchScene.Load(bot: false);
        GameOver end = match.End;
        end.LostGame(true, "Rival");
        Widget?[] parts = end.RevealTargets;
        var shown = new List<int>();
        // 150 frames of 1/30 s make 5 s, enough for seven reveals half a second apart, which take
        // about 3.5 s.
        for (int frame = 0; frame < 150; frame++)
        {
            match.Host.Step();
            for (int i = 1; i < parts.Length; i++)
            {
                // An index is added only the first time its part is seen active, so the list keeps
                // the order of appearance. The part at index 0 is not tracked.
                if (parts[i]!.Active && !shown.Contains(i))
                {
                    shown.Add(i);
                }
            }
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, shown);
        Assert.Equal(new[] { "Button", "Text", "VS", "Text", "Panel", "Panel", "Panel", "Button" }, end.AnimInput.Select(a => a!.CurrentState));
        Assert.Equal(8, end.WaitSec);
    }
}
