/*
 * Plugs the defender deck, cards, storage names and player levels into the shared CardCollection
 * logic through overrides. Other code, such as SkillPanel when it closes, reaches it through the
 * instance that Awake claims and OnDestroy releases.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Progression;

/// <summary>The defender card collection; its storage panel is named "DefStorage" and its deck kept under "DefInvent1" to "DefInvent4".</summary>
public sealed class DEFSlotPanel : CardCollection
{
    public static DEFSlotPanel? instance
    {
        get => HostLocal<DEFSlotPanel>.Value;
        set => HostLocal<DEFSlotPanel>.Value = value;
    }

    public DEFSlot[] DEFSlotGroup = [];
    public int[] _DEFVemb = new int[4];

    public override int[] Deck => _DEFVemb;

    public override UnitSlot[] Cards => DEFSlotGroup;

    protected override string StorageName => "DefStorage";

    protected override string KeyPrefix => "DefInvent";

    protected override void Awake()
    {
        // A living earlier panel keeps the instance; the base set-up runs either way.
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
    public void SetDefPlay(int de1, int de2, int de3, int de4) => SetPlay(de1, de2, de3, de4);

    /// <summary>
    /// Card indexes start at 0 but unit numbers at 1, so index 0 reads unit 1.
    /// </summary>
    public override string CaptionOf(PlayerUser player, int index) =>
        Caption(player.defunits.GetLevel(index + 1), player.defunits.GetCards(index + 1));

    protected override void PublishDeck() => CrossString.DefInvent = _DEFVemb;

    /// <summary>
    /// Without a SkillPanel instance nothing opens; otherwise the slot must be a DEFSlot or the
    /// cast throws.
    /// </summary>
    protected override void OpenUpgrade(UnitSlot slot) => SkillPanel.instance?.InitUnitDEF(((DEFSlot)slot).DEFunit);
}
