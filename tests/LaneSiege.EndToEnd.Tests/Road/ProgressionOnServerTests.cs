using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Progression;
using LaneSiege.Game.Scenes;
using LaneSiege.Services.Database;

namespace LaneSiege.EndToEnd.Tests.Road;

/// <summary>Chests, cards and upgrades through the real menu against our server, whose web time runs 3600 times faster.</summary>
public sealed class ProgressionOnServerTests
{
    [Fact]
    public async Task A_won_chest_lands_in_a_slot_unlocks_against_server_time_opens_into_cards_and_an_upgrade_spends_them()
    {
        await using var server = await RoadServer.StartAsync(clockRate: 3600);
        using var c = RoadClient.StartWith(server, 71, 1, prefs =>
        {
            // The end screen of a won match left its result and a silver chest (1 hour to unlock).
            prefs.SetInt("SawTut", 0);
            prefs.SetInt("PlayedLastGame", 1);
            prefs.SetInt("GainMoney", 400);
            prefs.SetInt("GainElo", 20);
            prefs.SetInt("GainEXP", 10);
            prefs.SetInt("WonNewChest", 1);
        });
        c.Pilot.SearchWhen = () => false;
        await RoadClient.RunUntilAsync(() => c.Read(() => UserChest.instance is { } s && s.ChestIsSet[0]), "the chest in slot 0", 60, 0, c);
        Assert.False(c.Host.Prefs.HasKey("WonNewChest"));
        Assert.Equal(1L, (await ProfileAsync(c)).Child("chests/chest0").Value);

        // The pilot starts the unlock, opens the chest once the server's time says it is ready, collects and upgrades.
        await RoadClient.RunUntilAsync(() => c.Pilot.Progression.ChestsOpened >= 1 && c.Pilot.Progression.Upgrades >= 1, "an opened chest and an upgrade", 120, 1, c);
        await RoadClient.RunUntilAsync(() => c.Read(() => Idle(c)), "the writes", 30, 5, c);
        var player = c.Read(() => NetworkManagerConnection.instance!.GetPlayerUser()!);
        var stored = await ProfileAsync(c);

        Assert.Equal(-1L, stored.Child("chests/chest0").Value);
        Assert.Equal(player.cur, (int)(long)stored.Child("cur").Value!);
        Assert.Equal(player.rcur, (int)(long)stored.Child("rcur").Value!);
        for (var u = 1; u <= 6; u++)
        {
            Assert.Equal((player.atkunits.GetCards(u), player.atkunits.GetLevel(u)), ((int)(long)stored.Child("atkunits/atk" + u).Value!, (int)(long)stored.Child("atkunits/atkL" + u).Value!));
            Assert.Equal((player.defunits.GetCards(u), player.defunits.GetLevel(u)), ((int)(long)stored.Child("defunits/def" + u).Value!, (int)(long)stored.Child("defunits/defL" + u).Value!));
        }

        Assert.Contains(Enumerable.Range(1, 6), u => player.atkunits.GetLevel(u) > 1 || player.defunits.GetLevel(u) > 1);
        Assert.True(Enumerable.Range(1, 6).Sum(u => player.atkunits.GetCards(u) + player.defunits.GetCards(u)) > 0);
        Assert.Equal(RoadAutopilot.ProfileLineOf(ProfileJson.FromJson(stored.GetRawJson())!), RoadAutopilot.ProfileLineOf(player));
        Assert.Empty(c.Errors);
    }

    // The stage closed and the last database update answered.
    private static bool Idle(RoadClient c) =>
        CrateOpenManager.instance is { IsOpen: false } && c.Read(() => LaneSiege.Game.Account.Buy_MGR.Writes is { LastWrite.IsCompleted: true });

    private static Task<DbSnapshot> ProfileAsync(RoadClient c) =>
        c.Services.Database.Child("PlayerUser/" + c.Services.Auth.CurrentUser!.UserId).ReadAsync();
}
