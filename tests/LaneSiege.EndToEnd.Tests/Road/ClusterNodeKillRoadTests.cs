using LaneSiege.Game.Battle;
using LaneSiege.Tests.Shared;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>A node of three killed outright mid-match, its process gone with no shutdown code run.</summary>
public sealed class ClusterNodeKillRoadTests
{
    [ClusterFact]
    public async Task Its_players_lose_the_match_every_write_it_acknowledged_is_kept_and_searches_on_the_two_survivors_meet()
    {
        await using var cluster = await RoadServer.StartClusterAsync(2);
        var doomed = await cluster.StartProcessNodeAsync("doomed");
        var (first, second) = (cluster.Nodes[0].Url, cluster.Nodes[1].Url);
        using var ann = RoadClient.Start(doomed.Url, 91);
        using var bob = RoadClient.Start(second, 92, matches: 2);
        using var cid = RoadClient.Start(first, 93);
        RoadClient.SearchInTurn(ann, bob);
        var bobBack = false;
        cid.Pilot.SearchWhen = () => bobBack;

        // Ann's room on the doomed node holds the match. Its frames wait while the node acknowledges writes.
        await RoadClient.RunUntilAsync(() => InPlay(ann) && InPlay(bob), "the match on the doomed node", 240, 2, ann, bob, cid);
        await using var writes = await AcknowledgedWrites.StartAsync(doomed.Url);
        await Poll.UntilAsync(() => writes.Count >= 100, "writes acknowledged by the doomed node", seconds: 60);
        await doomed.KillAsync();

        // Cid searches once Bob, back in his menu, would search, and Bob once Cid's search has its room.
        bob.Pilot.SearchWhen = () =>
        {
            bobBack = true;
            return cid.HasSearchRoom();
        };
        await RoadClient.RunUntilAsync(() => LostConnection(ann) && LostConnection(bob), "both players' lost connection", 60, 2, ann, bob, cid);

        // Bob's next search, on his own node, finds Cid's room on the other survivor, and they play.
        await RoadClient.RunUntilAsync(() => bob.Pilot.Done && cid.Pilot.Done, "both results of the match on the survivors", 240, 2, bob, cid);

        Assert.Equal(["match: defend against a player", "match: defend against a player"], bob.MatchLines);
        Assert.Equal(["match: attack against a player"], cid.MatchLines);
        Assert.NotEqual(bob.Results[^1]["PlayedLastGame"], cid.Results[^1]["PlayedLastGame"]);
        await cid.AssertLastResultStoredAsync();
        await writes.AssertAllStoredAsync(first);
    }

    private static bool InPlay(RoadClient c) => c.Scene == 2 && c.Read(() => GameManager.instance is { GameStarted: true, GameIsOverBool: false });

    // The game's own lost-connection path: the panel up and play over, with no result.
    private static bool LostConnection(RoadClient c) => c.Read(() => GameManager.instance is { GameIsOverBool: true, LostCon.Active: true });
}
