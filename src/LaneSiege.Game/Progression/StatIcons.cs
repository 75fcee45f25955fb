using System.Globalization;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The pictures of the stat icon indices 0 to 13 that the unit catalogue gives each stat: 0 price, 1 seconds
/// between shots, 2 health, 3 speed, 4 damage, 5 share, 6 range, 7 chance, 8 heal, 9 splash, 10 armour,
/// 11 wall damage, 12 slow seconds, 13 slow share.
/// </summary>
public static class StatIcons
{
    /// <summary>Number of stat icon indices.</summary>
    public const int Count = 14;

    /// <summary>The sprite of a stat icon index.</summary>
    public static string Sprite(int index) => "icons/stat" + Math.Clamp(index, 0, Count - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Every stat icon, by index.</summary>
    public static string[] All() => Enumerable.Range(0, Count).Select(Sprite).ToArray();
}
