namespace LaneSiege.Server.Tests.Support;

/// <summary>
/// A test of several nodes on one PostgreSQL and one Redis: skipped, not failed, without LANESIEGE_TEST_POSTGRES or
/// without a Redis (LANESIEGE_TEST_REDIS, or redis-server on the PATH).
/// </summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (Providers.PostgresConnection is null)
            Skip = "no PostgreSQL: set LANESIEGE_TEST_POSTGRES to include the cluster tests";
        else if (!ThrowawayRedis.Available)
            Skip = "no Redis: install redis-server or set LANESIEGE_TEST_REDIS to include the cluster tests";
    }
}
