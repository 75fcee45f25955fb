using LaneSiege.Tests.Shared;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>The coop road on a cluster: the friend request, presence, the invitation and the coop room cross nodes.</summary>
public sealed class ClusterCoopRoadTests
{
    [ClusterFact]
    public async Task An_invitation_from_a_host_on_one_node_reaches_a_friend_on_another_who_joins_and_both_play_to_the_same_wave()
    {
        await using var cluster = await RoadServer.StartClusterAsync(2);
        await CoopRoadTests.InviteAndPlayToOneWaveAsync(guestServer: cluster.Nodes[1].Url, hostServer: cluster.Nodes[0].Url);
    }
}
