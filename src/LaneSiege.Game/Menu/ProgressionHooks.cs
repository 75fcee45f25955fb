using LaneSiege.Game.Account;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Menu;

/// <summary>Connects the reward and progression writes to the menu's chest slots, chest stage and ad offer (each reached when it is called).</summary>
public static class ProgressionHooks
{
    /// <summary>Points the writes' hooks at this menu's progression.</summary>
    public static void Connect(ProgressionWrites writes, ShowMessage? messages)
    {
        writes.CallChest = p => UserChest.instance?.CallChest(p);
        writes.SetRandomChest = kind => UserChest.instance?.SetRandom(kind);
        writes.IsInstantChest = instant => AdOfferPanel.instance?.IsInstantChest(instant);
        writes.InitChestOpening = (open, kind) => CrateOpenManager.instance?.InitChestOpening(open, kind);
        writes.OpenIap = kind => CrateOpenManager.instance?.OpenIap(kind);
        if (messages is not null)
            messages.OpenChest = kind => CrateOpenManager.instance?.OpenAd(kind);
    }
}
