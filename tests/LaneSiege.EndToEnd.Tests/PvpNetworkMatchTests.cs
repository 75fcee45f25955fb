/*
 * Plays PvP matches between two headless clients over the real server and checks how each one
 * ends: by lives or clock, by the opponent dropping out, or by the server stopping. Each test
 * starts its own PvpNetworkFixture under a separate room name, steps both hosts until Over holds,
 * then compares match state with the keys left in each host's Prefs. PlayedLastGame is the
 * recorded result, where 1 is a win and a missing key means that nothing was recorded.
 */
using LaneSiege.Game.Battle;

namespace LaneSiege.EndToEnd.Tests;

public sealed class PvpNetworkMatchTests
{
    [Fact]
    public async Task Two_headless_clients_play_a_whole_pvp_match_through_the_server_and_agree_on_it()
    {
        await using var game = await PvpNetworkFixture.StartAsync("e2e-full");
        await game.UntilAsync(() => Over(game.Attacker) && Over(game.Defender), TimeSpan.FromMinutes(5));

        var attacker = PvpNetworkFixture.Match(game.Attacker);
        var defender = PvpNetworkFixture.Match(game.Defender);
        // CrossString.IsAttack is static, and the readers above left the defender current, so each
        // side is selected again before its flag is read.
        game.Attacker.MakeCurrent();
        Assert.True(CrossString.IsAttack);
        game.Defender.MakeCurrent();
        Assert.False(CrossString.IsAttack);

        // The lives come only from the master's lane ends and the clock from its stream.
        var lives = PvpNetworkFixture.Lives(game.Attacker);
        Assert.Equal(lives, PvpNetworkFixture.Lives(game.Defender));
        // The two clocks may differ by one second, since the hosts are stepped in turn and the
        // stream takes time to arrive.
        Assert.InRange(Math.Abs(attacker.SecI - defender.SecI), 0, 1);
        Assert.True(lives <= 0 || attacker.SecI <= 0, "the match ended by lives or by the clock");

        Assert.True(game.Attacker.Prefs.HasKey("PlayedLastGame"));
        Assert.True(game.Defender.Prefs.HasKey("PlayedLastGame"));
        var attackerWon = game.Attacker.Prefs.GetInt("PlayedLastGame") == 1;
        var defenderWon = game.Defender.Prefs.GetInt("PlayedLastGame") == 1;
        // The attacker wins exactly when the lives are used up: 0 lives need a 1 in its Prefs, 3
        // lives need another value.
        Assert.Equal(lives <= 0, attackerWon);
        // The defender wins on time. Its clock may still show 1 when the end arrives, hence 1 and
        // not 0 as the bound.
        Assert.Equal(defender.SecI <= 1, defenderWon);
        Assert.Equal("Defender", attacker.EnemyName);
        Assert.Equal("Attacker", defender.EnemyName);
    }

    [Fact]
    public async Task When_one_client_drops_mid_match_the_other_wins_before_the_clock_runs_out_and_the_dropped_one_records_nothing()
    {
        await using var game = await PvpNetworkFixture.StartAsync("e2e-drop");
        // SecI counts down, so a value below 190 shows that the attacker's clock is already
        // running when the connection is cut.
        await game.UntilAsync(
            () => PvpNetworkFixture.MatchOrNull(game.Attacker) is { GameStarted: true, SecI: < 190 }
                && PvpNetworkFixture.MatchOrNull(game.Defender) is { GameStarted: true },
            TimeSpan.FromMinutes(2));

        // The defender's client dies: its socket goes without a goodbye.
        game.DefenderRooms.Dispose();
        // Only the attacker has to finish, yet UntilAsync goes on stepping the defender's host, so
        // its missing result below comes from a host that kept running.
        await game.UntilAsync(() => Over(game.Attacker), TimeSpan.FromSeconds(30));

        // The drop ended the match, not its clock.
        Assert.True(PvpNetworkFixture.Match(game.Attacker).SecI > 0);
        Assert.Equal(1, game.Attacker.Prefs.GetInt("PlayedLastGame"));
        Assert.False(game.Defender.Prefs.HasKey("PlayedLastGame"));
    }

    [Fact]
    public async Task Losing_the_own_connection_shows_the_connection_lost_panel_and_records_nothing()
    {
        await using var game = await PvpNetworkFixture.StartAsync("e2e-lost");
        await game.UntilAsync(
            () => PvpNetworkFixture.MatchOrNull(game.Attacker) is { GameStarted: true }
                && PvpNetworkFixture.MatchOrNull(game.Defender) is { GameStarted: true },
            TimeSpan.FromMinutes(2));

        await game.Server.StopAsync();
        await game.UntilAsync(() => Over(game.Attacker) && Over(game.Defender), TimeSpan.FromSeconds(30));

        foreach (var host in new[] { game.Attacker, game.Defender })
        {
            Assert.True(PvpNetworkFixture.Match(host).LostCon!.Active);
            Assert.False(host.Prefs.HasKey("PlayedLastGame"));
            // LocalStartGame is still there although no result was written, so the started match
            // stays marked in Prefs.
            Assert.True(host.Prefs.HasKey("LocalStartGame"));
        }
    }

    /// <summary>
    /// A host without a match scene counts as not over, because the pattern fails on null. Each
    /// call also changes which host is current.
    /// </summary>
    private static bool Over(Engine.Hosting.GameHost host) => PvpNetworkFixture.MatchOrNull(host) is { GameIsOverBool: true };
}
