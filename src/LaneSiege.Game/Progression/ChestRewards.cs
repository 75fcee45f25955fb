using LaneSiege.Engine.Maths;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The draw of a chest's rewards: how its cards split into piles, the gold and diamonds that come with them,
/// and which units the piles go to. Random integers r(a, b) are uniform from a to b - 1, and r(a, a) = a.
/// </summary>
public static class ChestRewards
{
    /// <summary>The card piles of a chest of <paramref name="amount"/> cards: two for a small chest, else four; they add up to the amount.</summary>
    public static int[] Piles(IRandomSource random, int amount, bool isLow, bool isSpecial)
    {
        var n = isLow ? 2 : 4;
        var piles = new int[n];
        var a = amount;
        var first = 0;
        if (isSpecial)
        {
            piles[0] = R(random, Part(a, 0.35), Part(a, 0.4));
            piles[1] = R(random, Part(a, 0.35), Part(a, 0.4));
            a -= piles[0] + piles[1];
            first = 2;
        }

        for (var i = first; i <= n - 2; i++)
        {
            piles[i] = R(random, Part(a, 0.4), Part(a, 0.5));
            a -= piles[i];
        }

        // A small special chest has its two chosen piles only: the rest joins the last one.
        piles[n - 1] += a;
        return piles;
    }

    /// <summary>Gold and diamonds that come with a chest whose last pile holds <paramref name="lastPile"/> cards.</summary>
    public static (int Gold, int Diamonds) Currency(IRandomSource random, int lastPile, bool isLow) =>
        (R(random, 9 * lastPile, 10 * lastPile), isLow ? R(random, 1, 5) : R(random, 5, 20));

    /// <summary>The unit key of each pile ("atk1".."def6"); a special chest gives its first two piles to the chosen units.</summary>
    public static string[] Units(IRandomSource random, int piles, bool isLow, bool isSpecial, int atkChosen, int defChosen)
    {
        if (isSpecial)
        {
            var otherAtk = Other(random, atkChosen);
            var otherDef = Other(random, defChosen);
            return Keys(piles, ("atk", atkChosen), ("def", defChosen), ("atk", otherAtk), ("def", otherDef));
        }

        if (isLow)
            return Keys(piles, ("atk", R(random, 0, 6)), ("def", R(random, 0, 6)));
        int[] atk = [R(random, 0, 2), R(random, 3, 6)];
        int[] def = [R(random, 0, 2), R(random, 3, 6)];
        return Keys(piles, ("atk", atk[0]), ("atk", atk[1]), ("def", def[0]), ("def", def[1]));
    }

    /// <summary>r(a, b): uniform from a to b - 1; a when b is not above a.</summary>
    public static int R(IRandomSource random, int a, int b) => b <= a ? a : random.Range(a, b);

    private static int Part(int amount, double share) => (int)(amount * share);

    // Drawn again until it differs from the chosen unit.
    private static int Other(IRandomSource random, int chosen)
    {
        int u;
        do
            u = R(random, 0, 6);
        while (u == chosen);
        return u;
    }

    private static string[] Keys(int piles, params (string Side, int Unit)[] units)
    {
        var keys = new string[piles];
        for (var i = 0; i < piles; i++)
            keys[i] = units[i].Side + (units[i].Unit + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }
}
