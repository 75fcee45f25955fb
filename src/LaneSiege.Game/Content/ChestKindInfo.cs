using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Content;

/// <summary>Settings of one chest kind: its look, the cards inside, how the piles split and, for slot kinds, the unlock time and loot weight.</summary>
public sealed class ChestKindInfo
{
    /// <summary>The chest kind.</summary>
    public int ID;

    /// <summary>Display name.</summary>
    public string Title = "";

    /// <summary>Body colour of the chest.</summary>
    public Color4 Color = Color4.White;

    /// <summary>Colour of its bands and lock.</summary>
    public Color4 Trim = Color4.White;

    /// <summary>Cards in the chest.</summary>
    public int Amount;

    /// <summary>A small chest: two card piles and fewer diamonds.</summary>
    public bool IsLow;

    /// <summary>The player picks the units of the two largest piles.</summary>
    public bool IsSpecial;

    /// <summary>Unlock duration of a slot chest.</summary>
    public int Hours, Minutes, Seconds;

    /// <summary>Share of the match loot table (slot kinds only; 0 = never won in a match).</summary>
    public float Weight;

    /// <summary>Picture of the chest (sprite name), drawn by the repository's picture script.</summary>
    public string Sprite => "chests/chest" + ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
