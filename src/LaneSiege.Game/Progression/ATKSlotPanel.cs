/*
 * Binds the shared card collection to the attacker side by supplying its deck array, cards,
 * storage name and preference keys. Awake claims the instance if it is free, then the base loads
 * the deck from preferences and calls PublishDeck. Card taps are handled in the base, which calls
 * OpenUpgrade here.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Progression;

/// <summary>The attacker card collection; its storage panel is named "AtkStorage" and its deck kept under "AtkInvent1" to "AtkInvent4".</summary>
public sealed class ATKSlotPanel : CardCollection
{
    public static ATKSlotPanel? instance
    {
        get => HostLocal<ATKSlotPanel>.Value;
        set => HostLocal<ATKSlotPanel>.Value = value;
    }

    public ATKSlot[] ATKSlotGroup = [];
    public int[] _ATKVemb = new int[4];

    public override int[] Deck => _ATKVemb;

    public override UnitSlot[] Cards => ATKSlotGroup;

    protected override string StorageName => "AtkStorage";

    protected override string KeyPrefix => "AtkInvent";

    protected override void Awake()
    {
        // A destroyed holder is replaced; a live one keeps its place.
        if (instance is null or { IsDestroyed: true })
            instance = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Sets the deck from outside (the menu's start).</summary>
    public void SetAtkPlay(int at1, int at2, int at3, int at4) => SetPlay(at1, at2, at3, at4);

    /// <summary>
    /// Card indices start at 0 but unit numbers at 1, so index 0 shows unit 1.
    /// </summary>
    public override string CaptionOf(PlayerUser player, int index) =>
        Caption(player.atkunits.GetLevel(index + 1), player.atkunits.GetCards(index + 1));

    protected override void PublishDeck() => CrossString.AtkInvent = _ATKVemb;

    protected override void OpenUpgrade(UnitSlot slot) => SkillPanel.instance?.InitUnitATK(((ATKSlot)slot).ATKunit);
}
