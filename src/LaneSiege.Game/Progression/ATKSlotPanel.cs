namespace LaneSiege.Game.Progression;

/// <summary>The attacker card collection; its storage panel is named "AtkStorage" and its deck kept under "AtkInvent1" to "AtkInvent4".</summary>
public sealed class ATKSlotPanel : SideCardCollection<ATKSlotPanel>
{
    public ATKSlot[] ATKSlotGroup = [];
    public int[] _ATKVemb = new int[4];

    public override int[] Deck => _ATKVemb;

    public override UnitSlot[] Cards => ATKSlotGroup;

    protected override CardSide Side => CardSide.Attack;

    /// <summary>Sets the deck from outside (the menu's start).</summary>
    public void SetAtkPlay(int at1, int at2, int at3, int at4) => SetPlay(at1, at2, at3, at4);
}
