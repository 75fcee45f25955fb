/*
 * Plays one headless match with the scripted attacker and the autopilot switched on, until the
 * match manager reports its end.
 */
using LaneSiege.Game.Scenes;

namespace LaneSiege.Game.Tests.Match;

public sealed class WholeMatchTests
{
    [Fact]
    public void A_headless_match_against_the_scripted_attacker_reaches_its_end_and_records_the_outcome()
    {
        MatchScene match = MatchScene.Load(bot: true, autopilot: true);

        match.Until(() => match.Match.GameIsOverBool, maxSeconds: 260);

        string line = BotMatch.ResultLine(match.Host.Prefs);
        Console.WriteLine($"sec={match.Match.SecI} lives={LaneSiege.Game.Battle.DefenderStats.Lives} t={match.Host.Time.GameTime} {line} started={match.Match.GameStarted} err={match.Host.ErrorCount}");
        // Either side may win, so only the shape of the line is checked; the chest part appears in
        // some results only.
        Assert.Matches(@"^result: PlayedLastGame=[01] GainMoney=\d+ GainElo=\d+ GainEXP=\d+( WonNewChest=[0-3])?$", line);
        Assert.False(match.Host.Prefs.HasKey("LocalStartGame"));
    }
}
