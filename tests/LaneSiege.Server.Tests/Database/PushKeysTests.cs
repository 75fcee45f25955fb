/*
 * Drives the key generator with a hand-set clock and checks that its keys stay unique, sorted, 20
 * characters long and valid in paths.
 */
using LaneSiege.Server.Database;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Database;

public sealed class PushKeysTests
{
    [Fact]
    public void Keys_grow_within_a_millisecond_and_when_the_clock_steps_back()
    {
        var clock = new ManualClock();
        var keys = new PushKeys(clock);
        var made = new List<string>();
        // The clock stands still here, so all 1000 keys share one instant.
        for (var i = 0; i < 1000; i++)
        {
            made.Add(keys.Next());
        }
        // The next key must still sort after the earlier ones.
        clock.Advance(TimeSpan.FromSeconds(-5));
        made.Add(keys.Next());
        clock.Advance(TimeSpan.FromSeconds(10));
        made.Add(keys.Next());
        Assert.Equal(made.Order(StringComparer.Ordinal), made);
        Assert.Equal(made.Count, made.Distinct().Count());
        Assert.All(made, k => Assert.Equal(20, k.Length));
        Assert.All(made, k => Assert.True(DbPath.IsValidKey(k)));
    }
}
