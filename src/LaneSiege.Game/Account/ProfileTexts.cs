using System.Collections;
using System.Globalization;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Account;

/// <summary>The menu's profile texts: name, gold, diamonds, rating, level and experience bar, the coop card counter, and the player's own leaderboard line.</summary>
public sealed class ProfileTexts
{
    /// <summary>The name in the menu.</summary>
    public Text? usernameT;

    /// <summary>The full name in the settings panel.</summary>
    public Text? usernameSettings;

    /// <summary>Gold, diamonds and rating.</summary>
    public Text? Cur;

    public Text? RCur;
    public Text? Elo;

    /// <summary>The experience bar (fill 0..1).</summary>
    public Image? ExpI;

    /// <summary>The player level beside the experience bar.</summary>
    public Text? LevelT;

    /// <summary>The coop card counter and the 40-card chest button.</summary>
    public Text? cardNeed;

    public Button? CardChestB;

    /// <summary>The player's own name and rating on the leaderboard panel.</summary>
    public Text? LeadboardText;

    public Text? LeaderRank;

    /// <summary>The coop card counter text.</summary>
    public static string CardCounter(int cards) =>
        cards >= ProgressionWrites.CardChestThreshold ? "Claim" : Num(cards) + " / 40";

    /// <summary>The experience bar's fill for a record, given what its level needs (past the table's end: full).</summary>
    public static float Fill(PlayerUser p, int need) => need > 0 ? p.exp / (float)need : 1f;

    /// <summary>The name in the menu and the full name in the settings panel.</summary>
    public void ShowNames(PlayerUser p)
    {
        Set(usernameT, p.username);
        Set(usernameSettings, p.FullName);
    }

    /// <summary>The player's line on the leaderboard panel.</summary>
    public void ShowLeaderboardLine(PlayerUser p)
    {
        Set(LeadboardText, p.username);
        Set(LeaderRank, Num(p.elo));
    }

    /// <summary>Every balance of the record; <paramref name="need"/> is what its level needs.</summary>
    public void Show(PlayerUser p, int need)
    {
        if (ExpI is not null)
            ExpI.FillAmount = Fill(p, need);
        Set(LevelT, Num(p.lvl));
        ShowDiamonds(p.rcur);
        Set(Elo, Num(p.elo));
        Set(Cur, "$ " + Num(p.cur));
        Set(cardNeed, CardCounter(p.cards));
        if (CardChestB is not null)
            CardChestB.Interactable = p.cards >= ProgressionWrites.CardChestThreshold;
    }

    public void ShowDiamonds(int rcur) => Set(RCur, Num(rcur));

    /// <summary>
    /// The player sees a result arrive: over <paramref name="seconds"/> gold, rating and the bar count from
    /// the values before it to the record's (a level gained fills the bar to the end); then <paramref name="done"/>.
    /// </summary>
    /// <param name="p">The record after the result.</param>
    /// <param name="before">Gold, rating, the bar's fill and the level before.</param>
    /// <param name="toFill">The bar's fill after.</param>
    /// <param name="deltaTime">The frame time, read each frame.</param>
    /// <param name="seconds">How long the count takes.</param>
    /// <param name="done">Shows the final texts.</param>
    public IEnumerator CountUp(PlayerUser p, (int Cur, int Elo, float Fill, int Lvl) before, float toFill, Func<float> deltaTime, float seconds, Action done)
    {
        var levelled = p.lvl != before.Lvl;
        for (var t = 0f; t < seconds; t += deltaTime())
        {
            var k = t / seconds;
            var fill = levelled ? before.Fill + ((1f - before.Fill) * k) : before.Fill + ((toFill - before.Fill) * k);
            ShowCounting(Lerp(before.Cur, p.cur, k), Lerp(before.Elo, p.elo, k), fill);
            yield return null;
        }

        done();
    }

    /// <summary>One frame of a result counting up: gold, rating and the bar's fill in between.</summary>
    public void ShowCounting(int cur, int elo, float fill)
    {
        Set(Cur, "$ " + Num(cur));
        Set(Elo, Num(elo));
        if (ExpI is not null)
            ExpI.FillAmount = fill;
    }

    private static int Lerp(int a, int b, float k) => a + (int)MathF.Round((b - a) * k);

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
