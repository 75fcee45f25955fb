/*
 * Pins the hint texts that tell a player what a form, a card chest or the leaderboard still lacks;
 * an empty string means that there is nothing to say.
 */
using LaneSiege.Game.Scenes;

namespace LaneSiege.Game.Tests.Menu;

public sealed class HintTextTests
{
    /// <summary>
    /// The e-mail is judged first: lengths 7 and 20 still give the e-mail hint. Only the password
    /// hint counts down, so 7 characters leave 8 - 7 = 1 more.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "E-mail: at least 8 characters")]
    [InlineData(7, 20, "E-mail: at least 8 characters")]
    [InlineData(8, 0, "Password: at least 8 characters (8 more)")]
    [InlineData(12, 7, "Password: at least 8 characters (1 more)")]
    [InlineData(8, 8, "")]
    public void Log_in_says_which_field_is_short(int email, int password, string hint) =>
        Assert.Equal(hint, HintTexts.LogIn(email, password));

    /// <summary>
    /// Lengths above 12 give no hint, so the count never turns negative.
    /// </summary>
    [Theory]
    [InlineData(0, "Codes have 12 characters (12 more)")]
    [InlineData(11, "Codes have 12 characters (1 more)")]
    [InlineData(12, "")]
    [InlineData(20, "")]
    public void Redeem_says_how_long_a_code_is(int length, string hint) =>
        Assert.Equal(hint, HintTexts.Redeem(length));

    [Theory]
    [InlineData(0, "Opens at 40 coop cards (40 more)")]
    [InlineData(39, "Opens at 40 coop cards (1 more)")]
    [InlineData(40, "")]
    public void Card_chest_says_how_many_cards_are_missing(int cards, string hint) =>
        Assert.Equal(hint, HintTexts.CardChest(cards, 40));

    /// <summary>
    /// The account type decides first, whatever the rows; then an unchanged guest name; only then
    /// does an empty board matter.
    /// </summary>
    [Theory]
    [InlineData(true, "Guest_12", false, HintTexts.GuestBoard)]
    [InlineData(true, "Guest_12", true, HintTexts.GuestBoard)]
    // An e-mail account keeps its "Guest" name until renamed, and has no row until then.
    [InlineData(false, "Guest_12", true, HintTexts.UnnamedBoard)]
    [InlineData(false, "Annie", false, HintTexts.EmptyBoard)]
    [InlineData(false, "Annie", true, "")]
    public void The_leaderboard_says_why_the_player_has_no_row(bool guestAccount, string name, bool rows, string note) =>
        Assert.Equal(note, HintTexts.Board(guestAccount, name, rows));
}
