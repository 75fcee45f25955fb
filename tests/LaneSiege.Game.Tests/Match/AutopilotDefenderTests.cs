using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Tests.Match;

public sealed class AutopilotDefenderTests
{
    [Fact]
    public void Towers_that_only_slow_stay_at_one_for_every_two_that_hurt()
    {
        // Frost (unit 3) is the cheapest tower here and does no damage; bought whenever it was the only tower
        // in reach, it took the money saved for the others and the defender lost nearly every match.
        MatchScene match = MatchScene.Load(bot: true, autopilot: true, tweak: _ => CrossString.DefInvent = [3, 3, 4, 3]);
        var nodes = match.Scene.Roots.Select(r => r.GetComponent<Ground>()).OfType<Ground>().ToList();
        int mostHurting = 0;
        for (int second = 0; second < 150 && !match.Match.GameIsOverBool; second++)
        {
            match.Seconds(1);
            var built = nodes.Where(n => n._isSet && n._IsMine && n.currentBlueprint is not null).ToList();
            int slowing = built.Count(n => n.currentBlueprint == DefenderStats.Weapons[3]);
            int hurting = built.Count - slowing;
            Assert.True(slowing * 2 <= hurting, $"{slowing} slowing towers beside {hurting} damaging ones at {second} s");
            mostHurting = Math.Max(mostHurting, hurting);
        }

        Assert.True(mostHurting >= 2, "the autopilot built too few towers to tell");
    }
}
