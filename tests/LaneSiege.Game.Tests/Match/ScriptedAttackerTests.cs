/*
 * Checks when the scripted attacker SStart spawns, upgrades and switches lanes. Load and LoadWith
 * set crystals and clock through the scene tweak, which runs before the objects start, so the bot
 * sees those values from its first frame. The tests then let game time or single frames pass and
 * read the bot's counters. The match clock counts down, so a lower number means a later moment.
 */
using LaneSiege.Engine.Scenes;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Game.Modes;

namespace LaneSiege.Game.Tests.Match;

public sealed class ScriptedAttackerTests
{
    /// <summary>A bot match whose attacker holds exactly <paramref name="crystals"/> (no income above it) at clock <paramref name="clock"/>.</summary>
    private static (MatchScene Match, SStart Bot) Load(int crystals, int clock, bool bot = true) =>
        LoadWith(scene =>
        {
            SpawnerStats stats = MatchScene.Find<SpawnerStats>(scene);
            stats.startCrystal = crystals;
            // Start and maximum are equal, so income cannot lift the bot over a threshold while a
            // test runs.
            stats.MaxCrystal = crystals;
            MatchScene.Find<GameManager>(scene).SecI = clock;
        }, bot);

    private static (MatchScene Match, SStart Bot) LoadWith(Action<Scene> tweak, bool bot = true)
    {
        MatchScene match = MatchScene.Load(bot: bot, tweak: tweak);
        return (match, MatchScene.Find<SStart>(match.Scene));
    }

    [Fact]
    public void In_an_ordinary_match_it_removes_itself()
    {
        var (match, bot) = Load(crystals: 50, clock: 150, bot: false);
        CheckPlayerStatus status = match.Status;
        status.ATKSetRdy(new AtkSetRdyCall(true, 1, 1, 1, 1, 1, 1));
        match.Seconds(5);

        Assert.True(bot.Removed);
        Assert.Equal(0, bot.Count);
    }

    [Theory]
    [InlineData(5, 0)] // exactly 5 crystals: waits
    [InlineData(6, 1)] // 6: tries (the unit may still be too dear)
    public void Spawns_only_with_more_than_five_crystals(int crystals, int attempts)
    {
        var (match, bot) = Load(crystals, clock: 150);

        // Long enough for one attempt and too short for a second. Clock 150 lies above the upgrade
        // window, which is why no upgrade is expected.
        match.Seconds(1.5);

        Assert.Equal(attempts, bot.Count);
        Assert.Equal(0, bot.UpgradeCount);
    }

    [Theory]
    [InlineData(200)] // the clock has not started counting
    [InlineData(201)]
    public void Does_nothing_before_the_clock_runs(int clock)
    {
        var (match, bot) = Load(crystals: 50, clock: clock);

        match.Seconds(3);

        Assert.Equal(0, bot.Count);
        // 50 crystals would pay for spawns and upgrades, so an untouched balance shows that the
        // clock alone holds the bot back.
        Assert.Equal(50, SpawnerStats.Crystal);
    }

    [Theory]
    [InlineData(124, 10, 0, 1)] // above the window: spawns, no upgrade
    [InlineData(123, 9, 0, 0)] // in the window with 9: neither upgrades nor spawns
    [InlineData(80, 9, 0, 0)]
    [InlineData(79, 9, 0, 1)] // below the window: spawns again
    public void Upgrade_window_between_80_and_123(int clock, int crystals, int upgrades, int spawns)
    {
        // The rows with 9 crystals separate the two rules: 9 is enough to spawn outside the
        // window, as at clock 79, but inside it the bot saves and does neither.
        var (match, bot) = Load(crystals, clock);

        match.Seconds(1.2);

        Assert.Equal(upgrades, bot.UpgradeCount);
        Assert.Equal(spawns, bot.Count);
    }

    [Fact]
    public void Six_upgrade_attempts_take_six_frames_and_the_count_goes_on_past_five()
    {
        var (match, bot) = Load(crystals: 50, clock: 123);
        Assert.Equal(1, bot.UpgradeCount); // the frame the scene started

        match.Host.Step(5);
        int afterSix = bot.UpgradeCount;
        // Attempts seven to nine raise the counter but buy nothing: 50 - 40 leaves the 10 crystals
        // asserted below.
        match.Host.Step(3);

        Assert.Equal(6, afterSix);
        Assert.Equal(9, bot.UpgradeCount);
        // Units 0 to 3 once, then units 2 and 3 again, paid 5 + 5 + 5 + 5 + 10 + 10.
        Assert.Equal(new[] { 1, 1, 2, 2 }, bot.Units.Select(u => SpawnerStats.SpawnEnemy(u).UpgradeLevel));
        Assert.Equal(10, SpawnerStats.Crystal);
    }

    [Fact]
    public void First_lane_switch_chooses_the_short_lane_and_later_ones_alternate()
    {
        var (match, bot) = LoadWith(scene =>
        {
            SpawnerStats stats = MatchScene.Find<SpawnerStats>(scene);
            stats.startCrystal = 50;
            stats.MaxCrystal = 50;
            // Just under 200, so the clock already counts and nearly the whole match is left for
            // the lane switches.
            MatchScene.Find<GameManager>(scene).SecI = 199;
        });
        SpawnManager spawns = SpawnManager.instance!;
        // Read before any switch, because the upper bound here is 6, while after a switch it is 7.
        int firstRange = bot.CountRange;
        Assert.InRange(firstRange, 3, 6);

        // SwitchSide flips with each change of lane: true goes with start side 1, the short lane,
        // and false with side 0.
        match.Until(() => bot.SwitchSide, maxSeconds: 60);
        Assert.Equal(1, spawns._StartSide);
        Assert.InRange(bot.CountRange, 3, 7);

        match.Until(() => !bot.SwitchSide, maxSeconds: 120);
        Assert.Equal(0, spawns._StartSide);
    }
}
