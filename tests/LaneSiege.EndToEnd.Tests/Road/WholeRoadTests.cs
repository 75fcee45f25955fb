/*
 * Plays whole games headless against a loopback server and checks that what an end screen
 * announced is what the server stored. Each test starts its own server and one or two RoadClients,
 * then waits for milestones through RoadClient.RunUntilAsync, which steps the clients' frames
 * until a condition holds. The autopilot notes outcomes as text lines; Result parses such a line,
 * and AssertProfileAsync compares its numbers with the record read back from the database.
 * Expected elo is computed from a starting value of 1000.
 */
using System.Globalization;
using LaneSiege.Game.Account;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Social;
using LaneSiege.Networking;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>The game's whole road with the autopilot: sign-in, menu, search, the match, the result back in the profile.</summary>
public sealed class WholeRoadTests
{
    [Fact]
    public async Task A_lone_searcher_defends_against_the_scripted_attacker_after_12_to_17_seconds_and_finds_the_result_in_its_profile()
    {
        await using var server = await RoadServer.StartAsync();
        using var c = RoadClient.Start(server, 41);
        await RoadClient.RunUntilAsync(() => c.Read(() => Matchmaking.instance is { Searching: true }), "the search", 60, 0, c);
        var searchedAt = c.Host.Time.TimeSinceStart;
        await OwnRoomAsync(c);
        await RoadClient.RunUntilAsync(() => c.Scene == 2, "the match scene", 60, 0, c);

        // Both ends are game time, from the first frame seen searching to the first seen in scene
        // 2, so loading the match scene counts too and the upper bound lies above 17 seconds.
        Assert.InRange(c.Host.Time.TimeSinceStart - searchedAt, 12.0, 18.5);
        Assert.Equal(1, c.Host.Prefs.GetInt("SStart"));
        Assert.False(c.Read(() => CrossString.IsAttack));
        await RoadClient.RunUntilAsync(() => c.Pilot.Done, "the applied result", 120, 0, c);

        var result = Result(c.Lines.First(l => l.StartsWith("result:", StringComparison.Ordinal)));
        // GainElo carries no sign: PlayedLastGame 1 adds it and any other value subtracts it, so a
        // loss with GainElo 20 must leave 980.
        await AssertProfileAsync(c, result["GainMoney"], 1000 + (result["PlayedLastGame"] == 1 ? 1 : -1) * result["GainElo"], result["GainEXP"]);
        Assert.Empty(c.Errors);
    }

    [Fact]
    public async Task Two_searchers_meet_the_creator_attacks_both_play_and_both_profiles_change_as_their_end_screens_said()
    {
        await using var server = await RoadServer.StartAsync();
        using var ann = RoadClient.Start(server, 51);
        using var bob = RoadClient.Start(server, 52);
        // Bob holds his search until Ann sits in her room, which makes her the creator and so the
        // expected attacker.
        var sides = await RoadClient.MeetAndPlayAsync(ann, bob);

        Assert.True(sides[ann]);
        Assert.False(sides[bob]);
        Assert.False(ann.Host.Prefs.HasKey("SStart") || bob.Host.Prefs.HasKey("SStart"));
        foreach (var c in new[] { ann, bob })
        {
            // Each new player's first menu offered the tutorial once, before its first match; a menu whose room
            // service was not connected yet at that frame (a busy machine) cannot offer it, and says so.
            var road = c.Lines.Where(l => l.StartsWith("tutorial:", StringComparison.Ordinal) || l.StartsWith("match:", StringComparison.Ordinal))
                .Select(l => l.StartsWith("match:", StringComparison.Ordinal) ? "match:" : l).ToList();
            Assert.Equal(2, road.Count);
            Assert.Contains(road[0], new[] { "tutorial: done", "tutorial: not offered" });
            Assert.Equal("match:", road[1]);
        }

        var a = Result(ann.Lines.First(l => l.StartsWith("result:", StringComparison.Ordinal)));
        var b = Result(bob.Lines.First(l => l.StartsWith("result:", StringComparison.Ordinal)));
        Assert.NotEqual(a["PlayedLastGame"], b["PlayedLastGame"]);
        foreach (var (c, r) in new[] { (ann, a), (bob, b) })
            await AssertProfileAsync(c, r["GainMoney"], Math.Max(0, 1000 + (r["PlayedLastGame"] == 1 ? 1 : -1) * r["GainElo"]), r["GainEXP"]);
    }

    [Fact]
    public async Task A_client_killed_mid_match_finds_the_match_counted_as_lost_with_the_message_at_its_next_menu_start()
    {
        await using var server = await RoadServer.StartAsync();
        var first = RoadClient.Start(server, 61);
        await OwnRoomAsync(first);
        await RoadClient.RunUntilAsync(() => first.Read(() => GameManager.instance is { GameStarted: true }), "the match start", 120, 0, first);
        // Kill does not save preferences, so the start marker must have left the dirty state
        // first; otherwise the restarted game could miss it and count no loss.
        await RoadClient.RunUntilAsync(() => first.Host.Prefs.HasKey("LocalStartGame") && !first.Host.Prefs.IsDirty, "the saved start", 10, 0, first);
        first.Kill();

        // The second client takes over the first one's folder, with its credentials and
        // preferences, and deletes it when disposed.
        using var again = RoadClient.Restart(server, first, 62);
        await RoadClient.RunUntilAsync(() => again.Read(() => NetworkManagerConnection.instance is { IsSetUp: true }), "the next menu", 60, 0, again);
        var box = again.Read(() => NetworkManagerConnection.instance!.Object.GetComponent<ShowMessage>()!);
        Assert.Equal("Leaved \n Match", box._MSGTitle!.Content);
        // Strips the words around the number, so "Lost 63 Elo" becomes 63; any other wording makes
        // the parse throw.
        var lost = int.Parse(box._MSGDescription!.Content.Replace("Lost ", "", StringComparison.Ordinal).Replace(" Elo", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);
        Assert.InRange(lost, 50, 79);
        // Both keys must be gone once the loss is applied, or a later menu start could count it
        // again.
        Assert.False(again.Host.Prefs.HasKey("LocalStartGame") || again.Host.Prefs.HasKey("PlayedLastGame"));
        var player = again.Read(() => NetworkManagerConnection.instance!.GetPlayerUser()!);
        Assert.Equal(1000 - lost, player.elo);
        await RoadClient.RunUntilAsync(() => Buy_MGR.Writes is { } w && w.LastWrite.IsCompleted, "the write", 30, 0, again);
        await AssertProfileAsync(again, player.cur, 1000 - lost, player.exp);
    }

    // Unpaused frames run game time far ahead of the network: a 12 s search countdown could end before the
    // searcher's own room exists, and a scripted-attacker match outside a room never starts. So the
    // frames are paced until the lone searcher is in its room.
    private static Task OwnRoomAsync(RoadClient c) =>
        RoadClient.RunUntilAsync(() => c.Read(() => Matchmaking.instance is { Searching: true } && Net.InRoom), "the searcher's own room", 60, 5, c);

    /// <summary>
    /// Turns "result: PlayedLastGame=1 GainElo=20" into a dictionary of two numbers. A repeated
    /// key, a part without "=" or a value that is no integer throws and fails the test.
    /// </summary>
    private static Dictionary<string, int> Result(string line) =>
        line["result:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(kv => kv.Split('='))
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));

    private static async Task AssertProfileAsync(RoadClient c, int cur, int elo, int exp)
    {
        var stored = await c.Services.Database.Child("PlayerUser/" + c.Services.Auth.CurrentUser!.UserId).ReadAsync();
        // Database numbers arrive as boxed longs, so each is unboxed as long before it is narrowed
        // to int; a missing field throws here. The level must still be 1.
        Assert.Equal((cur, elo, exp, 1), ((int)(long)stored.Child("cur").Value!, (int)(long)stored.Child("elo").Value!, (int)(long)stored.Child("exp").Value!, (int)(long)stored.Child("lvl").Value!));
    }
}
