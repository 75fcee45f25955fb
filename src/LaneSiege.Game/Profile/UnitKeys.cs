namespace LaneSiege.Game.Profile;

/// <summary>The twelve unit keys "atk1".."atk6" and "def1".."def6" that name a unit's card counter.</summary>
public static class UnitKeys
{
    /// <summary>Whether <paramref name="key"/> is a unit key; if so, its side and unit number (1 to 6).</summary>
    public static bool TryParse(string? key, out bool isAttack, out int unit)
    {
        isAttack = false;
        unit = 0;
        if (key is null || key.Length != 4 || key[3] < '1' || key[3] > '6')
            return false;
        if (key.StartsWith("atk", StringComparison.Ordinal))
            isAttack = true;
        else if (!key.StartsWith("def", StringComparison.Ordinal))
            return false;
        unit = key[3] - '0';
        return true;
    }

    /// <summary>The unit key of unit <paramref name="unit"/> (1 to 6) of one side.</summary>
    public static string Of(bool isAttack, int unit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(unit, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(unit, 6);
        return (isAttack ? "atk" : "def") + (char)('0' + unit);
    }
}
