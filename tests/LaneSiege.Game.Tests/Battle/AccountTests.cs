/*
 * Checks the money and crystal accounts as plain objects, and the drag distances that close a
 * menu. Time passes for an account only through Tick, so the tests count fixed frames and multiply
 * by Frame to get seconds.
 */
using System.Numerics;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Tests.Battle;

public class AccountTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Steps before it asks, so the result is a count starting at 1, and count times Frame is the
    /// elapsed time. Reaching the limit gives -1, a negative time that the range assertions reject.
    /// </summary>
    private static int FramesUntil(Func<bool> done, Action step, int limit = 100_000)
    {
        for (var i = 1; i <= limit; i++)
        {
            step();
            if (done())
                return i;
        }
        return -1;
    }

    [Fact]
    public void Money_income_ticks_to_the_cap_and_stops_there()
    {
        var money = new MoneyAccount(480, 500);
        var seen = new List<int>();
        // These 360 frames are 12 seconds, enough for three payments at a little over 3 seconds
        // each. Only two show up, 480 to 490 to 500, because the cap stops the third.
        for (var i = 0; i < 30 * 12; i++)
        {
            var before = money.Money;
            money.Tick(Frame);
            if (money.Money != before)
                seen.Add(money.Money);
        }
        Assert.Equal([490, 500], seen);
    }

    [Fact]
    public void Money_first_tick_comes_after_more_than_three_seconds()
    {
        var money = new MoneyAccount(100, 500);
        var frames = FramesUntil(() => money.Money > 100, () => money.Tick(Frame));
        Assert.InRange(frames * Frame, 3f, 3.2f);
        // InRange accepts its end points, so this separate check rules out a payment at exactly 3
        // seconds.
        Assert.True(frames * Frame > 3f);
    }

    /// <summary>
    /// In the last row a plain 32-bit sum of 450 and int.MaxValue would wrap to a negative number,
    /// so the cap has to hold without it.
    /// </summary>
    [Theory]
    [InlineData("bounty within the cap", 300, 100, 400)]
    [InlineData("bounty over the cap is lost", 450, 100, 500)]
    [InlineData("huge amounts do not overflow", 450, int.MaxValue, 500)]
    public void Money_adds_up_to_the_cap(string because, int start, int add, int expected)
    {
        var money = new MoneyAccount(start, 500);
        money.Add(add);
        Assert.True(expected == money.Money, because);
    }

    /// <summary>
    /// A price equal to the balance is allowed and leaves 0, while a refused purchase leaves the
    /// balance as it was.
    /// </summary>
    [Theory]
    [InlineData(75, 75, true, 0)]
    [InlineData(74, 75, false, 74)]
    [InlineData(500, 120, true, 380)]
    public void Spending_needs_enough_money(int start, int price, bool ok, int after)
    {
        var money = new MoneyAccount(start, 500);
        Assert.Equal(ok, money.TrySpend(price));
        Assert.Equal(after, money.Money);
    }

    [Fact]
    public void Crystals_reach_the_cap_after_five_seconds_and_a_few_frames()
    {
        var crystals = new CrystalAccount(45, 50);
        var frames = FramesUntil(() => crystals.Crystal == 50, () => crystals.Tick(Frame));
        Assert.InRange(frames * Frame, 5f, 5.4f);
        // Another 300 frames, 10 seconds, show that income does not push the balance past the cap.
        for (var i = 0; i < 300; i++)
            crystals.Tick(Frame);
        Assert.Equal(50, crystals.Crystal);
    }

    [Theory]
    [InlineData(10, 10, true, 0)]
    [InlineData(9, 10, false, 9)]
    public void Crystals_spend_exactly(int start, int price, bool ok, int after)
    {
        var crystals = new CrystalAccount(start, 50);
        Assert.Equal(ok, crystals.TrySpend(price));
        Assert.Equal(after, crystals.Crystal);
    }

    [Theory]
    [InlineData("120 to the side stays", 120f, 0f, false)]
    [InlineData("150 to the side stays", -150f, 0f, false)]
    [InlineData("151 to the side closes", 151f, 0f, true)]
    [InlineData("100 up stays", 0f, 100f, false)]
    [InlineData("101 up closes", 0f, 101f, true)]
    [InlineData("101 down closes", 0f, -101f, true)]
    public void Drag_thresholds(string because, float dx, float dy, bool closes)
    {
        // Starting away from the origin makes sure the distance between the points is measured,
        // not a position. The limits are exclusive, differ by axis and ignore the sign.
        var start = new Vector2(400f, 300f);
        Assert.True(closes == MenuDrag.IsDrag(start, start + new Vector2(dx, dy)), because);
    }
}
