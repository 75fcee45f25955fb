/*
 * Checks how a player record and the stored prefs shape the menu: renaming, code redeeming, sound
 * settings, carried progress, match results and the account buttons. A test stores its prefs,
 * opens the menu on a fresh host, hands over a record with UseProfile and runs a frame before it
 * looks at labels, buttons or prefs. MenuWith does this for tests that look at the settled menu,
 * while FirstFrame also records the names the menu reports through Trace, so that the order of
 * steps can be compared. Records are built from a seeded Random. Sample gives the carried-progress
 * tests one record with known values in its fields.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Account;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Tests.Menu;

namespace LaneSiege.Game.Tests.Account;

public class MenuProfileTests
{
    /// <summary>
    /// The length rule wants five characters, so "abcd" and the empty name fail on it. The guest
    /// rule looks for the letters "guest" anywhere and in any case, which catches "xxgUeStxx" and
    /// "GUESTS". "Gues_t" passes because the underscore breaks the run. A null message means the
    /// name is accepted.
    /// </summary>
    [Theory]
    [InlineData("abcd", "Must contains 5 signs or more")]
    [InlineData("", "Must contains 5 signs or more")]
    [InlineData("Guest", "Guest isn't allowed")]
    [InlineData("xxgUeStxx", "Guest isn't allowed")]
    [InlineData("GUESTS", "Guest isn't allowed")]
    [InlineData("Gues_t", null)]
    [InlineData("Player", null)]
    public void Rename_rules(string name, string? message)
    {
        // The starting name holds "Guest" itself, so the edit button is showing at first. A
        // refused name leaves both the name and the button as they were, and an accepted one hides
        // the button.
        var (host, menu, settings) = MenuWith(new PlayerUser(new Random(1)) { username = "Guest_12" });
        settings.SetNewUsername(name);
        settings.RenameName();
        Assert.Equal(message ?? "", settings.ErrorSubmitUser!.Content);
        Assert.Equal(message is null ? name : "Guest_12", menu.GetPlayerUser()!.username);
        Assert.Equal(message is not null, menu.Account.EditButton!.Active);
        // The settings label joins the name and the record's usernameID with nothing between them.
        if (message is null)
            Assert.Equal(name + menu.GetPlayerUser()!.usernameID, menu.Texts.usernameSettings!.Content);
        Assert.NotNull(host);
    }

    [Fact]
    public void Redeem_needs_twelve_characters_accepts_lower_case_once_and_refuses_others()
    {
        var (host, menu, settings) = MenuWith(new PlayerUser(new Random(1)));
        // The expected code is read from a default AccountSettings rather than written here, so
        // the test follows a change of that default.
        var code = new AccountSettings().RedeemCode;
        settings.ShowRedeemPanel();
        settings.SetRedeemCode(new string('a', 11));
        Assert.False(settings.SubmitRedeemB!.Interactable);
        // Exactly twelve characters, one more than the string before it: length alone enables the
        // button, and whether the code is right is decided only on submit.
        settings.SetRedeemCode("not-the-code");
        Assert.True(settings.SubmitRedeemB.Interactable);
        settings.SubmitRedeem();
        Assert.Equal("Code is not valid", settings.redeemErrorT!.Content);

        settings.CallSettings();
        settings.SetRedeemCode(code.ToLowerInvariant());
        settings.SubmitRedeem();
        Assert.Equal("", settings.redeemErrorT.Content);
        // The record keeps the redemption as code = 1. The last submit below sends the same code
        // in its own casing and is told it was already used, not that it is invalid.
        Assert.Equal(1, menu.GetPlayerUser()!.code);
        Assert.False(settings.SettingsPanel!.Active);
        var box = menu.Object.GetComponent<ShowMessage>()!;
        Assert.True(box.MSGCanvas!.Active);
        Assert.Equal("Redeem Code", box._MSGTitle!.Content);
        Assert.Equal("Receive 1300 Diamonds", box._MSGDescription!.Content);

        settings.SetRedeemCode(code);
        settings.SubmitRedeem();
        Assert.Equal("Code already used", settings.redeemErrorT.Content);
        Assert.NotNull(host);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give true halves: 12.5 goes down to 12 and 37.5
    /// goes up to 38. Rounding halves upwards would turn the first into 13. 0.333 gives 33.3, an
    /// ordinary round down.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12")]
    [InlineData(1f, "100")]
    [InlineData(0.375f, "38")]
    [InlineData(0f, "0")]
    [InlineData(0.333f, "33")]
    public void Volume_label_rounds_halves_to_even(float volume, string label)
    {
        Assert.Equal(label, NetworkManagerConnection.VolumeLabel(volume));
        var host = MenuHost.Create();
        // Stored before the menu opens, because the label is checked right after opening, with no
        // volume change in between.
        host.Prefs.SetFloat(PrefKeys.SoundVolume, volume);
        host.Prefs.SetInt(PrefKeys.Mute, 0);
        var menu = MenuHost.OpenMenu(host);
        Assert.Equal(label, menu.Sound.SoundVolume!.Content);
    }

    [Fact]
    public void Settings_defaults_and_mute_drive_slider_and_music()
    {
        var host = MenuHost.Create();
        var menu = MenuHost.OpenMenu(host);
        Assert.Equal(1f, host.Prefs.GetFloat(PrefKeys.SoundVolume));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Mute));
        Assert.True(menu.Sound.BatteryOn!.IsOn);
        Assert.Equal("100", menu.Sound.SoundVolume!.Content);
        menu.VolumeChange(0.5f);
        Assert.Equal("50", menu.Sound.SoundVolume.Content);
        Assert.Equal(0.5f, menu.Sound.MenuAudio!.Volume);
        // Puts the slider at the same 0.5 without raising its change event, so slider and music
        // agree before the mute. Unmuting must then bring the music back to 0.5, not to full
        // volume.
        menu.Sound.SoundSlider!.SetValueWithoutNotify(0.5f);
        menu.SetMute(true);
        Assert.False(menu.Sound.SoundSlider.Interactable);
        Assert.Equal(0f, menu.Sound.MenuAudio.Volume);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Mute));
        menu.SetMute(false);
        Assert.Equal(0.5f, menu.Sound.MenuAudio.Volume);
        menu.SetHDR(false);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Battery));
    }

    [Fact]
    public void Menu_start_writes_default_decks_and_clears_the_bot_key()
    {
        var host = MenuHost.Create();
        // Planted before the menu opens, so the HasKey check at the end proves a removal and not
        // just a key that was never there.
        host.Prefs.SetInt(PrefKeys.SStart, 1);
        MenuHost.OpenMenu(host);
        // Slot n of both decks holds unit number n, for example 3 in the third attack slot and 3
        // in the third defence slot.
        for (var n = 1; n <= 4; n++)
        {
            Assert.Equal(n, host.Prefs.GetInt(PrefKeys.AtkInvent(n)));
            Assert.Equal(n, host.Prefs.GetInt(PrefKeys.DefInvent(n)));
        }

        Assert.False(host.Prefs.HasKey(PrefKeys.SStart));
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.IsLogged));
    }

    /// <summary>
    /// Attack and defence strings list six levels and then six card counts. The chest string lists
    /// seven slots, with -1 for one left unset, and then username, lvl, exp, elo, rcur, cur and
    /// code.
    /// </summary>
    [Fact]
    public void Carried_progress_strings_hold_the_fields_in_order()
    {
        var p = Sample();
        Assert.Equal("2,3,4,5,6,7,11,12,13,14,15,16", CarriedProgress.Atk(p));
        Assert.Equal("1,1,1,1,1,9,0,0,0,0,0,21", CarriedProgress.Def(p));
        Assert.Equal("0,-1,-1,2,-1,-1,-1,Hero,4,55,1234,77,300,1", CarriedProgress.Chest(p));

        // The friend list and the cards have no place in the three strings, and neither has the
        // usernameID, read before Apply. All three must survive it unchanged.
        var loaded = new PlayerUser(new Random(9)) { friendList = "A#0001", cards = 17 };
        var tag = loaded.usernameID;
        Assert.True(CarriedProgress.Apply(loaded, CarriedProgress.Atk(p), CarriedProgress.Def(p), CarriedProgress.Chest(p)));
        Assert.Equal(CarriedProgress.Chest(p), CarriedProgress.Chest(loaded));
        Assert.Equal(CarriedProgress.Atk(p), CarriedProgress.Atk(loaded));
        Assert.Equal(CarriedProgress.Def(p), CarriedProgress.Def(loaded));
        Assert.Equal((tag, "A#0001", 17), (loaded.usernameID, loaded.friendList, loaded.cards));
    }

    /// <summary>
    /// A comma in the name splits it in two and gives the chest string fifteen fields instead of
    /// fourteen. The "x" case swaps in a chest string of only two fields.
    /// </summary>
    [Theory]
    [InlineData("He,ro")]
    [InlineData("x")]
    public void Malformed_carried_progress_leaves_the_record_alone(string name)
    {
        var p = Sample();
        p.username = name;
        var chest = name == "x" ? "0,1" : CarriedProgress.Chest(p);
        var loaded = new PlayerUser(new Random(9));
        var before = ProfileJson.ToJson(loaded);
        // The attack and defence strings are well formed here, so Apply must not write them before
        // it has found the chest string bad. Comparing the whole record as JSON would show even a
        // partial write.
        Assert.False(CarriedProgress.Apply(loaded, CarriedProgress.Atk(p), CarriedProgress.Def(p), chest));
        Assert.Equal(before, ProfileJson.ToJson(loaded));
    }

    /// <summary>
    /// Forty cards are the threshold: 39 still shows the count, and 55 shows "Claim" just as 40
    /// does.
    /// </summary>
    [Theory]
    [InlineData(40, "Claim", true)]
    [InlineData(55, "Claim", true)]
    [InlineData(39, "39 / 40", false)]
    [InlineData(0, "0 / 40", false)]
    public void Coop_card_counter(int cards, string text, bool claimable)
    {
        var (_, menu, _) = MenuWith(new PlayerUser(new Random(1)) { cards = cards });
        Assert.Equal(text, menu.Texts.cardNeed!.Content);
        Assert.Equal(claimable, menu.Texts.CardChestB!.Interactable);
    }

    [Fact]
    public void New_player_menu_shows_the_new_player_values()
    {
        var (host, menu, _) = MenuWith(new PlayerUser(new Random(1)));
        Assert.Equal("$ 0", menu.Texts.Cur!.Content);
        Assert.Equal("1000", menu.Texts.Elo!.Content);
        Assert.Equal("0 / 40", menu.Texts.cardNeed!.Content);
        Assert.Equal(0f, menu.Texts.ExpI!.FillAmount);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.SawTut, -1));
        Assert.False(LevelLoader.Instance!.Canv!.Enabled);
        // The unit stats must hold the very same record object as the menu; an equal copy would
        // fail here.
        Assert.Same(menu.GetPlayerUser(), DefineUnitsStats.instance!._player);
    }

    /// <summary>
    /// The gate counts characters, not fields, so "123456" passes without being a full progress
    /// string. The key is gone once the restore step has run, while a string that is too short
    /// stays stored.
    /// </summary>
    [Theory]
    [InlineData("12345", false)]
    [InlineData("123456", true)]
    public void Carried_progress_is_restored_from_six_characters_on(string prefAtk, bool restored)
    {
        var host = MenuHost.Create();
        host.Prefs.SetString(PrefKeys.PrefATK, prefAtk);
        var steps = FirstFrame(host, new PlayerUser(new Random(1)));
        Assert.Equal(restored, steps.Contains("ChangedAcc"));
        Assert.Equal(!restored, host.Prefs.HasKey(PrefKeys.PrefATK));
    }

    /// <summary>
    /// The carried string, the unfinished match and the three-letter name together bring in steps
    /// that the won-match test below does not see: ChangedAcc, LeftMatch, InitTutorial and Logout.
    /// The comparison covers the whole list, so an extra step fails it as well as a wrong order.
    /// </summary>
    [Fact]
    public void First_frame_calls_the_other_parts_in_order()
    {
        var host = MenuHost.Create();
        host.Prefs.SetString(PrefKeys.PrefATK, "1,1,1,1,1,1,0,0,0,0,0,0");
        host.Prefs.SetInt(PrefKeys.LocalStartGame, 1);
        var steps = FirstFrame(host, new PlayerUser(new Random(1)) { username = "abc" });
        Assert.Equal(new[] { "FriendList", "Leaderboard", "ChangedAcc", "LeftMatch", "GainRewardPlayed", "SetUnitStats", "InitTutorial", "Logout" }, steps);
    }

    [Fact]
    public void A_left_match_counts_as_lost_with_the_message()
    {
        var host = MenuHost.Create();
        host.Prefs.SetInt(PrefKeys.LocalStartGame, 1);
        var seen = new Dictionary<string, int>();
        // The callback reads the prefs at the moment GainRewardPlayed is reported, inside the
        // frame, because they may no longer hold these values once the frame is over. A missing
        // key is recorded as -1 and falls outside the ranges below.
        var steps = FirstFrame(host, new PlayerUser(new Random(1)) { lvl = 3 }, step =>
        {
            if (step == "GainRewardPlayed")
            {
                foreach (var key in new[] { PrefKeys.GainMoney, PrefKeys.GainElo, PrefKeys.GainEXP, PrefKeys.PlayedLastGame })
                    seen[key] = host.Prefs.GetInt(key, -1);
            }
        });
        Assert.Contains("GainRewardPlayed", steps);
        Assert.DoesNotContain("CallChest", steps);
        Assert.InRange(seen[PrefKeys.GainMoney], 10, 59);
        Assert.InRange(seen[PrefKeys.GainElo], 50, 79);
        Assert.InRange(seen[PrefKeys.GainEXP], 10, 24);
        Assert.Equal(0, seen[PrefKeys.PlayedLastGame]);
        var box = NetworkManagerConnection.instance!.Object.GetComponent<ShowMessage>()!;
        Assert.Equal("Leaved \n Match", box._MSGTitle!.Content);
        // The loss varies within a range, so the message is compared with the value seen during
        // the step instead of a fixed number.
        Assert.Equal("Lost " + seen[PrefKeys.GainElo] + " Elo", box._MSGDescription!.Content);
    }

    [Fact]
    public void A_won_match_is_applied_without_the_left_match_message()
    {
        var host = MenuHost.Create();
        host.Prefs.SetInt(PrefKeys.PlayedLastGame, 1);
        var steps = FirstFrame(host, new PlayerUser(new Random(1)) { lvl = 2 });
        Assert.Equal(new[] { "FriendList", "Leaderboard", "GainRewardPlayed", "SetUnitStats" }, steps);
        Assert.False(NetworkManagerConnection.instance!.Object.GetComponent<ShowMessage>()!.MSGCanvas!.Active);
    }

    /// <summary>
    /// The gains add up to 100 + 40 = 140 gold, 1000 + 30 = 1030 Elo and 20 + 50 = 70 experience,
    /// which fills 70 / 200 = 0.35 of the bar at level 2.
    /// </summary>
    [Fact]
    public void An_applied_result_counts_up_on_the_menu()
    {
        var host = MenuHost.Create();
        host.Prefs.SetInt(PrefKeys.PlayedLastGame, 1);
        host.Prefs.SetInt(PrefKeys.GainMoney, 40);
        host.Prefs.SetInt(PrefKeys.GainElo, 30);
        host.Prefs.SetInt(PrefKeys.GainEXP, 50);
        FirstFrame(host, new PlayerUser(new Random(1)) { lvl = 2, exp = 20, cur = 100 });
        var menu = NetworkManagerConnection.instance!;
        host.RunFor(NetworkManagerConnection.ResultCountSeconds / 2);
        // Skips the "$ " in front of the number. Halfway through, the gold must lie strictly
        // between the old 100 and the new 140.
        var midGold = int.Parse(menu.Texts.Cur!.Content[2..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midGold, 101, 139);
        // Runs one and a half durations in total, so the count has surely ended whatever the frame
        // length.
        host.RunFor(NetworkManagerConnection.ResultCountSeconds);
        Assert.Equal("$ 140", menu.Texts.Cur.Content);
        Assert.Equal("1030", menu.Texts.Elo!.Content);
        Assert.Equal(70f / 200f, menu.Texts.ExpI!.FillAmount, 4);
    }

    /// <summary>
    /// Renaming needs both a guest name and an address that is not a guest one, so the third case
    /// refuses it despite its name. Redeeming depends on the address alone, and the two sign-in
    /// buttons show exactly when redeeming does not.
    /// </summary>
    [Theory]
    [InlineData("Guest_5", "p@mail.example", true, true)]
    [InlineData("Player", "p@mail.example", false, true)]
    [InlineData("Guest_5", "x@guest.lanesiege.local", false, false)]
    public void Account_buttons_follow_name_and_account_kind(string name, string email, bool rename, bool redeem)
    {
        var host = MenuHost.Create();
        var menu = MenuHost.OpenMenu(host);
        menu.EmailOverride = email;
        menu.UseProfile(new PlayerUser(new Random(1)) { username = name });
        host.Step();
        Assert.Equal(rename, menu.Account.EditButton!.Active);
        Assert.Equal(redeem, menu.Account.ReddemB!.Active);
        Assert.Equal(!redeem, menu.Account.PlatformLoginB!.Active);
        Assert.Equal(!redeem, menu.Account.EmailSignB!.Active);
    }

    /// <summary>
    /// A click on the other button switches panels, and a second click on the same button closes
    /// its panel. After "rename,rename" neither panel is open, and the typed text must reach
    /// neither field.
    /// </summary>
    [Theory]
    [InlineData("rename", "rename")]
    [InlineData("redeem", "redeem")]
    [InlineData("rename,redeem", "redeem")]
    [InlineData("redeem,rename", "rename")]
    [InlineData("rename,rename", "")]
    public void Rename_and_redeem_panels_show_one_at_a_time_and_take_the_typing(string clicks, string shown)
    {
        var (host, _, settings) = MenuWith(new PlayerUser(new Random(1)) { username = "Guest_77" });
        var ui = MenuScene.CurrentUi!;
        ui.SettingsB.PerformClick();
        // Both buttons can show only because the record has a guest name and MenuWith sets an
        // address that is not a guest one.
        Assert.True(ui.EditButton.Active && ui.ReddemB.Active);
        foreach (var click in clicks.Split(','))
        {
            (click == "rename" ? ui.EditButton : ui.ReddemB).PerformClick();
            host.Step();
        }

        Assert.Equal(shown == "rename", settings.UsernamePanel!.Active);
        Assert.Equal(shown == "redeem", settings.RedeemP!.Active);

        // A panel that opens takes what is typed at once, without a click in its field first.
        host.Input.Injected!.Type("ROWAN");
        host.Step();
        Assert.Equal(shown == "rename" ? "ROWAN" : "", ui.NewNameHolder.Text);
        Assert.Equal(shown == "redeem" ? "ROWAN" : "", ui.RedeemInput.Text);
    }

    [Fact]
    public void Enter_in_the_rename_field_saves_the_name_as_save_name_does()
    {
        var (host, menu, settings) = MenuWith(new PlayerUser(new Random(1)) { username = "Guest_77" });
        var ui = MenuScene.CurrentUi!;
        ui.SettingsB.PerformClick();
        ui.EditButton.PerformClick();
        host.Step();
        // The newline stands for Enter. "Rowan" has exactly the five characters the length rule
        // asks for, so the name is accepted and the panel closes.
        host.Input.Injected!.Type("Rowan\n");
        host.Step();
        Assert.Equal("Rowan", menu.GetPlayerUser()!.username);
        Assert.False(settings.UsernamePanel!.Active);
    }

    /// <summary>
    /// Attack levels run from 2 to 7 and cards from 11 to 16, so swapped units or mixed-up lists
    /// would show in the strings. In defence only unit 6 is changed, which leaves the defaults
    /// visible for the others. Chest slot 0 holds the value 0, which must stay distinct from an
    /// unset slot.
    /// </summary>
    private static PlayerUser Sample()
    {
        var p = new PlayerUser(new Random(3)) { username = "Hero", lvl = 4, exp = 55, elo = 1234, rcur = 77, cur = 300, code = 1 };
        for (var u = 1; u <= 6; u++)
        {
            p.atkunits.SetLevel(u, u + 1);
            p.atkunits.SetCards(u, u + 10);
        }

        p.defunits.SetLevel(6, 9);
        p.defunits.SetCards(6, 21);
        p.chests.Set(0, 0);
        p.chests.Set(3, 2);
        return p;
    }

    /// <summary>
    /// Sets the address before handing over the record, then runs one frame so that the menu has
    /// taken both in when the test gets it.
    /// </summary>
    private static (GameHost Host, NetworkManagerConnection Menu, MenuDBConnection Settings) MenuWith(PlayerUser record)
    {
        var host = MenuHost.Create();
        var menu = MenuHost.OpenMenu(host);
        menu.EmailOverride = "p@mail.example";
        menu.UseProfile(record);
        host.Step();
        return (host, menu, menu.Object.GetComponent<MenuDBConnection>()!);
    }

    /// <summary>
    /// Prefs must be stored before the call, since it opens the menu itself. Trace is attached
    /// after opening and before UseProfile, so the list holds only what the record and its first
    /// frame set off. Each step is added to the list before the optional callback sees it.
    /// </summary>
    private static List<string> FirstFrame(GameHost host, PlayerUser record, Action<string>? also = null)
    {
        var menu = MenuHost.OpenMenu(host);
        var steps = new List<string>();
        menu.Trace = s =>
        {
            steps.Add(s);
            also?.Invoke(s);
        };
        menu.UseProfile(record);
        host.Step();
        return steps;
    }
}
