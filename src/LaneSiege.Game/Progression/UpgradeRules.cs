using System.Globalization;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The numbers of the unit upgrade panel: cards and gold per level, the stat values a level gives and the
/// texts that show them. Values agree with the catalogue's level formula for levels 1 to 10.
/// </summary>
public static class UpgradeRules
{
    /// <summary>The highest unit level; a unit there cannot be upgraded.</summary>
    public const int MaxLevel = 10;

    /// <summary>Marker: the stat has base value 0 in that block.</summary>
    public const float NoStat = -1f;

    /// <summary>Marker: the next upgrade reaches the stat's maximum.</summary>
    public const float AtMax = -2f;

    /// <summary>Cards needed to upgrade from level L, indexed by L.</summary>
    public static int[] CardMaxLevel() => [1, 2, 4, 10, 20, 50, 100, 200, 400, 800, 1000];

    /// <summary>Gold price to upgrade from level L, indexed by L.</summary>
    public static int[] CardUpCost() => [1, 50, 100, 400, 1000, 2000, 4000, 6000, 8000, 10000, 12000];

    /// <summary>A stat's value at level <paramref name="level"/>: its base below level 2, else base × growth × level + base.</summary>
    public static float Value(float baseValue, float growth, int level) =>
        level < 2 ? baseValue : (baseValue * growth * level) + baseValue;

    /// <summary>The value text of a stat row, with the suffix of its icon index.</summary>
    public static string ValueText(float value, int type)
    {
        var suffix = Suffix(type);
        if (value == 0f)
            return suffix.Length == 0 ? "-" : "0" + suffix;
        return General(value) + suffix;
    }

    /// <summary>The bonus text of a stat row: empty without growth or below level 2, else "(+bonus" and the closing of its icon index.</summary>
    public static string BonusText(float baseValue, float growth, int level, int type)
    {
        if (growth == 0f || level <= 1)
            return "";
        var close = Suffix(type) == "%" ? " %)" : ")";
        return "(+" + (baseValue * growth * level).ToString("F2", CultureInfo.InvariantCulture) + close;
    }

    /// <summary>The value after the next upgrade and at the maximum level, or the markers.</summary>
    public static (float After, float Max) AfterAndMax(float baseValue, float growth, int level)
    {
        if (baseValue == 0f)
            return (NoStat, NoStat);
        var after = (baseValue * growth * (level + 1)) + baseValue;
        var max = (baseValue * growth * MaxLevel) + baseValue;
        return after == max ? (AtMax, AtMax) : (after, max);
    }

    /// <summary>Whether cards and gold allow the upgrade from <paramref name="level"/>.</summary>
    public static bool CanUpgrade(int cards, int gold, int level) =>
        level < MaxLevel && level >= 0 && cards >= CardMaxLevel()[level] && gold >= CardUpCost()[level];

    /// <summary>Why the upgrade from <paramref name="level"/> is off (cards first, then gold); empty when it is possible or at the highest level.</summary>
    public static string Missing(int cards, int gold, int level)
    {
        if (level is < 0 or >= MaxLevel)
            return "";
        var need = CardMaxLevel()[level];
        var cost = CardUpCost()[level];
        return cards < need ? $"Needs {need} cards ({need - cards} more)"
            : gold < cost ? $"Needs {cost} gold ({cost - gold} more)"
            : "";
    }

    /// <summary>"owned/needed", or "MAX" at the highest level.</summary>
    public static string CardText(int cards, int level) => level < MaxLevel
        ? cards.ToString(CultureInfo.InvariantCulture) + "/" + CardMaxLevel()[Math.Max(0, level)].ToString(CultureInfo.InvariantCulture)
        : "MAX";

    /// <summary>"- price $", or empty at the highest level.</summary>
    public static string PriceText(int level) => level < MaxLevel
        ? "- " + CardUpCost()[Math.Max(0, level)].ToString(CultureInfo.InvariantCulture) + " $"
        : "";

    /// <summary>The card bar's fill: owned / needed below the highest level (above 1 is a full bar), else 0.</summary>
    public static float Fill(int cards, int level) => level <= MaxLevel - 1
        ? cards / (float)CardMaxLevel()[Math.Max(0, level)]
        : 0f;

    /// <summary>The general number format: shortest decimal form with at most 7 significant digits.</summary>
    public static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static string Suffix(int type) => type switch
    {
        1 or 12 => " sec",
        5 or 7 or 10 or 13 => "%",
        _ => "",
    };
}
