/*
 * Checks the coop mode at two levels: the wave and reward formulas as plain tables, and whole
 * matches run on headless hosts. The match tests take one of two setups, a single host in an
 * offline room or two peers joined through a loopback relay. Both setups end by loading the coop
 * scene, after which the tests read its managers through their static instances. Those statics
 * follow whichever host is current, so with two peers a host must be made current before its state
 * is read or changed, which the On helper does for a single read.
 */
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Tests.Networking;
using LaneSiege.Networking;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Game.Tests.Match;

public sealed class CoopMatchTests
{
    /// <summary>
    /// The rows pin the edges of the counts: waves 1 and 2 leave the sides empty, wave 10 sends
    /// fewer down a side than wave 9 (5 against 7), and wave 40 sends no more than wave 20.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 3, 1)]
    [InlineData(9, 9, 7)]
    [InlineData(10, 10, 5)]
    [InlineData(19, 19, 14)]
    [InlineData(20, 20, 15)]
    [InlineData(40, 20, 15)]
    public void Each_wave_sends_its_count_down_the_middle_and_down_each_side(int wave, int middle, int side)
    {
        Assert.Equal(middle, CoopWaves.MiddleCount(wave));
        Assert.Equal(side, CoopWaves.SideCount(wave));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void The_random_fill_makes_40_waves_of_those_counts_with_kinds_0_to_4(int seed)
    {
        var (middle, sides) = CoopWaves.FillRandom(new SeededRandom(seed));

        Assert.Equal(40, middle.Length);
        Assert.Equal(40, sides.Length);
        for (int w = 1; w <= 40; w++)
        {
            // Waves count from 1 and the arrays from 0, so wave w is held at index w - 1.
            Assert.Equal(CoopWaves.MiddleCount(w), middle[w - 1].Mob_Pattern.Length);
            Assert.Equal(CoopWaves.SideCount(w), sides[w - 1].Mob_Pattern.Length);
        }

        var kinds = middle.Concat(sides).SelectMany(p => p.Mob_Pattern).ToList();
        Assert.All(kinds, k => Assert.InRange(k, 0, 4));
        // The range check alone would pass if one kind never came up; five distinct values within
        // 0 to 4 prove that all of them occur for this seed.
        Assert.Equal(5, kinds.Distinct().Count());
    }

    /// <summary>
    /// Rows sit on both sides of a step, such as 5 and 6, 10 and 11, or 30 and 31, so a boundary
    /// moved by one wave fails here.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(5, 2f)]
    [InlineData(6, 3f)]
    [InlineData(10, 3f)]
    [InlineData(11, 4f)]
    [InlineData(16, 5f)]
    [InlineData(21, 6f)]
    [InlineData(30, 6f)]
    [InlineData(31, 8f)]
    public void Wave_units_start_with_the_health_factor_of_their_wave(int wave, float factor) =>
        Assert.Equal(factor, CoopWaves.HealthFactor(wave));

    /// <summary>
    /// The pay does not simply grow with the waves: 20 and 40 are expected to pay the same as 3,
    /// while 11 and 15 pay more and 25 and 39 the most. The experience fits b raised by a tenth or
    /// a fifth: 45 * 1.1 = 49.5, expected as 50, and 45 * 1.2 = 54.
    /// </summary>
    [Theory]
    // waves, money shown, money gained, experience for b = 45
    [InlineData(40, "101", 101, 45)]
    [InlineData(20, "101", 101, 45)]
    [InlineData(15, "110", 110, 50)]
    [InlineData(11, "110", 110, 50)]
    [InlineData(25, "120", 120, 54)]
    [InlineData(39, "120", 120, 54)]
    [InlineData(3, "101", 101, 45)]
    public void The_coop_end_screen_pays_by_the_waves_cleared(int waves, string shown, int money, int experience)
    {
        Assert.Equal(shown, CoopRewards.MoneyText(waves));
        Assert.Equal(money, CoopRewards.MoneyGained(waves));
        Assert.Equal(experience, CoopRewards.Experience(waves, 45));
    }

    [Fact]
    public async Task Two_peers_defend_together_the_waves_reach_the_guest_and_the_guest_finishes_as_master_when_the_host_leaves()
    {
        await using LoopbackRelay relay = await LoopbackRelay.StartAsync();
        var (host, guest) = await StartedCoopAsync(relay);

        // The countdown ends on the master client, the first wave starts on both peers, and later ones come in the stream.
        await relay.UntilAsync(() => On(guest, () => GameManagerCoop.instance!.WaveI) >= 2);
        Assert.True(On(guest, () => GameManagerCoop.instance!.StartChk));
        Assert.Equal(new[] { 6, 6, 6, 6, 6, 6 }, On(guest, () => SpawnerStats.instance!.UnitLvl));
        Assert.True(On(host, () => SpawnManagerCoop.instance!.WavesSent) >= 2);
        // Zero here shows that the guest reached its waves through the host's stream and sent none
        // itself; the same counter is read again once the guest is master.
        Assert.Equal(0, On(guest, () => SpawnManagerCoop.instance!.WavesSent));

        // Units of wave 3 walk all three lanes on the guest's side too.
        await relay.UntilAsync(() => On(guest, () => Lanes(guest).Count) == 3);

        // The host leaves mid-match: the guest sees it, becomes master, and the waves go on from there.
        int waveAtLeave = On(guest, () => GameManagerCoop.instance!.WaveI);
        // Disconnect acts on the current host, and the last wait left the guest current.
        host.MakeCurrent();
        Net.Disconnect();
        await relay.UntilAsync(() => On(guest, () => Net.IsMasterClient && GameManagerCoop.instance!.FriendLeft));
        Assert.True(On(guest, () => GameManagerCoop.instance!.LeftPanel!.Active));

        // Nobody builds: with the walls down the side lanes' units run through too, so the waves go by quickly.
        On(guest, () =>
        {
            // Runs inside On so that the guest is current; the 0 returned only satisfies its need
            // for a value.
            guest.Destroy(guest.Tags.FindWithTag(EnemyWay.WallTag));
            guest.Destroy(guest.Tags.FindWithTag(EnemyWay.Wall2Tag));
            return 0;
        });
        await relay.UntilAsync(() => On(guest, () => GameManagerCoop.instance!.WaveI) > waveAtLeave);
        // This was 0 while the host was master, so any count now comes from the guest having taken
        // over the sending.
        Assert.True(On(guest, () => SpawnManagerCoop.instance!.WavesSent) >= 1);

        // With few lives left the next units end the match; the guest's end screen shows its waves and leaves its rewards.
        On(guest, () => DefenderStats.Lives = 2);
        await relay.UntilAsync(() => On(guest, () => GameManagerCoop.instance!.GameIsOverBool));
        int waves = On(guest, () => GameManagerCoop.instance!.WaveI);
        Assert.Equal(waves + " Waves cleared", On(guest, () => GameOver.instance!.StateT!.Content));
        Assert.Equal(1, guest.Prefs.GetInt("PlayedLastGame"));
        Assert.Equal(0, guest.Prefs.GetInt("GainElo"));
        Assert.Equal(waves, guest.Prefs.GetInt("GainCard"));
        Assert.Equal(CoopRewards.MoneyGained(waves), guest.Prefs.GetInt("GainMoney"));
        // The base behind the experience is not known to the test, so anything from a base of 40
        // up to one of 69 is accepted.
        Assert.InRange(guest.Prefs.GetInt("GainEXP"), CoopRewards.Experience(waves, 40), CoopRewards.Experience(waves, 69));
    }

    [Fact]
    public void A_wave_cleared_before_its_next_tick_ends_there_and_waves_11_and_21_bring_the_next_stage_after_their_first_tick()
    {
        GameHost host = OfflineCoop(7);
        var match = GameManagerCoop.instance!;
        var waves = SpawnManagerCoop.instance!;
        match.StartGame();
        match.DisableCountDown();
        Assert.Equal(1, match.WaveI);
        // No time has passed since the countdown was switched off, so the first unit comes with
        // the start of the wave and not one tick later.
        Assert.Equal(1, host.Tags.Count(EnemyWay.EnemyTag));

        // Wave 10 sends 10 units down the middle; all of the first tick die at once: the wave ends at the next tick.
        Clear(host);
        host.RunFor(1.6);
        Assert.Equal(2, match.WaveI);
        // Skips ahead to wave 9. Both counters move together, 9 - 1 = 8, and clearing the field
        // then lets the next tick open wave 10.
        waves.Wave = 8; // the wave being sent is index WaveI - 1
        match.WaveI = 9;
        Clear(host);
        host.RunFor(1.6);
        Assert.Equal(10, match.WaveI);
        // The first tick of wave 10 brings one unit down the middle and one down each of the two
        // sides.
        Assert.Equal(1 + 2, host.Tags.Count(EnemyWay.EnemyTag));
        Clear(host);
        host.RunFor(1.6);
        Assert.Equal(11, match.WaveI);

        // Wave 11: its first tick still has stage 0 units; the ticks after bring stage 1.
        Assert.All(Units(host), u => Assert.Equal(0, u.EvoStage));
        // The field is not cleared this time, so wave 11 goes on to its next tick instead of
        // ending.
        host.RunFor(1.5);
        Assert.Contains(Units(host), u => u.EvoStage == 1);
        Assert.All(SpawnerStats.Enemys, b => Assert.Equal(1, b.UpgradeLevel));
    }

    [Fact]
    public void The_master_client_builds_too_in_a_coop_match_until_it_is_over()
    {
        GameHost host = OfflineCoop(9);
        var menu = TurretManager.instance!;
        var nodes = host.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<Ground>()).OfType<Ground>().ToList();
        // The setup makes this host the attacker, the role that must not keep it from building in
        // coop.
        Assert.True(CrossString.IsAttack);

        nodes[0].OnTap();
        Assert.True(menu.BuildIsActive);
        host.RunFor(1);
        menu.CloseBuildUI();
        Assert.False(menu.BuildIsActive);
        GameManagerCoop.instance!.GameIsOver();
        host.Step();
        nodes[1].OnTap();

        Assert.False(menu.BuildIsActive);
    }

    [Fact]
    public void The_coop_match_gets_ready_during_its_countdown_and_esc_asks_before_leaving_as_the_leave_button_does()
    {
        GameHost host = OfflineCoop(5);
        GameManagerCoop match = GameManagerCoop.instance!;
        var presentation = MatchScene.Find<MatchPresentation>(host.Scenes.ActiveScene);
        Widget root = match.StandUI!.Parent!;
        Widget banner = root.Find("GetReadyBanner")!;
        Assert.False(banner.Active);
        match.CallStartGame();
        host.Step();
        Assert.True(banner.Active);
        Assert.Equal(MatchPresentation.Partner(""), ((Text)root.Find("VersusText")!).Content);
        Poll.Frames(host, () => match.StartChk, 30);
        // One more frame after the start flag is set, so that the banner can react to it before it
        // is checked.
        host.Step();
        Assert.False(banner.Active);

        Esc(host);
        Assert.True(presentation.LeaveOpen);
        Assert.Equal(MatchPresentation.CoopLeaveBody, ((Text)root.Find("LeaveMatchText")!).Content);
        Esc(host);
        Assert.False(presentation.LeaveOpen);
        // Closing the question with a second Esc must leave the player in the match.
        Assert.False(match.LeftMatch);

        Esc(host);
        ((Button)root.Find("LeaveMatchB")!).PerformClick();
        Poll.Frames(host, () => match.LeftMatch, 5);
        Assert.False(Net.IsConnected);
    }

    private static void Esc(GameHost host)
    {
        host.Input.Injected!.TapKey(Key.Escape);
        host.Step(2);
    }

    /// <summary>
    /// One host plays alone in an offline room. Offline mode is set before connecting, and the role
    /// and the scene registration before the load; the two steps at the end let callers use the
    /// scene's static instances at once.
    /// </summary>
    private static GameHost OfflineCoop(int seed)
    {
        GameHost host = MatchHost.Create(seed);
        Net.OfflineMode = true;
        Net.Connect("test");
        Net.CreateRoom("coop", new RoomOptions { MaxPlayers = 2, CleanupOnLeave = false, Type = RoomType.Coop });
        CrossString.IsAttack = true;
        host.Scenes.Register(CoopScene.BuildIndex, CoopScene.Name, CoopScene.Build);
        host.Scenes.LoadScene(CoopScene.BuildIndex);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Units returns a list of its own, so destroying while looping does not disturb it. The single
    /// step comes after the last removal and also moves game time on by a frame.
    /// </summary>
    private static void Clear(GameHost host)
    {
        foreach (var unit in Units(host))
            host.Destroy(unit.Object);
        host.Step();
    }

    private static List<EnemyWay> Units(GameHost host)
    {
        var units = new List<SceneObject>();
        host.Tags.FindObjectsWithTag(EnemyWay.EnemyTag, units);
        return [.. units.Select(u => u.GetComponent<EnemyWay>()!)];
    }

    /// <summary>
    /// A set keeps each lane once however many units walk it, so a count of 3 means that three
    /// different lanes are in use. Tagged objects without an EnemyWay are skipped.
    /// </summary>
    private static HashSet<int> Lanes(GameHost host)
    {
        var lanes = new HashSet<int>();
        var units = new List<SceneObject>();
        host.Tags.FindObjectsWithTag(EnemyWay.EnemyTag, units);
        foreach (var obj in units)
        {
            if (obj.GetComponent<EnemyWay>() is { } unit)
                lanes.Add(unit.WaySide);
        }

        return lanes;
    }

    /// <summary>
    /// Runs the delegate at once and leaves the given host current afterwards. Where one condition
    /// reads both peers, the one read last stays current, so code that touches the statics directly
    /// must call MakeCurrent first.
    /// </summary>
    private static T On<T>(GameHost host, Func<T> read)
    {
        host.MakeCurrent();
        return read();
    }

    // The host makes the coop room and lets the guest in; both load the coop scene as the menu would.
    private static async Task<(GameHost Host, GameHost Guest)> StartedCoopAsync(LoopbackRelay relay)
    {
        GameHost host = await relay.PeerAsync("host");
        host.MakeCurrent();
        Net.CreateRoom("ROOM_Host#0001_4242", new RoomOptions { MaxPlayers = 2, CleanupOnLeave = false, Type = RoomType.Coop });
        GameHost guest = await relay.PeerAsync("guest");
        await relay.UntilAsync(() => On(host, () => Net.InRoom));
        host.MakeCurrent();
        Net.Service.InviteToRoom("guest");
        // Waits until the relay's hub has recorded the invitation, so that the join below cannot
        // overtake it.
        await relay.UntilAsync(() => relay.Hub.FindRoom("v1", "ROOM_Host#0001_4242")!.IsInvited("guest"));
        guest.MakeCurrent();
        Net.JoinRoom("ROOM_Host#0001_4242");
        // Both sides must see the full room before either loads the scene.
        await relay.UntilAsync(() => On(guest, () => Net.InRoom) && On(host, () => Net.PlayerCount) == 2);

        Load(host, attacker: true);
        Load(guest, attacker: false);
        // The pattern is false while an instance is still null, so this also waits for the scenes
        // to come up.
        await relay.UntilAsync(() =>
            On(host, () => GameManagerCoop.instance is { GameStarted: true }) &&
            On(guest, () => GameManagerCoop.instance is { GameStarted: true }));
        return (host, guest);
    }

    private static void Load(GameHost host, bool attacker)
    {
        host.MakeCurrent();
        CrossString.IsAttack = attacker;
        host.Scenes.Register(CoopScene.BuildIndex, CoopScene.Name, scene =>
        {
            CoopScene.Build(scene);
            // Runs when the scene is built, after Build, because it needs the DefineUnitsStats
            // instance to exist; a fresh PlayerUser supplies the unit stats.
            DefineUnitsStats.instance!.SetUnitStats(new PlayerUser());
        });
        host.Scenes.LoadScene(CoopScene.BuildIndex);
    }
}
