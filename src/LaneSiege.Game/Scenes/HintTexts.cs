using System.Globalization;
using LaneSiege.Game.Account;

namespace LaneSiege.Game.Scenes;

/// <summary>The short texts that say why a control is off, what a guest loses, and what is going on.</summary>
public static class HintTexts
{
    /// <summary>Characters the login form asks of each field.</summary>
    public const int LoginMinimum = 8;

    /// <summary>Characters of a redeem code.</summary>
    public const int RedeemLength = 12;

    public const string GuestSignOutTitle = "SIGN OUT?";

    public const string GuestSignOutBody =
        "This guest account has no e-mail. After signing out it cannot be signed in again, and its progress is lost for good.\n\nLink an e-mail first to keep it.";

    public const string GuestBoard = "Guests are not ranked.\nLink an e-mail in SETTINGS, then pick a name, to get your row.";

    public const string UnnamedBoard = "Players named Guest are not ranked.\nPick a name in SETTINGS to get your row.";

    public const string EmptyBoard = "No ranked players yet.";

    public const string LeavingRoom = "Leaving the room…";

    /// <summary>The leaderboard's note: why the player has no row of their own (a guest account, or a name still
    /// holding "Guest"), else that nobody is ranked yet while no rows show; empty once there is nothing to say.</summary>
    public static string Board(bool guestAccount, string username, bool rows) =>
        guestAccount ? GuestBoard : !MenuProfile.Ranked(username) ? UnnamedBoard : rows ? "" : EmptyBoard;

    /// <summary>Why LOG IN is off, from the lengths typed so far; empty when nothing is missing.</summary>
    public static string LogIn(int emailLength, int passwordLength) =>
        emailLength < LoginMinimum ? $"E-mail: at least {LoginMinimum} characters"
        : passwordLength < LoginMinimum ? $"Password: at least {LoginMinimum} characters ({More(LoginMinimum - passwordLength)})"
        : "";

    /// <summary>Why REDEEM is off.</summary>
    public static string Redeem(int codeLength) =>
        codeLength < RedeemLength ? $"Codes have {RedeemLength} characters ({More(RedeemLength - codeLength)})" : "";

    /// <summary>Why OPEN CARD CHEST is off.</summary>
    public static string CardChest(int cards, int needed) =>
        cards < needed ? $"Opens at {needed} coop cards ({More(needed - cards)})" : "";

    /// <summary>Why a card pack's buy button is off: a pack takes more diamonds than its price.</summary>
    public static string Pack(int price, int diamonds) =>
        diamonds > price ? "" : $"Needs more than {price} diamonds (you have {diamonds})";

    private static string More(int n) => n.ToString(CultureInfo.InvariantCulture) + " more";
}
