using System.Globalization;

namespace LaneSiege.Game.Battle;

/// <summary>The coop end screen's rewards for W waves: money x × 100, W cards, experience x × b (b from 40 to 69).</summary>
public static class CoopRewards
{
    /// <summary>1.1 for 11 to 19 waves, 1.2 for 21 to 39, 1.01 otherwise (so 20 and 40 give 1.01).</summary>
    public static double Factor(int waves) => waves switch
    {
        >= 11 and <= 19 => 1.1,
        >= 21 and <= 39 => 1.2,
        _ => 1.01,
    };

    public static double Money(int waves) => Factor(waves) * 100.0;

    /// <summary>The money as the screen writes it, a plain number ("110", "101").</summary>
    public static string MoneyText(int waves) => Money(waves).ToString("0.##", CultureInfo.InvariantCulture);

    public static int MoneyGained(int waves) => (int)Math.Round(Money(waves), MidpointRounding.AwayFromZero);

    public static int Experience(int waves, int b) => (int)Math.Round(Factor(waves) * b, MidpointRounding.AwayFromZero);
}
