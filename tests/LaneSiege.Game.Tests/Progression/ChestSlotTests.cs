/*
 * Runs the seven chest slots of a headless menu: filling them from the record, taking in a chest
 * won in a match, and unlocking one at a time. The player's record holds the chest kind of each
 * slot, or -1 for none, while the preference store holds the pending win and the running unlock.
 * Time comes from WebAnswer, so a test sets it, starts or checks a timer and steps until the fetch
 * is over before it reads the result.
 */
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Tests.Progression;

public sealed class ChestSlotTests
{
    /// <summary>
    /// Fills the slots from 0 upwards and leaves the rest at -1. Kind 0 is a real chest, so it must
    /// not be taken for an empty slot.
    /// </summary>
    private static PlayerUser WithChests(params int[] kinds)
    {
        var p = new PlayerUser { username = "Annie" };
        for (var i = 0; i < kinds.Length; i++)
            p.chests.Set(i, kinds[i]);
        return p;
    }

    /// <summary>
    /// The keys that a finished match leaves behind. They are passed as `before` because the menu
    /// takes the win in while it starts.
    /// </summary>
    private static Action<PreferenceStore> WonMatch(int kind) => prefs =>
    {
        prefs.SetInt("PlayedLastGame", 1);
        prefs.SetInt("GainEXP", 10);
        prefs.SetInt("GainMoney", 100);
        prefs.SetInt("GainElo", 20);
        prefs.SetInt("WonNewChest", kind);
    };

    [Fact]
    public void A_new_profile_shows_no_chests_and_is_not_full()
    {
        using var m = new ProgressionMenu();
        Assert.All(m.Slots.ChestIsSet, set => Assert.False(set));
        // The fallback of -1 tells a missing key from a stored 0, so the menu must really have
        // written "not full".
        Assert.Equal(0, m.Host.Prefs.GetInt("ChestIsFull", -1));
    }

    [Fact]
    public void A_won_chest_goes_into_the_first_free_slot_of_the_record_and_its_key_is_deleted()
    {
        using var m = new ProgressionMenu(WithChests(0, 1, 0), before: WonMatch(2));
        Assert.Equal([0, 1, 0, 2, -1, -1, -1], Enumerable.Range(0, 7).Select(m.Record.chests.Get));
        Assert.Equal([true, true, true, true, false, false, false], m.Slots.ChestIsSet);
        Assert.False(m.Host.Prefs.HasKey("WonNewChest"));
        Assert.Equal(0, m.Host.Prefs.GetInt("ChestIsFull"));
    }

    [Fact]
    public void With_seven_chests_a_won_one_stays_pending_the_slots_are_full_and_opening_one_frees_them()
    {
        using var m = new ProgressionMenu(WithChests(0, 0, 1, 1, 2, 2, 3), before: WonMatch(1));
        Assert.Equal(1, m.Host.Prefs.GetInt("ChestIsFull"));
        Assert.Equal(1, m.Host.Prefs.GetInt("WonNewChest"));
        Assert.Equal(3, m.Record.chests.Get(6));

        // Slot 4 holds a chest of kind 2. Opening it empties the slot, and the pending chest does
        // not move in at once, so the record reads -1 afterwards.
        m.Slots.OpenChest(4, 2);

        Assert.Equal(0, m.Host.Prefs.GetInt("ChestIsFull"));
        Assert.Equal(-1, m.Record.chests.Get(4));
        Assert.False(m.Slots.ChestIsSet[4]);
        Assert.True(m.Stage.IsOpen);
        Assert.Equal(2, m.Trigger.CrateID);
    }

    [Fact]
    public void A_chest_unlocks_against_web_time_alone_while_the_others_are_locked_and_then_opens()
    {
        using var m = new ProgressionMenu(WithChests(0, 2));
        var golden = m.Slots.TimerAt(1)!;
        golden.rewardClicked();
        Assert.True(m.Slots.PanelImage!.Active);
        Assert.Equal("32 Cards", m.Slots.AmountT!.Content);

        // The click on the chest only showed the panel; the unlock starts here, with a fetch of
        // the start time, and the extra second lets the countdown text appear.
        m.Slots.OpenSelectedChest();
        m.StepUntilFetched();
        m.Seconds(1);

        // The start is kept as a time text, a date written as one number with year, month and day
        // run together, and the slot index.
        Assert.Equal(("10:00:00", 20261224, 1), (m.Host.Prefs.GetString("_SingleT"), m.Host.Prefs.GetInt("_SingleD"), m.Host.Prefs.GetInt("ChestClickedIndex")));
        // Kind 2 takes three hours, and a little of that has passed, so the text is somewhere from
        // 02:59:50 to 02:59:59.
        Assert.StartsWith("02:59:5", m.Slots.CrateTimer[1]!.Content, StringComparison.Ordinal);
        Assert.False(golden.timerButton!.Interactable);
        Assert.False(m.Slots.TimerAt(0)!.timerButton!.Interactable);
        Assert.Equal("", m.Slots.CrateTimer[0]!.Content);

        // The frames alone never make it ready: the next check against web time does.
        m.WebAnswer = "2026-12-24/13:00:01";
        // The new answer is three hours and one second after the start, and stepping past
        // ResyncSeconds makes the timer ask for it.
        m.Seconds(golden.ResyncSeconds + 1);
        Assert.Equal(1, m.Host.Prefs.GetInt("ReadyToOpen"));
        Assert.Equal("CLAIM", m.Slots.CrateTimer[1]!.Content);

        // The same click now claims the chest, which empties the slot, deletes the unlock's start
        // and lets the other slots be used again.
        golden.rewardClicked();
        Assert.True(m.Stage.IsOpen);
        Assert.Equal(2, m.Trigger.CrateID);
        Assert.Equal(-1, m.Record.chests.Get(1));
        Assert.False(m.Host.Prefs.HasKey("_SingleT"));
        Assert.True(m.Slots.TimerAt(0)!.timerButton!.Interactable);
    }

    [Fact]
    public void An_unlock_survives_a_restart_and_a_start_on_an_earlier_day_is_ready()
    {
        // Both menus share this file, and the first is disposed before the second opens it, as in
        // a restart. The random name keeps other runs out of it.
        var path = Path.Combine(Path.GetTempPath(), "lanesiege-prefs-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var first = new ProgressionMenu(WithChests(2), path))
            {
                first.Slots.TimerAt(0)!.StartOpen();
                first.StepUntilFetched();
            }

            using (var second = new ProgressionMenu(WithChests(2), path) { WebAnswer = "2026-12-24/12:00:00" })
            {
                // The first check after the menu start ran with the answer of its constructor; check again at noon.
                second.WebAnswer = "2026-12-24/12:00:00";
                second.Slots.TimerAt(0)!.validateTime();
                second.StepUntilFetched();
                var timer = second.Slots.TimerAt(0)!;
                // Started at 10:00 and checked at 12:00, two of the three hours are gone: 3600
                // seconds are left, or 3599 after a tick, and the bar is two thirds full.
                Assert.InRange(timer._LeftSeconds, 3599, 3600);
                Assert.Equal(2f / 3f, timer._progress!.FillAmount, 2);
                Assert.Equal(0, second.Host.Prefs.GetInt("ReadyToOpen"));

                // 09:00 is earlier in the day than the 10:00 start but falls on the next day, so
                // the timer must compare the date as well as the time.
                second.WebAnswer = "2026-12-25/09:00:00";
                timer.validateTime();
                second.StepUntilFetched();
                Assert.Equal(1, second.Host.Prefs.GetInt("ReadyToOpen"));
                Assert.True(timer.timerButton!.Interactable);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// No answer, a page that is not a time and a time with impossible numbers all have to count as
    /// no time at all.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("<html>Service Unavailable</html>")]
    [InlineData("2026-12-24/99:99:99")]
    public void Without_a_web_time_unlocking_never_starts_and_nothing_becomes_ready(string? answer)
    {
        using var m = new ProgressionMenu(WithChests(0)) { WebAnswer = answer };
        var timer = m.Slots.TimerAt(0)!;
        timer.StartOpen();
        m.StepUntilFetched();
        m.Seconds(40);

        // "Standby" stays where the start time would go: the unlock was asked for but has no
        // start, so no number of frames can finish it.
        Assert.Equal("Standby", m.Host.Prefs.GetString("_SingleT"));
        Assert.Equal(0, m.Host.Prefs.GetInt("ReadyToOpen"));
        Assert.False(timer.timerButton!.Interactable);
        Assert.Equal("", m.Slots.CrateTimer[0]!.Content);
    }
}
