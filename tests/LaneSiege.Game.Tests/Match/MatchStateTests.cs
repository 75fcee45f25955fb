/*
 * Checks the state behind one match: its lives, its clock, the context that outlives it, and the
 * managers registered with it. Static members such as DefenderStats.Lives and CrossString.IsAttack
 * read the match of the current host, so creating a host or calling MakeCurrent changes what they
 * return. The clock and the lives are also tested on bare objects, without a host.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Tests.Match;

public sealed class MatchStateTests
{
    [Fact]
    public void Lives_stop_at_zero()
    {
        var state = new MatchState(new MatchContext()) { Lives = 3 };
        // 3 - 5 would be -2, but the setter stores 0, just as it does for the direct -1 below.
        state.Lives -= 5;
        Assert.Equal(0, state.Lives);
        state.Lives = -1;
        Assert.Equal(0, state.Lives);
    }

    [Fact]
    public void Each_host_plays_its_own_match_and_a_new_match_keeps_the_context_the_menu_filled()
    {
        var a = new GameHost();
        CrossString.IsAttack = true;
        DefenderStats.Lives = 4;
        // Creating a host also makes it current, so the statics now show the fresh values of b
        // instead of those set for a.
        var b = new GameHost();
        Assert.False(CrossString.IsAttack);
        Assert.Equal(10, DefenderStats.Lives);

        a.MakeCurrent();
        Assert.Equal(4, DefenderStats.Lives);
        var first = MatchState.Current;
        // Begin replaces the match but hands on the same context: IsAttack stays true, while the
        // lives go from 4 back to 10.
        var next = MatchState.Begin(a);
        Assert.NotSame(first, MatchState.Current);
        Assert.Same(next, MatchState.Current);
        Assert.Same(first.Context, next.Context);
        Assert.True(next.IsAttack);
        Assert.Equal(10, DefenderStats.Lives);
        Assert.Same(next, MatchState.Of(a));
        Assert.NotSame(next, MatchState.Of(b));
    }

    [Fact]
    public void A_scene_load_starts_a_new_match_and_managers_register_with_the_match_of_their_scene()
    {
        var host = new GameHost();
        host.Scenes.Register(0, "A", scene => scene.Add(new SceneObject("Effects")).AddComponent<EffectBlueprint>());
        host.Scenes.Register(1, "B", _ => { });
        host.Scenes.LoadScene(0);
        host.Step();
        var first = MatchState.Current;
        var effects = Assert.IsType<EffectBlueprint>(EffectBlueprint.instance);
        DefenderStats.Lives = 3;
        // Lives and clock are moved off their starting values so that the final assert can tell a
        // new match from the old one.
        first.Clock.SecI = 0;

        // A second manager in the same scene must not take over the registration of the first.
        var second = new SceneObject("Second").AddComponent<EffectBlueprint>();
        host.Add(second.Object);
        host.Step();
        Assert.Same(effects, EffectBlueprint.instance);

        host.Scenes.LoadScene(1);
        host.Step();
        Assert.NotSame(first, MatchState.Current);
        Assert.Null(EffectBlueprint.instance);
        Assert.Equal((10, MatchClock.StartSeconds), (DefenderStats.Lives, MatchState.Current.Clock.SecI));
    }

    [Fact]
    public void The_clock_waits_then_counts_each_second_it_has_passed_and_flags_the_upgrade_phase()
    {
        // Expected run: the one second wait ends, then 130 becomes 129 as a plain count, then 129
        // becomes 128, which already belongs to the upgrade phase.
        var clock = new MatchClock { SecI = 130, WaitSec = 1 };
        var ticks = new List<ClockTick>();
        for (var frame = 0; frame < 200 && ticks.Count(t => t != ClockTick.None) < 3; frame++)
            ticks.Add(clock.Step(0.125f));
        var counted = ticks.Where(t => t != ClockTick.None).ToArray();
        Assert.Equal([ClockTick.Waited, ClockTick.Counted, ClockTick.CountedInUpgradePhase], counted);
        Assert.Equal(128, clock.SecI);

        // A second takes slightly more than a second: eight frames of 1/8 s only reach 1, the ninth passes it.
        Assert.Equal(9, ticks.IndexOf(ClockTick.Waited));
    }
}
