using LaneSiege.Tests.Shared;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>The whole road on a cluster: players whose servers are different nodes of one PostgreSQL and one Redis.</summary>
public sealed class ClusterRoadTests
{
    [ClusterFact]
    public async Task Two_searchers_on_different_nodes_meet_in_one_random_match_and_both_profiles_change()
    {
        await using var cluster = await RoadServer.StartClusterAsync(2);
        using var ann = RoadClient.Start(cluster.Nodes[0], 71);
        using var bob = RoadClient.Start(cluster.Nodes[1], 72);
        var sides = await RoadClient.MeetAndPlayAsync(ann, bob);

        // Ann's room is on the first node; Bob's search on the second found it and played there.
        Assert.True(sides[ann]);
        Assert.False(sides[bob]);
        Assert.False(ann.Host.Prefs.HasKey("SStart") || bob.Host.Prefs.HasKey("SStart"));
        Assert.NotEqual(ann.Results[0]["PlayedLastGame"], bob.Results[0]["PlayedLastGame"]);
        await ann.AssertLastResultStoredAsync();
        await bob.AssertLastResultStoredAsync();
    }
}
