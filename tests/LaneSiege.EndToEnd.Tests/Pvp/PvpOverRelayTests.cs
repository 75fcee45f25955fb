using System.Diagnostics;
using LaneSiege.EndToEnd.Tests.Road;
using LaneSiege.Game.Battle.Protocol;
using Xunit.Abstractions;

namespace LaneSiege.EndToEnd.Tests.Pvp;

/// <summary>
/// Two desktop programs, each in its own process with its own profile, play a PvP match through our server
/// on loopback, each side played by its autopilot.
/// </summary>
public sealed class PvpOverRelayTests(ITestOutputHelper output)
{
    // Game time runs this many times real time on both peers, so a whole match takes about 35 s. Both peers
    // run at the same speed, so the clock stream keeps them in step. The relay is real-time and limits each
    // connection's message rate: the attacker sends about 75 messages per second of game time (unit and
    // scene streams, calls), so 6x stays well below the limit where 20x gets it dropped.
    private const double TimeScale = 6;

    private static readonly TimeSpan MatchTimeout = TimeSpan.FromMinutes(3);

    private static IReadOnlyList<string> OutcomeCalls => RemoteCalls.Outcome;

    [Fact]
    public async Task Two_headless_clients_play_a_whole_match_and_agree_on_it()
    {
        await using var server = await RoadServer.StartAsync();
        using var first = DesktopPeer.Start(server.Url, "Whole", "alice", TimeScale);
        using var second = DesktopPeer.Start(server.Url, "Whole", "bob", TimeScale);

        Assert.Equal(0, await first.WaitForExitAsync(MatchTimeout));
        Assert.Equal(0, await second.WaitForExitAsync(MatchTimeout));
        output.WriteLine(first.Output);
        output.WriteLine(second.Output);

        var (attacker, defender) = Sides(first, second);
        var atk = attacker.Fields("match")!;
        var def = defender.Fields("match")!;
        Assert.Equal("1", attacker.Fields("room")!["master"]);
        Assert.Equal("0", defender.Fields("room")!["master"]);
        Assert.Equal(("bob", "alice"), Opponents(first, second));

        // Both recorded a result, and neither lost its connection.
        Assert.Contains("PlayedLastGame", attacker.Fields("result")!.Keys);
        Assert.Contains("PlayedLastGame", defender.Fields("result")!.Keys);
        Assert.Equal("0", atk["lost-connection"]);
        Assert.Equal("0", def["lost-connection"]);

        // They agree on the lives (those the master's lane ends left once its last calls arrived, and whether
        // they had run out at the end); the defender's clock follows the master's stream within a tick. The
        // master's clock runs on after lives run out, so the defender, which notes its clock when the end reaches
        // it, may note the next tick.
        Assert.Equal(atk["final-lives"], def["final-lives"]);
        int lives = int.Parse(atk["lives"]);
        Assert.Equal(lives <= 0, int.Parse(def["lives"]) <= 0);
        int atkClock = int.Parse(atk["clock"]);
        int defClock = int.Parse(def["clock"]);
        Assert.InRange(defClock - atkClock, -1, 1);
        if (atkClock <= 0)
        {
            Assert.Equal("0", atk["final-clock"]);
            Assert.Equal("0", def["final-clock"]);
        }

        // Each decided its result by the same rule, so they agree on the winner.
        bool attackerWon = atk["won"] == "1";
        bool defenderWon = def["won"] == "1";
        Assert.Equal(lives <= 0, attackerWon);
        Assert.Equal(defClock <= 1, defenderWon);
        Assert.True(attackerWon || defenderWon, "somebody wins");

        // The master alone decided damage, shots, lane ends, start and end; the other peer applied exactly those.
        var atkWire = attacker.Fields("wire")!;
        var defWire = defender.Fields("wire")!;
        foreach (var call in OutcomeCalls)
        {
            Assert.Equal(atkWire["sent:" + call], defWire["received:" + call]);
            Assert.Equal("0", defWire["sent:" + call]);
            Assert.Equal("0", atkWire["received:" + call]);
        }

        Assert.Equal("1", atkWire["sent:GameIsOver"]);
        Assert.True(int.Parse(atkWire["sent:PUNTakeDMG"]) > 0, "towers hit units");
        Assert.True(int.Parse(atk["spawns"]) > 0 && int.Parse(def["builds"]) > 0, "both autopilots played");
        Assert.Equal("0", defWire["received-from-non-master"]);
    }

    [Theory]
    [InlineData("attack")]
    [InlineData("defend")]
    public async Task Killing_one_client_mid_match_makes_the_other_the_winner(string killedSide)
    {
        await using var server = await RoadServer.StartAsync();
        using var first = DesktopPeer.Start(server.Url, "Kill", "carol", TimeScale);
        using var second = DesktopPeer.Start(server.Url, "Kill", "dave", TimeScale);
        await first.WaitForAsync("started", MatchTimeout);
        await second.WaitForAsync("started", MatchTimeout);
        var (attacker, defender) = Sides(first, second);
        var (killed, survivor) = killedSide == "attack" ? (attacker, defender) : (defender, attacker);

        // Both are playing; the plug is pulled.
        Assert.False(survivor.HasExited, survivor.Output);
        killed.Kill();
        var sinceKill = Stopwatch.StartNew();

        Assert.Equal(0, await survivor.WaitForExitAsync(TimeSpan.FromSeconds(60)));
        output.WriteLine($"the survivor ended {sinceKill.Elapsed.TotalSeconds:0.0} s after the kill (with a 1 s end grace)");
        output.WriteLine(survivor.Output);
        var match = survivor.Fields("match")!;
        Assert.Equal("1", survivor.Fields("result")!["PlayedLastGame"]);
        Assert.Equal("1", match["won"]);
        Assert.Equal("0", match["lost-connection"]);
        Assert.True(int.Parse(match["clock"]) > 0, "the match ended before its clock ran out");
    }

    private static (DesktopPeer Attacker, DesktopPeer Defender) Sides(DesktopPeer a, DesktopPeer b)
    {
        var sideA = a.Fields("room")?["side"];
        var sideB = b.Fields("room")?["side"];
        Assert.NotNull(sideA);
        Assert.NotNull(sideB);
        Assert.NotEqual(sideA, sideB);
        return sideA == "attack" ? (a, b) : (b, a);
    }

    private static (string, string) Opponents(DesktopPeer alice, DesktopPeer bob) =>
        (alice.Fields("match")!["opponent"], bob.Fields("match")!["opponent"]);
}
