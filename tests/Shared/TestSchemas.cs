using Npgsql;

namespace LaneSiege.Tests.Shared;

/// <summary>Fresh schemas in the test PostgreSQL (LANESIEGE_TEST_POSTGRES), so servers of different tests never see each other's rows.</summary>
public static class TestSchemas
{
    /// <summary>Creates <paramref name="schema"/>; gives the connection string that uses it.</summary>
    public static async Task<string> CreateAsync(string schema)
    {
        await using var c = new NpgsqlConnection(Connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", c);
        await cmd.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(Connection) { SearchPath = schema }.ToString();
    }

    public static async Task DropAsync(string schema)
    {
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(Connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }

    private static string Connection => ClusterFactAttribute.Postgres ?? throw new InvalidOperationException("LANESIEGE_TEST_POSTGRES is not set");
}
