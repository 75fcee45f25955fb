using LaneSiege.Engine.UI;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Progression;

/// <summary>One unit card of a deck collection: its catalogue index, whether it lies in the in-play panel, and its widgets.</summary>
public abstract class UnitSlot
{
    /// <summary>Catalogue index of the unit (0 to 5); the card's position in its collection.</summary>
    public int Index;

    /// <summary>True while the card lies in the in-play panel.</summary>
    public bool IsTop;

    /// <summary>The card itself; a tap on it goes to its collection.</summary>
    public Button? Card;

    /// <summary>The card picture.</summary>
    public Image? Icon;

    /// <summary>The level and cards caption on the card.</summary>
    public Text? Caption;

    /// <summary>The selection animation's flag.</summary>
    public bool IsSelected;

    /// <summary>The unit's catalogue entry.</summary>
    public abstract UnitStats Unit { get; }
}
