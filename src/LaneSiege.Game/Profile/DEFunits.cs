using System.Text.Json.Serialization;

namespace LaneSiege.Game.Profile;

/// <summary>Cards (`defN`) and level (`defLN`) of each of the six defender units; unit N is catalogue unit number N - 1.</summary>
public sealed class DEFunits
{
    [JsonPropertyOrder(0)] public int def1;
    [JsonPropertyOrder(1)] public int defL1;
    [JsonPropertyOrder(2)] public int def2;
    [JsonPropertyOrder(3)] public int defL2;
    [JsonPropertyOrder(4)] public int def3;
    [JsonPropertyOrder(5)] public int defL3;
    [JsonPropertyOrder(6)] public int def4;
    [JsonPropertyOrder(7)] public int defL4;
    [JsonPropertyOrder(8)] public int def5;
    [JsonPropertyOrder(9)] public int defL5;
    [JsonPropertyOrder(10)] public int def6;
    [JsonPropertyOrder(11)] public int defL6;

    /// <summary>Every field 0; <see cref="PlayerUser()"/> then sets the levels to 1.</summary>
    public DEFunits()
    {
    }

    /// <summary>Cards of unit <paramref name="unit"/> (1 to 6).</summary>
    public int GetCards(int unit) => unit switch
    {
        1 => def1,
        2 => def2,
        3 => def3,
        4 => def4,
        5 => def5,
        6 => def6,
        _ => throw new ArgumentOutOfRangeException(nameof(unit)),
    };

    /// <summary>Level of unit <paramref name="unit"/> (1 to 6).</summary>
    public int GetLevel(int unit) => unit switch
    {
        1 => defL1,
        2 => defL2,
        3 => defL3,
        4 => defL4,
        5 => defL5,
        6 => defL6,
        _ => throw new ArgumentOutOfRangeException(nameof(unit)),
    };

    /// <summary>Sets the cards of unit <paramref name="unit"/> (1 to 6).</summary>
    public void SetCards(int unit, int cards)
    {
        switch (unit)
        {
            case 1: def1 = cards; break;
            case 2: def2 = cards; break;
            case 3: def3 = cards; break;
            case 4: def4 = cards; break;
            case 5: def5 = cards; break;
            case 6: def6 = cards; break;
            default: throw new ArgumentOutOfRangeException(nameof(unit));
        }
    }

    /// <summary>Sets the level of unit <paramref name="unit"/> (1 to 6).</summary>
    public void SetLevel(int unit, int level)
    {
        switch (unit)
        {
            case 1: defL1 = level; break;
            case 2: defL2 = level; break;
            case 3: defL3 = level; break;
            case 4: defL4 = level; break;
            case 5: defL5 = level; break;
            case 6: defL6 = level; break;
            default: throw new ArgumentOutOfRangeException(nameof(unit));
        }
    }
}
