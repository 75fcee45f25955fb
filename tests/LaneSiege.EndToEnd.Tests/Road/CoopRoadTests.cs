using System.Globalization;
using LaneSiege.Game.Battle;
using LaneSiege.Networking;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>The coop road with the autopilot: friends, presence, the invitation, the coop match and its rewards in the profiles.</summary>
public sealed class CoopRoadTests
{
    [Fact]
    public async Task A_guest_and_a_host_who_adds_it_meet_in_a_coop_room_play_to_the_same_wave_and_both_profiles_get_the_cards()
    {
        await using var server = await RoadServer.StartAsync();
        await InviteAndPlayToOneWaveAsync(server.Url, server.Url);
    }

    /// <summary>
    /// A new guest on <paramref name="guestServer"/> and a new host on <paramref name="hostServer"/> who adds it as a
    /// friend and invites it once it is online: they meet in the host's coop room, play to the same wave, and both
    /// profiles get that many cards.
    /// </summary>
    internal static async Task InviteAndPlayToOneWaveAsync(Uri guestServer, Uri hostServer)
    {
        using var guest = RoadClient.Start(guestServer, 71);
        using var host = RoadClient.Start(hostServer, 72);
        guest.Pilot.CoopGuest = true;
        host.Pilot.SearchWhen = () => false; // the host's role comes with the guest's name
        var name = await FullNameAsync(guest, host);
        host.Pilot.CoopFriend = name;

        // A short match: once the waves run, the room's master (which decides the end) has few lives left.
        await RoadClient.RunUntilAsync(() => host.Read(() => GameManagerCoop.instance is { WaveI: >= 2 }), "the second wave", 300, 2, guest, host);
        host.Read(() => DefenderStats.Lives = 3);
        await RoadClient.RunUntilAsync(() => guest.Pilot.Done && host.Pilot.Done, "both coop results applied", 400, 2, guest, host);

        Assert.Contains("coop: inviting " + name, host.Lines);
        Assert.Contains(guest.Lines, l => l.StartsWith("coop: accepting the invitation of ", StringComparison.Ordinal));
        var waves = Wave(host);
        Assert.Equal(waves, Wave(guest));
        Assert.InRange(waves, 1, 40);
        foreach (var c in new[] { guest, host })
        {
            var result = c.Results[0];
            Assert.Equal((1, 0, waves), (result["PlayedLastGame"], result["GainElo"], result["GainCard"]));
            await AssertStoredAsync(c, result["GainMoney"], waves);
        }
    }

    [Fact]
    public async Task When_the_host_leaves_mid_match_the_guest_goes_on_as_master_finishes_and_gets_its_cards()
    {
        await using var server = await RoadServer.StartAsync();
        using var guest = RoadClient.Start(server, 81);
        var host = RoadClient.Start(server, 82);
        guest.Pilot.CoopGuest = true;
        host.Pilot.SearchWhen = () => false;
        host.Pilot.CoopFriend = await FullNameAsync(guest, host);

        await RoadClient.RunUntilAsync(() => guest.Read(() => GameManagerCoop.instance is { WaveI: >= 2 }), "the second wave", 300, 2, guest, host);
        var left = guest.Read(() => GameManagerCoop.instance!.WaveI);
        host.Kill();
        await RoadClient.RunUntilAsync(() => guest.Read(() => Net.IsMasterClient && GameManagerCoop.instance is { FriendLeft: true }), "the guest as master", 60, 2, guest);
        await RoadClient.RunUntilAsync(() => guest.Read(() => GameManagerCoop.instance!.WaveI) > left, "a wave sent by the guest", 300, 2, guest);
        guest.Read(() => DefenderStats.Lives = 3);
        await RoadClient.RunUntilAsync(() => guest.Pilot.Done, "the guest's result", 400, 2, guest);

        var waves = Wave(guest);
        Assert.True(waves > left, $"the guest's waves went on past {left}: {waves}");
        var result = guest.Results[0];
        Assert.Equal((1, waves), (result["PlayedLastGame"], result["GainCard"]));
        await AssertStoredAsync(guest, result["GainMoney"], waves);
        Directory.Delete(host.Folder, recursive: true);
    }

    // The guest's "me:" line names it; the host adds that name.
    private static async Task<string> FullNameAsync(RoadClient guest, RoadClient host)
    {
        // Both clients are stepped while waiting, so the host gets through its own start in the
        // meantime.
        await RoadClient.RunUntilAsync(() => guest.Lines.Any(l => l.StartsWith("me: ", StringComparison.Ordinal)), "the guest's name", 120, 2, guest, host);
        return guest.Lines.First(l => l.StartsWith("me: ", StringComparison.Ordinal))["me: ".Length..];
    }

    /// <summary>
    /// Single demands exactly one such line, so a client that reports its end twice fails here.
    /// "coop: wave=7" gives 7.
    /// </summary>
    private static int Wave(RoadClient c) =>
        int.Parse(c.Lines.Single(l => l.StartsWith("coop: wave=", StringComparison.Ordinal))["coop: wave=".Length..], CultureInfo.InvariantCulture);

    private static async Task AssertStoredAsync(RoadClient c, int cur, int cards)
    {
        // Read from the server's database and not from the client's memory, so a reward that was
        // never written is noticed.
        var stored = await c.Services.Database.Child("PlayerUser/" + c.Services.Auth.CurrentUser!.UserId).ReadAsync();
        // Money and cards must equal this match's gains alone, and Elo must still be the starting
        // 1000.
        Assert.Equal((cur, cards, 1000), ((int)(long)stored.Child("cur").Value!, (int)(long)stored.Child("cards").Value!, (int)(long)stored.Child("elo").Value!));
    }
}
