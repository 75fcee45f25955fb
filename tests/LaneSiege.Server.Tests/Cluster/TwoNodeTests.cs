using LaneSiege.Server.Tests.Support;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Cluster;

/// <summary>Tests on a fresh cluster of two nodes, started for each test when PostgreSQL and Redis are at hand.</summary>
public abstract class TwoNodeTests : IAsyncLifetime
{
    private protected TestCluster _cluster = null!;

    public async Task InitializeAsync()
    {
        if (ClusterFactAttribute.Available)
            _cluster = await TestCluster.StartAsync(2);
    }

    public async Task DisposeAsync()
    {
        if (_cluster is not null)
            await _cluster.DisposeAsync();
    }

    private protected Uri Node(int i) => _cluster.Nodes[i].Url;
}
