using System.Text.Json.Serialization;

namespace LaneSiege.Game.Profile;

/// <summary>The seven chest slots of a profile. -1 is an empty slot; any other value is the chest kind standing there.</summary>
public sealed class Chests
{
    /// <summary>Number of chest slots.</summary>
    public const int SlotCount = 7;

    [JsonPropertyOrder(0)] public int chest0;
    [JsonPropertyOrder(1)] public int chest1;
    [JsonPropertyOrder(2)] public int chest2;
    [JsonPropertyOrder(3)] public int chest3;
    [JsonPropertyOrder(4)] public int chest4;
    [JsonPropertyOrder(5)] public int chest5;
    [JsonPropertyOrder(6)] public int chest6;

    /// <summary>Every slot 0; <see cref="PlayerUser()"/> then empties them.</summary>
    public Chests()
    {
    }

    /// <summary>The value of slot <paramref name="slot"/> (0 to 6).</summary>
    public int Get(int slot) => slot switch
    {
        0 => chest0,
        1 => chest1,
        2 => chest2,
        3 => chest3,
        4 => chest4,
        5 => chest5,
        6 => chest6,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    /// <summary>Sets slot <paramref name="slot"/> (0 to 6) to <paramref name="value"/>.</summary>
    public void Set(int slot, int value)
    {
        switch (slot)
        {
            case 0: chest0 = value; break;
            case 1: chest1 = value; break;
            case 2: chest2 = value; break;
            case 3: chest3 = value; break;
            case 4: chest4 = value; break;
            case 5: chest5 = value; break;
            case 6: chest6 = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }
}
