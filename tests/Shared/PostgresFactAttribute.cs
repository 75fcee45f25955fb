namespace LaneSiege.Tests.Shared;

/// <summary>A test of the PostgreSQL store alone: skipped, not failed, without LANESIEGE_TEST_POSTGRES.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (ClusterFactAttribute.Postgres is null)
            Skip = "no PostgreSQL: set LANESIEGE_TEST_POSTGRES to include the PostgreSQL tests";
    }
}
