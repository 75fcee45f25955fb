using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Battle;

/// <summary>The local player's own unit levels, read from the profile the catalogue refers to.</summary>
internal static class UnitLevels
{
    /// <summary>
    /// The six levels of the own attacker (<paramref name="attacker"/>) or defender units in unit order;
    /// level 1 for every unit when no profile is loaded (a match opened straight from the desktop).
    /// </summary>
    public static int[] Own(bool attacker)
    {
        PlayerUser? player = DefineUnitsStats.instance?._player;
        int[] levels = new int[6];
        for (int n = 0; n < 6; n++)
        {
            levels[n] = player == null ? 1
                : attacker ? player.atkunits.GetLevel(n + 1) : player.defunits.GetLevel(n + 1);
        }

        return levels;
    }
}
