using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Support;

/// <summary>The storage providers the contract tests run on: SQLite always, PostgreSQL when LANESIEGE_TEST_POSTGRES is set.</summary>
public static class Providers
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresConnection => ClusterFactAttribute.Postgres;

    public static IReadOnlyList<string> Names => PostgresConnection is null ? [Sqlite] : [Sqlite, Postgres];

    public static TheoryData<string> All => new(Names);

    /// <summary>A fresh schema for one server, so tests never see each other's rows; gives the connection string that uses it.</summary>
    public static Task<string> CreateSchemaAsync(string schema) => TestSchemas.CreateAsync(schema);

    public static Task DropSchemaAsync(string schema) => TestSchemas.DropAsync(schema);
}
