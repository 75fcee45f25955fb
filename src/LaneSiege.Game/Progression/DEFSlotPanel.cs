namespace LaneSiege.Game.Progression;

/// <summary>The defender card collection; its storage panel is named "DefStorage" and its deck kept under "DefInvent1" to "DefInvent4".</summary>
public sealed class DEFSlotPanel : SideCardCollection<DEFSlotPanel>
{
    public DEFSlot[] DEFSlotGroup = [];
    public int[] _DEFVemb = new int[4];

    public override int[] Deck => _DEFVemb;

    public override UnitSlot[] Cards => DEFSlotGroup;

    protected override CardSide Side => CardSide.Defence;

    /// <summary>Sets the deck from outside (the menu's start).</summary>
    public void SetDefPlay(int de1, int de2, int de3, int de4) => SetPlay(de1, de2, de3, de4);
}
