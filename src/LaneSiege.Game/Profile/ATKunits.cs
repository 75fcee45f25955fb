using System.Text.Json.Serialization;

namespace LaneSiege.Game.Profile;

/// <summary>Cards (`atkN`) and level (`atkLN`) of each of the six attacker units; unit N is catalogue unit number N - 1.</summary>
public sealed class ATKunits
{
    [JsonPropertyOrder(0)] public int atk1;
    [JsonPropertyOrder(1)] public int atkL1;
    [JsonPropertyOrder(2)] public int atk2;
    [JsonPropertyOrder(3)] public int atkL2;
    [JsonPropertyOrder(4)] public int atk3;
    [JsonPropertyOrder(5)] public int atkL3;
    [JsonPropertyOrder(6)] public int atk4;
    [JsonPropertyOrder(7)] public int atkL4;
    [JsonPropertyOrder(8)] public int atk5;
    [JsonPropertyOrder(9)] public int atkL5;
    [JsonPropertyOrder(10)] public int atk6;
    [JsonPropertyOrder(11)] public int atkL6;

    /// <summary>Every field 0; <see cref="PlayerUser()"/> then sets the levels to 1.</summary>
    public ATKunits()
    {
    }

    /// <summary>Cards of unit <paramref name="unit"/> (1 to 6).</summary>
    public int GetCards(int unit) => unit switch
    {
        1 => atk1,
        2 => atk2,
        3 => atk3,
        4 => atk4,
        5 => atk5,
        6 => atk6,
        _ => throw new ArgumentOutOfRangeException(nameof(unit)),
    };

    /// <summary>Level of unit <paramref name="unit"/> (1 to 6).</summary>
    public int GetLevel(int unit) => unit switch
    {
        1 => atkL1,
        2 => atkL2,
        3 => atkL3,
        4 => atkL4,
        5 => atkL5,
        6 => atkL6,
        _ => throw new ArgumentOutOfRangeException(nameof(unit)),
    };

    /// <summary>Sets the cards of unit <paramref name="unit"/> (1 to 6).</summary>
    public void SetCards(int unit, int cards)
    {
        switch (unit)
        {
            case 1: atk1 = cards; break;
            case 2: atk2 = cards; break;
            case 3: atk3 = cards; break;
            case 4: atk4 = cards; break;
            case 5: atk5 = cards; break;
            case 6: atk6 = cards; break;
            default: throw new ArgumentOutOfRangeException(nameof(unit));
        }
    }

    /// <summary>Sets the level of unit <paramref name="unit"/> (1 to 6).</summary>
    public void SetLevel(int unit, int level)
    {
        switch (unit)
        {
            case 1: atkL1 = level; break;
            case 2: atkL2 = level; break;
            case 3: atkL3 = level; break;
            case 4: atkL4 = level; break;
            case 5: atkL5 = level; break;
            case 6: atkL6 = level; break;
            default: throw new ArgumentOutOfRangeException(nameof(unit));
        }
    }
}
