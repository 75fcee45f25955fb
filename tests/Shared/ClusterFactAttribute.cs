namespace LaneSiege.Tests.Shared;

/// <summary>
/// A test of several nodes on one PostgreSQL and one Redis: skipped, not failed, without LANESIEGE_TEST_POSTGRES or
/// without a Redis (LANESIEGE_TEST_REDIS, or redis-server on the PATH).
/// </summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (!Available)
            Skip = Postgres is null
                ? "no PostgreSQL: set LANESIEGE_TEST_POSTGRES to include the cluster tests"
                : "no Redis: install redis-server or set LANESIEGE_TEST_REDIS to include the cluster tests";
    }

    /// <summary>The PostgreSQL connection string the cluster tests use, or null.</summary>
    public static string? Postgres => Environment.GetEnvironmentVariable("LANESIEGE_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    /// <summary>Whether the cluster tests can run here.</summary>
    public static bool Available => Postgres is not null && ThrowawayRedis.Available;
}
