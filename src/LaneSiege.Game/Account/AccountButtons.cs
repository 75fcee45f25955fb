namespace LaneSiege.Game.Account;

/// <summary>Which account buttons of the settings panel the player sees.</summary>
/// <param name="Rename">The rename button.</param>
/// <param name="Redeem">The redeem button.</param>
/// <param name="LinkAndSwitch">The platform-account switch and the e-mail link buttons (guests only).</param>
public readonly record struct AccountButtons(bool Rename, bool Redeem, bool LinkAndSwitch);
