/*
 * Exercises the pop-ups of ShowMessage: the plain message box, the account choice, the level-up
 * display and the unit level-up with its animated stat bars. Messages opens the menu and takes the
 * component from the menu manager's object, so each test starts from a freshly built menu. The
 * timed displays advance only while the host runs, and the tests read their state between runs.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Tests.Menu;

public class ShowMessageTests
{
    [Fact]
    public void Message_box_opens_overwrites_and_closes()
    {
        var box = Messages(out _);
        box.ShowMSG("A", 0, "first");
        // The second message replaces the first with no Close in between; closing later hides the
        // box but leaves its text.
        box.ShowMSG("Redeem Code", 1, "Receive 1300 Diamonds");
        Assert.True(box.MSGCanvas!.Active);
        Assert.Equal(("Redeem Code", "Receive 1300 Diamonds"), (box._MSGTitle!.Content, box._MSGDescription!.Content));
        Assert.Equal(box._Images[1], box._MSGImage!.Sprite);
        box.Close();
        Assert.False(box.MSGCanvas.Active);
        Assert.Equal("Redeem Code", box._MSGTitle.Content);
    }

    [Fact]
    public void Choosing_left_then_right_tints_only_the_right_and_cancel_never_switches()
    {
        var box = Messages(out var host);
        // This key is a probe: closing with false must leave the prefs alone, while closing with
        // true removes it.
        host.Prefs.SetInt("Keep", 1);
        box.ChangeAuthPanel!.SetActive(true);
        box.SelectMethod(true);
        box.SelectMethod(false);
        Assert.False(box.IsLeftChosen);
        Assert.True(box.ChangeAccountB!.Active);
        Assert.Equal(box.ActiveColor, box.RightT!.Color);
        Assert.Equal(box.DefaultColor, box.LeftT!.Color);
        box.CloseAuthMSG(false);
        Assert.False(box.ChangeAuthPanel.Active || box.ChangeAccountB.Active);
        Assert.Equal(box.DefaultColor, box.RightT.Color);
        Assert.True(host.Prefs.HasKey("Keep"));
        box.CloseAuthMSG(true);
        Assert.False(host.Prefs.HasKey("Keep"));
    }

    [Fact]
    public void Level_up_display_runs_three_seconds_and_ends_with_chest_kind_one()
    {
        var box = Messages(out var host);
        var opened = new List<(int Kind, double At)>();
        // Stands in for the real chest opening and notes the game time, so both the kind and the
        // moment can be checked.
        box.OpenChest = kind => opened.Add((kind, host.Time.GameTime));
        var start = host.Time.GameTime;
        box.LvlUP(4, 5);
        Assert.True(box.LevelUpPanel!.Active);
        Assert.Equal(("4", "5"), (box.OldLvlT!.Content, box.NewLvlT!.Content));
        Assert.Equal("LVLupInit", box.LvlUPImage!.CurrentState);
        host.RunFor(1.1);
        Assert.True(box.LeftW!.Active && box.RightW!.Active);
        Assert.Equal("LvlUp", box.LeftWAnim!.CurrentState);
        Assert.True(box.LParticle!.IsPlaying);
        Assert.Empty(opened);
        // The total is now 3.2 s. The chest call is expected near 3 s, with a margin for whole
        // frames of 1/30 s.
        host.RunFor(2.1);
        Assert.False(box.LevelUpPanel.Active || box.LeftW.Active);
        var (kind, at) = Assert.Single(opened);
        Assert.Equal(1, kind);
        Assert.InRange(at - start, 2.95, 3.1);
    }

    [Fact]
    public void Unit_level_up_makes_three_bars_per_stat_and_closing_removes_them()
    {
        var box = Messages(out var host);
        const int n = 2;
        // Each array holds two values per stat panel, one panel after the other, so index 3 is the
        // second value of the second panel.
        float[] current = [10, 0, 20, 5, 30, 7];
        float[] after = [12.5f, -1, 25, -2, 40, 9];
        float[] max = [50, -1, 50, -2, 80, 20];
        box.UnitLvlUP(true, 1, "Lancer", 3, [0, 1], current, after, max);
        Assert.Equal(3 * n, box.CurrentStatBars.Count);
        Assert.All(box.UnitPanel, p => Assert.Equal(n, p.Children.Count));
        Assert.Equal("Stage 3", box.StageT!.Content);
        Assert.Equal("Lancer", box.UnitNameT!.Content);
        var bars = box.CurrentStatBars.Select(o => o.GetComponent<UnitLvlBar>()!).ToList();
        // A maximum of -1 shows a dash with a full bar, whatever the other values are.
        Assert.Equal("-", bars[1].StatText!.Content);
        Assert.Equal(1f, bars[1].BarSlide!.FillAmount);
        // A maximum of -2 keeps the current value, here 5, with a full bar; the check after the
        // animation shows that it does not move.
        Assert.Equal("5", bars[3].StatText!.Content);
        Assert.Equal(1f, bars[3].BarSlide!.FillAmount);
        host.Step(10);
        // While it counts, the text has two fixed decimals; at the end it switches to the general
        // format. The bar then rests at 12.5 / 50 = 0.25.
        Assert.Matches(@"^\d+\.\d\d$", bars[0].StatText!.Content);
        host.RunFor(1.1);
        Assert.Equal("12.5", bars[0].StatText!.Content);
        Assert.Equal(0.25f, bars[0].BarSlide!.FillAmount, 4);
        Assert.Equal("5", bars[3].StatText!.Content);
        box.UnitLvlUPClose();
        // The bars are checked a frame after closing, once their removal has taken effect.
        host.Step();
        Assert.All(box.UnitPanel, p => Assert.Empty(p.Children));
        Assert.All(bars, b => Assert.True(b.IsDestroyed));
        Assert.False(box.UnitLvlUpP!.Active);
    }

    /// <summary>
    /// Seven significant digits are kept, so 1234567.8 rounds up to 1234568, and trailing zeros are
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12.5")]
    [InlineData(100f, "100")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234567.8f, "1234568")]
    public void General_number_format(float value, string text) => Assert.Equal(text, UnitLvlBar.General(value));

    private static ShowMessage Messages(out GameHost host)
    {
        host = MenuHost.Create();
        var menu = MenuHost.OpenMenu(host);
        return menu.Object.GetComponent<ShowMessage>()!;
    }
}
