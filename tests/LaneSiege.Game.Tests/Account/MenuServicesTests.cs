/*
 * Checks three rule classes behind the menu (account buttons, profile handling, sound settings) by
 * calling them directly, with no host or scene. The profile and sound tests build their own
 * PreferenceStore, and the object under test reads and writes its state there. Call order matters
 * within a test, since each step relies on keys that earlier steps wrote or left absent.
 */
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Account;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Tests.Account;

/// <summary>The menu's profile and settings rules without the menu scene.</summary>
public class MenuServicesTests
{
    /// <summary>
    /// The address decides redeem against link-and-switch: a guest address gives only the latter.
    /// Renaming also needs a guest name, so "Guest_12" with a real address gets it and "Player"
    /// does not.
    /// </summary>
    [Theory]
    [InlineData("Guest_12", false, true, true, false)]
    [InlineData("Guest_12", true, false, false, true)]
    [InlineData("Player", false, false, true, false)]
    [InlineData("Player", true, false, false, true)]
    public void Account_buttons_follow_name_and_address(string name, bool guestAddress, bool rename, bool redeem, bool linkAndSwitch) =>
        Assert.Equal(new AccountButtons(rename, redeem, linkAndSwitch), MenuProfile.ButtonsFor(name, guestAddress));

    [Fact]
    public void A_left_match_leaves_a_lost_result_within_its_ranges()
    {
        var prefs = new PreferenceStore(null);
        var profile = new MenuProfile(prefs, () => "");
        Assert.Null(profile.CountLeftMatch(new SeededRandom(1)));
        Assert.False(prefs.HasKey(PrefKeys.PlayedLastGame));

        // Without this key the call returned null and wrote no result. One write serves all fifty
        // rounds, so counting a left match must not clear the key.
        prefs.SetInt(PrefKeys.LocalStartGame, 1);
        for (var seed = 0; seed < 50; seed++)
        {
            var r = profile.CountLeftMatch(new SeededRandom(seed));
            Assert.Equal(prefs.GetInt(PrefKeys.GainElo), r);
            Assert.InRange(r!.Value, 50, 79);
            Assert.InRange(prefs.GetInt(PrefKeys.GainMoney), 10, 59);
            Assert.InRange(prefs.GetInt(PrefKeys.GainEXP), 10, 24);
            Assert.Equal(0, prefs.GetInt(PrefKeys.PlayedLastGame));
        }
    }

    [Fact]
    public void Writes_wait_for_the_record_and_carried_progress_needs_six_characters()
    {
        var prefs = new PreferenceStore(null);
        var profile = new MenuProfile(prefs, () => "");
        Assert.False(profile.Rename("Someone") || profile.MarkCodeUsed());
        Assert.False(profile.IsLoaded);
        profile.Use(new PlayerUser(new Random(1)) { username = "Someone" });
        Assert.True(profile.IsLoaded && profile.MarkCodeUsed() && profile.Rename("Other"));
        Assert.Equal((1, "Other"), (profile.Player!.code, profile.Player.username));

        // Five characters, one short of the minimum, so this does not count as carried progress.
        prefs.SetString(PrefKeys.PrefATK, "1,2,3");
        Assert.False(profile.HasCarried);
        profile.SaveCarried();
        Assert.True(profile.HasCarried);
        Assert.True(profile.RestoreCarried());
        Assert.False(prefs.HasKey(PrefKeys.PrefATK) || prefs.HasKey(PrefKeys.PrefChest));
    }

    [Fact]
    public void Sound_settings_default_once_and_keep_battery_on_when_missing()
    {
        var prefs = new PreferenceStore(null);
        var sound = new SoundSettings(prefs);
        Assert.True(sound.Battery);
        // A volume stored before the defaults were laid down is replaced by 1; the same value set
        // afterwards survives the second EnsureDefaults.
        prefs.SetFloat(PrefKeys.SoundVolume, 0.25f);
        sound.EnsureDefaults();
        Assert.Equal((1f, false), (sound.Volume, sound.Muted));
        sound.SetVolume(0.25f);
        sound.SetMute(true);
        sound.SetBattery(false);
        sound.EnsureDefaults();
        Assert.Equal((0.25f, true, false), (sound.Volume, sound.Muted, sound.Battery));
    }
}
