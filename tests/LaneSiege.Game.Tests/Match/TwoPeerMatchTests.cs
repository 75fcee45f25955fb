/*
 * Runs an attacking and a defending game host in one process, joined by a loopback relay, and
 * checks that what one peer does reaches the other with the same result. Game singletons and Net
 * answer for whichever host was made current last, so a test must switch hosts before it touches
 * either side. StartedMatchAsync brings both peers into one room and a started match. Each test
 * then acts on one host and polls through the relay until the effect shows, since nothing crosses
 * between the peers at once.
 */
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Tests.Networking;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Match;

/// <summary>Two headless peers play the PvP scene through the room relay on loopback.</summary>
public sealed class TwoPeerMatchTests
{
    /// <summary>
    /// Levels climb by one from the given start, so Profile(2, 20) gives attack units 1 to 6 the
    /// levels 2 to 7 and defence units the levels 20 to 25. Distinct starts let a test tell which
    /// half of which profile arrived.
    /// </summary>
    private static PlayerUser Profile(int firstAttackerLevel, int firstDefenderLevel)
    {
        var player = new PlayerUser();
        for (int n = 1; n <= 6; n++)
        {
            player.atkunits.SetLevel(n, firstAttackerLevel + n - 1);
            player.defunits.SetLevel(n, firstDefenderLevel + n - 1);
        }

        return player;
    }

    /// <summary>
    /// The side flag is set before the scene loads. The profile is handed over inside the build
    /// callback, after PvpScene.Build, because DefineUnitsStats.instance is used there without a
    /// null check.
    /// </summary>
    private static void LoadMatch(GameHost host, bool attacker, PlayerUser profile)
    {
        host.MakeCurrent();
        CrossString.IsAttack = attacker;
        host.Scenes.Register(PvpScene.BuildIndex, PvpScene.Name, scene =>
        {
            PvpScene.Build(scene);
            DefineUnitsStats.instance!.SetUnitStats(profile);
        });
        host.Scenes.LoadScene(PvpScene.BuildIndex);
    }

    /// <summary>
    /// Leaves the given host current when it returns. After an On call for the other peer, or a
    /// wait whose condition uses one, switch again before acting directly on a host.
    /// </summary>
    private static T On<T>(GameHost host, Func<T> read)
    {
        host.MakeCurrent();
        return read();
    }

    /// <summary>Attacker creates the room, defender joins it (by name, or by a random join), both load the match
    /// with their profiles, and both have started.</summary>
    private static async Task<(GameHost Attacker, GameHost Defender)> StartedMatchAsync(
        LoopbackRelay relay, string room, PlayerUser attackerProfile, PlayerUser defenderProfile, bool joinRandom = false)
    {
        GameHost attacker = await relay.PeerAsync("attacker");
        attacker.MakeCurrent();
        Net.CreateRoom(room, new RoomOptions { MaxPlayers = 2 });
        GameHost defender = await relay.PeerAsync("defender");
        // The defender may ask for the room only once it exists; a join sent earlier, by name or
        // at random, could find nothing to enter.
        await relay.UntilAsync(() => On(attacker, () => Net.InRoom));
        // Needed again here, because the wait above ends with the attacker current.
        defender.MakeCurrent();
        if (joinRandom)
            Net.JoinRandomRoom();
        else
            Net.JoinRoom(room);
        // Both views must agree: the defender knows it is inside, and the attacker has counted the
        // second player. Loading before that could start a match with one peer unaware of the
        // other.
        await relay.UntilAsync(() => On(defender, () => Net.InRoom) && On(attacker, () => Net.PlayerCount) == 2);

        LoadMatch(attacker, attacker: true, attackerProfile);
        LoadMatch(defender, attacker: false, defenderProfile);
        // The property pattern is also false for a null instance, so polling can begin before a
        // match manager exists.
        await relay.UntilAsync(() =>
            On(attacker, () => GameManager.instance is { GameStarted: true }) &&
            On(defender, () => GameManager.instance is { GameStarted: true }));
        return (attacker, defender);
    }

    [Fact]
    public async Task The_ready_handshake_trades_levels_starts_both_peers_and_the_clock_reaches_the_defender()
    {
        await using LoopbackRelay relay = await LoopbackRelay.StartAsync();
        // The starts 2 and 3 belong to the halves that are played, 20 and 30 to the halves that
        // are not. If a peer sent the wrong half, the lists below would begin at 20 or 30.
        var (attacker, defender) = await StartedMatchAsync(relay, "Room1attacker", Profile(2, 20), Profile(30, 3), joinRandom: true);

        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, On(defender, () => SpawnerStats.instance!.UnitLvl));
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8 }, On(attacker, () => DefenderStats.instance!.UnitLvl));
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8 }, On(defender, () => CheckPlayerStatus.instance!.OwnTurretLvL));
        Assert.Equal("defender", On(attacker, () => GameManager.instance!.EnemyName));
        Assert.Equal("attacker", On(defender, () => GameManager.instance!.EnemyName));
        Assert.True(On(attacker, () => GameManager.instance!.AtkCan!.Active));
        Assert.True(On(defender, () => GameManager.instance!.DefCan!.Active));

        // Only the master runs the clock; the defender's follows through the stream.
        await relay.UntilAsync(() => On(defender, () => GameManager.instance!.SecI) <= 198);
        // The clock counts down, so a copy that lags behind the master shows an equal or higher
        // number, never a lower one.
        Assert.True(On(attacker, () => GameManager.instance!.SecI) <= On(defender, () => GameManager.instance!.SecI));

        // The defender leaves: the attacker, alone in the room, wins.
        defender.MakeCurrent();
        Net.LeaveRoom();
        await relay.UntilAsync(() => On(attacker, () => GameManager.instance!.GameIsOverBool));
        Assert.Equal(1, attacker.Prefs.GetInt("PlayedLastGame"));
        // The winner's end panel carries the opponent's name, which must still be known after that
        // player has left the room.
        Assert.Equal("defender", On(attacker, () => GameOver.instance!.PlayerName!.Content));
    }

    [Fact]
    public async Task A_peer_whose_room_connection_drops_mid_match_shows_the_lost_panel_and_records_nothing_while_the_other_wins()
    {
        await using LoopbackRelay relay = await LoopbackRelay.StartAsync();
        var (attacker, defender) = await StartedMatchAsync(relay, "Room2attacker", Profile(1, 1), Profile(1, 1));

        // No match starter is watching the connection here (the menu road): the match manager itself sees it go.
        defender.MakeCurrent();
        Net.Disconnect();
        // Both ends are awaited because they learn of the loss separately: one from its own
        // dropped connection, the other from being left alone in the room.
        await relay.UntilAsync(() =>
            On(defender, () => GameManager.instance!.GameIsOverBool) && On(attacker, () => GameManager.instance!.GameIsOverBool));

        Assert.True(On(defender, () => GameManager.instance!.LostCon!.Active));
        Assert.False(defender.Prefs.HasKey("PlayedLastGame"));
        // The start marker stays while no outcome is stored, so the prefs still show a match that
        // began and was not settled. A match played to its end removes this key.
        Assert.True(defender.Prefs.HasKey("LocalStartGame"));
        Assert.Equal(1, attacker.Prefs.GetInt("PlayedLastGame"));
        Assert.False(On(attacker, () => GameManager.instance!.LostCon!.Active));
    }

    [Fact]
    public async Task A_unit_bought_right_after_a_lane_switch_walks_the_new_lane_on_both_peers()
    {
        await using LoopbackRelay relay = await LoopbackRelay.StartAsync();
        var (attacker, defender) = await StartedMatchAsync(relay, "Room3attacker", Profile(1, 1), Profile(1, 1));

        // Switch and buy in one frame: the unit's creation reaches the defender before the stream's new lane.
        var units = new List<SceneObject>();
        attacker.MakeCurrent();
        SpawnManager.instance!._SpawnSlider!.Value = 1f;
        SpawnShop.instance!.SpawnMob(0);
        // The list is cleared on each poll, so the count is that of a single pass. The lane is
        // judged only after the copy has a target, because a freshly created unit may not have
        // chosen its way yet.
        await relay.UntilAsync(() => On(defender, () =>
        {
            units.Clear();
            defender.Tags.FindObjectsWithTag(EnemyWay.EnemyTag, units);
            return units.Count == 1 && units[0].GetComponent<EnemyWay>()!.target is not null;
        }));

        Assert.Equal(1, On(attacker, () => attacker.Tags.FindWithTag(EnemyWay.EnemyTag)!.GetComponent<EnemyWay>()!.WaySide));
        Assert.Equal(1, On(defender, () => units[0].GetComponent<EnemyWay>()!.WaySide));
    }

    [Fact]
    public async Task A_killed_unit_that_reaches_the_lane_end_while_it_dissolves_costs_the_same_lives_on_both_peers()
    {
        await using LoopbackRelay relay = await LoopbackRelay.StartAsync();
        var (attacker, defender) = await StartedMatchAsync(relay, "Room4attacker", Profile(1, 1), Profile(1, 1));
        var units = new List<SceneObject>();
        // Refills the shared list on each call, so after a wait on Copies, units[0] is the unit
        // the defender holds at that moment.
        int Copies() => On(defender, () =>
        {
            units.Clear();
            defender.Tags.FindObjectsWithTag(EnemyWay.EnemyTag, units);
            return units.Count;
        });

        attacker.MakeCurrent();
        SpawnShop.instance!.SpawnMob(0);
        EnemyWay unit = attacker.Tags.FindWithTag(EnemyWay.EnemyTag)!.GetComponent<EnemyWay>()!;
        await relay.UntilAsync(() => Copies() == 1);
        EnemyWay copy = units[0].GetComponent<EnemyWay>()!;

        // The master kills it; the defender's copy dies when the damage arrives and is gone 1.5 s later.
        attacker.MakeCurrent();
        unit.TakeDamage(true, 1e6f);
        await relay.UntilAsync(() => On(defender, () => copy.IsDying));
        defender.MakeCurrent();
        // Only the defender is stepped, so its copy can finish dissolving while the master's unit
        // stays frozen in the dying state.
        for (int frame = 0; frame < 50; frame++)
            defender.Step();

        // Still dissolving on the master, the unit walks onto its lane end.
        attacker.MakeCurrent();
        // Index, target and position all name the last waypoint, so a single step finds the unit
        // already at its goal. The points are read with the attacker current, which makes them the
        // master's own.
        Transform end = Waypoint.points[^1];
        unit.WayPointID = Waypoint.points.Length - 1;
        unit.target = end;
        unit.Transform.Position = end.Position;
        attacker.Step();
        Assert.True(unit.IsDestroyed);

        // A later purchase reaches the defender after the lane end did.
        SpawnShop.instance!.SpawnMob(0);
        // Comparing with the old copy's object makes sure the one unit counted is the new
        // purchase. Its arrival shows that the earlier lane end has been handled too, so the lives
        // can be compared.
        await relay.UntilAsync(() => Copies() == 1 && units[0] != copy.Object);
        Assert.Equal(On(attacker, () => DefenderStats.Lives), On(defender, () => DefenderStats.Lives));
        Assert.Equal(19, On(defender, () => DefenderStats.Lives));
    }

    [Fact]
    public async Task Outcome_calls_forged_by_the_defender_are_not_applied_by_the_master_while_its_own_are()
    {
        await using LoopbackRelay relay = await LoopbackRelay.StartAsync();
        var (attacker, defender) = await StartedMatchAsync(relay, "Room5attacker", Profile(1, 1), Profile(1, 1));
        attacker.MakeCurrent();
        SpawnShop.instance!.SpawnMob(0);
        // Zero stands for not found yet; the wait ends once the defender's copy of the unit has a
        // view id to address.
        var unitView = 0;
        await relay.UntilAsync(() => On(defender, () =>
        {
            var unit = defender.Tags.FindWithTag(EnemyWay.EnemyTag);
            unitView = unit?.GetComponent<NetView>()?.ViewId ?? 0;
            return unitView != 0;
        }));
        // Health and lives are noted before any call is sent, so the later checks compare against
        // the untouched state.
        var health = On(attacker, () => attacker.Tags.FindWithTag(EnemyWay.EnemyTag)!.GetComponent<EnemyWay>()!.health);
        var lives = On(attacker, () => DefenderStats.Lives);
        var arrived = new List<string>();
        attacker.MakeCurrent();
        // Records each call that reaches the master. Without this proof of arrival, unchanged
        // health and lives could simply mean that the calls were still under way.
        Net.Session.Events.RemoteCallReceived += m => arrived.Add(m.Method);

        // What a modified defender client would send straight to the relay: the master's outcomes, on the master's objects.
        defender.MakeCurrent();
        var managerView = GameManager.instance!.Object.GetComponent<NetView>()!.ViewId;
        Net.Service.SendRemoteCall(unitView, RemoteCalls.PUNTakeDMG, RemoteReceivers.Others, buffered: true, [true, 100000f]);
        Net.Service.SendRemoteCall(unitView, RemoteCalls.EndPath, RemoteReceivers.Others, buffered: true, []);
        Net.Service.SendRemoteCall(managerView, RemoteCalls.GameIsOver, RemoteReceivers.Others, buffered: true, []);
        // GameIsOver was sent last, so seeing it means that the two calls before it have had their
        // turn as well.
        await relay.UntilAsync(() => arrived.Contains(RemoteCalls.GameIsOver));

        attacker.MakeCurrent();
        var unit = attacker.Tags.FindWithTag(EnemyWay.EnemyTag);
        Assert.NotNull(unit);
        Assert.Equal(health, unit.GetComponent<EnemyWay>()!.health);
        Assert.Equal(lives, DefenderStats.Lives);
        Assert.False(GameManager.instance!.GameIsOverBool);

        // The same calls from the master are applied by the defender.
        Net.Service.SendRemoteCall(managerView, RemoteCalls.GameIsOver, RemoteReceivers.Others, buffered: true, []);
        // The view id and method are those used above and only the sender differs, so this shows
        // that the refusal depended on who sent the call and not on how it was formed.
        await relay.UntilAsync(() => On(defender, () => GameManager.instance!.GameIsOverBool));
    }
}
