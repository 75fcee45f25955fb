/*
 * Runs two server nodes on one PostgreSQL schema and one Redis, signs a player up on each, and
 * checks that they meet in one match whose result reaches both stored profiles. The test creates
 * the schema, starts the nodes through NodeAsync with shared settings, plays through RoadClient,
 * then compares each client's result line with its database row. Clients and nodes are disposed
 * before the finally block drops the schema.
 */
using System.Globalization;
using System.Security.Cryptography;
using LaneSiege.Tests.Shared;
using Npgsql;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>The whole road on a cluster: players whose servers are different nodes of one PostgreSQL and one Redis.</summary>
public sealed class ClusterRoadTests
{
    [ClusterFact]
    public async Task Two_searchers_on_different_nodes_meet_in_one_random_match_and_both_profiles_change()
    {
        // The GUID gives each run a schema of its own, so runs on the same database do not see
        // each other's tables.
        var schema = "road_" + Guid.NewGuid().ToString("N");
        await using var redis = await ThrowawayRedis.StartAsync();
        var postgres = await CreateSchemaAsync(schema);
        // Both nodes receive this one key and the cluster name below; only their node IDs differ.
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var cluster = "road" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            // Nodes and clients are declared inside the try, so they are disposed before the
            // finally block removes the schema they use.
            await using var first = await NodeAsync("node1", postgres, redis.Connection, cluster, key);
            await using var second = await NodeAsync("node2", postgres, redis.Connection, cluster, key);
            using var ann = RoadClient.Start(first, 71);
            using var bob = RoadClient.Start(second, 72);
            var sides = await RoadClient.MeetAndPlayAsync(ann, bob);

            // Ann's room is on the first node; Bob's search on the second found it and played there.
            Assert.True(sides[ann]);
            Assert.False(sides[bob]);
            Assert.False(ann.Host.Prefs.HasKey("SStart") || bob.Host.Prefs.HasKey("SStart"));
            var a = Result(ann);
            var b = Result(bob);
            // One side wins and the other loses, so equal values would mean that the clients
            // disagree about the match.
            Assert.NotEqual(a["PlayedLastGame"], b["PlayedLastGame"]);
            foreach (var (c, r) in new[] { (ann, a), (bob, b) })
            {
                var stored = await c.Services.Database.Child("PlayerUser/" + c.Services.Auth.CurrentUser!.UserId).ReadAsync();
                // Elo starts at 1000 and stops at 0: with GainElo 25 the winner must have 1025 and
                // the loser 975. Numbers come back as boxed longs, so they are unboxed as long
                // before the cast to int.
                Assert.Equal((r["GainMoney"], Math.Max(0, 1000 + (r["PlayedLastGame"] == 1 ? 1 : -1) * r["GainElo"])),
                    ((int)(long)stored.Child("cur").Value!, (int)(long)stored.Child("elo").Value!));
            }
        }
        finally
        {
            // Idle pooled connections are closed first, then the schema is dropped over a new
            // connection that does not have it as search path.
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(ClusterFactAttribute.Postgres);
            await c.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
            await drop.ExecuteNonQueryAsync();
        }
    }

    private static Task<LoopbackServer> NodeAsync(string id, string postgres, string redis, string cluster, string key) =>
        LoopbackServer.StartAsync(o =>
        {
            // Test clients reach the nodes from the same loopback address, so the limits are set
            // far above what a run uses.
            o.SignUpsPerAddressPerHour = 100_000;
            o.FailedSignInsPerWindow = 1_000;
            o.PostgresConnection = postgres;
            o.RedisConnection = redis;
            o.NodeId = id;
            o.ClusterName = cluster;
            o.SigningKey = key;
        });

    private static async Task<string> CreateSchemaAsync(string schema)
    {
        await using var c = new NpgsqlConnection(ClusterFactAttribute.Postgres);
        await c.OpenAsync();
        // A schema name cannot be an SQL parameter, so it is quoted into the text; it consists of
        // "road_" and hex digits.
        await using var cmd = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", c);
        await cmd.ExecuteNonQueryAsync();
        // With SearchPath set, unqualified table names resolve to this schema, which keeps the
        // nodes inside it without any change to their SQL.
        return new NpgsqlConnectionStringBuilder(ClusterFactAttribute.Postgres) { SearchPath = schema }.ToString();
    }

    /// <summary>
    /// Turns the client's first result line into numbers: "result: GainMoney=40 GainElo=25" gives
    /// two entries. A missing line, a repeated key or a value that is not an integer throws.
    /// </summary>
    private static Dictionary<string, int> Result(RoadClient c) =>
        c.Lines.First(l => l.StartsWith("result:", StringComparison.Ordinal))["result:".Length..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(kv => kv.Split('='))
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
}
