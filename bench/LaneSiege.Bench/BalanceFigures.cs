/*
 * Plays 40 matches one after another, each on a fresh host stepped until BotMatch calls it over or
 * the frame limit is reached. The stored PlayedLastGame value then sorts it into wins or losses.
 * Lives and clock come from static game state, so each match is read, after MakeCurrent, before
 * the next starts.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Scenes;

namespace LaneSiege.Bench;

/// <summary>
/// Balance figures: whole headless matches of the autopilot defender against the scripted attacker,
/// each with its own seed; how often the defender wins, how many lives it keeps, and when losses come.
/// </summary>
internal sealed class BalanceFigures : IFigureGroup
{
    private const int Matches = 40;
    private const int FrameLimit = 30 * 260;

    public string Name => "balance";

    public void Run(FigureWriter output)
    {
        var wins = 0;
        var livesLeft = new List<int>();
        var lossClock = new List<int>();
        for (var m = 0; m < Matches; m++)
        {
            // Process id and match number keep runs and matches from sharing a file, so one result
            // cannot be read as another's.
            var prefs = Path.Combine(Path.GetTempPath(), $"lanesiege-balance-{Environment.ProcessId}-{m}.json");
            try
            {
                var host = new GameHost(new HostOptions { Seed = 1000 + (m * 7919), PreferencesPath = prefs });
                BotMatch.Start(host, autopilot: true);
                for (var frame = 0; frame < FrameLimit && !BotMatch.IsOver(host); frame++)
                    host.Step();
                host.MakeCurrent();
                if (host.Prefs.GetInt("PlayedLastGame") == 1)
                {
                    wins++;
                    livesLeft.Add(DefenderStats.Lives);
                }
                else
                {
                    lossClock.Add(GameManager.instance?.SecI ?? 0);
                }
            }
            finally
            {
                File.Delete(prefs);
            }
        }
        output.Figure("balance.matches", Matches, "matches");
        output.Figure("balance.defender_wins", wins, "matches");
        output.Figure("balance.lives_left_when_won_mean", livesLeft.Count == 0 ? 0 : livesLeft.Average(), "lives");
        output.Figure("balance.clock_at_loss_median", lossClock.Count == 0 ? 0 : Median(lossClock), "seconds left");
    }

    private static double Median(List<int> values)
    {
        values.Sort();
        // An even count gives the upper middle value: 10, 20, 30, 40 yields 30. An empty list
        // would throw, so the caller checks first.
        return values[values.Count / 2];
    }
}
