/*
 * Checks how a lane wall loses health, how its bar shows the loss and what happens when the health
 * reaches zero. Build puts one wall with a plain image as its bar into a headless host, and the
 * tests hit it through WallDamage.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Tests.Match;

public sealed class LaneWallTests
{
    private static readonly Color4 Orange = Color4.FromBytes(255, 144, 0);
    private static readonly Color4 Red = Color4.FromBytes(255, 0, 0);

    private static (GameHost Host, WallDestroy Wall, Image Bar) Build()
    {
        GameHost host = MatchHost.Create();
        var obj = new SceneObject("Wall") { Tag = "Wall" };
        WallDestroy wall = obj.AddComponent<WallDestroy>();
        var bar = new Image("bar") { Color = Color4.Green };
        wall.healthbar = bar;
        // The wall is handed its own object, which is the one expected to disappear when its
        // health is gone.
        wall.Wall = obj;
        host.Add(obj);
        host.Step();
        return (host, wall, bar);
    }

    /// <summary>
    /// A wall starts with 100 health, so a hit of 40 leaves a fill of 0.6. Both colour limits are
    /// inclusive: exactly 0.5 is orange and exactly 0.2 is red.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40f }, 0.6f, "green")]
    [InlineData(new[] { 50f }, 0.5f, "orange")] // half: orange
    [InlineData(new[] { 50f, 30f }, 0.2f, "red")] // a fifth: red
    [InlineData(new[] { 90f }, 0.1f, "red")]
    public void The_bar_follows_the_health_and_turns_orange_then_red(float[] hits, float fill, string colour)
    {
        var (_, wall, bar) = Build();

        foreach (float hit in hits)
        {
            wall.WallDamage(hit);
        }

        Assert.Equal(fill, bar.FillAmount, 3);
        Assert.Equal(colour switch { "orange" => Orange, "red" => Red, _ => Color4.Green }, bar.Color);
        Assert.False(wall.IsDead);
    }

    [Fact]
    public void At_zero_health_the_tagged_wall_falls_and_later_shots_change_nothing()
    {
        var (host, wall, _) = Build();

        wall.WallDamage(60f);
        wall.WallDamage(40f);
        host.Step();

        Assert.True(wall.IsDead);
        Assert.Null(host.Tags.FindWithTag("Wall"));
        // The test still holds the fallen wall, as a shot in flight might. The health must stay at
        // 0 and not drop to -10.
        wall.WallDamage(10f);
        Assert.Equal(0f, wall.health);
    }
}
