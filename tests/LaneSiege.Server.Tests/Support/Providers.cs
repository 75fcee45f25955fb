using Npgsql;

namespace LaneSiege.Server.Tests.Support;

/// <summary>The storage providers the contract tests run on: SQLite always, PostgreSQL when LANESIEGE_TEST_POSTGRES is set.</summary>
public static class Providers
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable("LANESIEGE_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    public static IReadOnlyList<string> Names => PostgresConnection is null ? [Sqlite] : [Sqlite, Postgres];

    public static TheoryData<string> All => new(Names);

    /// <summary>A fresh schema for one server, so tests never see each other's rows; gives the connection string that uses it.</summary>
    public static async Task<string> CreateSchemaAsync(string schema)
    {
        await using var c = new NpgsqlConnection(PostgresConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", c);
        await cmd.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = schema }.ToString();
    }

    public static async Task DropSchemaAsync(string schema)
    {
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(PostgresConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}
