/*
 * Tests the four-panel rotating menu: turning by drag, bar button and arrow key, locking under an
 * open panel, two-sided panels and start animations. Open loads the menu scene on a fresh host and
 * returns it with its camera and UI. The panels form a ring a quarter turn apart, so panel 4 is
 * also the left neighbour of panel 1. The host steps at 1/30 s, so the step counts below stand for
 * times: 15 steps are half a second.
 */
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Scenes;

namespace LaneSiege.Game.Tests.Menu;

public class RotatingMenuTests
{
    [Theory]
    [InlineData(250f, 1)] // not past the threshold
    [InlineData(251f, 2)] // finger moved left: turn right, panel 2
    [InlineData(-251f, 4)] // finger moved right: turn left, the short way round to panel 4
    [InlineData(-250f, 1)]
    public void A_horizontal_drag_turns_only_past_two_hundred_fifty_pixels(float leftwards, int panel)
    {
        var (host, camera, _) = Open();
        // The finger also moves 220 pixels vertically, which must not count: 250 leftwards ends at
        // x = 450 and does nothing, 251 ends at 449 and turns.
        Drag(host, new Vector2(700, 300), new Vector2(700 - leftwards, 520));
        Settle(host);
        Assert.Equal(panel, camera.TempCanvas);
        Assert.Equal(panel, MenuTurns.PanelForYaw(camera.Transform.EulerAngles.Y));
    }

    [Fact]
    public void A_button_turn_runs_the_short_way_in_half_a_second_and_the_bar_marks_the_new_panel()
    {
        var (host, camera, ui) = Open();
        Button[] bar = ui.Panels.BarButtons;
        Assert.False(bar[0].Interactable);
        // The button of the panel in view is disabled, so clicking it must not start a turn.
        bar[0].PerformClick();
        Assert.False(camera.IsClicked);

        bar[3].PerformClick();
        Assert.True(camera.IsClicked);
        Assert.All(bar, b => Assert.False(b.Interactable));
        Assert.Equal(1, camera.Swoosh!.PlayCount);
        host.Step(6);
        var yaw = camera.Transform.EulerAngles.Y;
        // After 6 steps (0.2 s) the yaw lies between 270 and 360, so the camera is going backwards
        // from 0. The long way round would pass through 90 and 180.
        Assert.InRange(yaw, 270f, 359.9f);

        host.Step(10);
        Assert.Equal(270f, camera.Transform.EulerAngles.Y, 0.01f);
        // After 16 steps the camera has arrived, but TempCanvas still names the old panel; it
        // changes, and the bar unlocks, within the next two steps.
        Assert.Equal(1, camera.TempCanvas);
        host.Step(2);
        Assert.Equal(4, camera.TempCanvas);
        Assert.False(camera.IsClicked);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(i != 3, bar[i].Interactable);
            Assert.Equal(i == 3 ? camera.ActiveLine : camera.DisabledLine, ((Image)bar[i].Children[1]).Sprite);
        }

        // Only the panel in view (and none turned away) is active.
        Assert.Equal([false, false, false, true], ui.Panels.Panels.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Swipes_during_a_turn_are_dropped_and_arrow_keys_turn_like_swipes()
    {
        var (host, camera, _) = Open();
        camera.CamRotate(3);
        host.Step(3);
        // Sent 3 steps into the turn to panel 3. Had it been kept, the menu would end on panel 4.
        camera.SwipeRotate(SwipeDirection.Right);
        Settle(host);
        Assert.Equal(3, camera.TempCanvas);

        camera.SwipeRotate(SwipeDirection.Right);
        host.Step(3);
        camera.SwipeRotate(SwipeDirection.Right);
        Settle(host);
        Assert.Equal(4, camera.TempCanvas);

        // Right from panel 4 wraps round to panel 1, and Left goes back over the same seam.
        host.Input.Injected!.TapKey(Key.Right);
        Settle(host);
        Assert.Equal(1, camera.TempCanvas);
        host.Input.Injected.TapKey(Key.Left);
        Settle(host);
        Assert.Equal(4, camera.TempCanvas);
    }

    /// <summary>
    /// Starting from panel 1, Right, Right, Left goes 2, 3, 2, and Left, Left goes 4, 3. Unlike
    /// swipes, no key press may be lost.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, 4)]
    [InlineData(new[] { Key.Right, Key.Right, Key.Left }, 2)]
    [InlineData(new[] { Key.Left, Key.Left }, 3)]
    public void Quick_arrow_presses_during_a_turn_are_queued_and_each_turns_one_panel(Key[] keys, int panel)
    {
        var (host, camera, _) = Open();
        foreach (var key in keys)
        {
            host.Input.Injected!.TapKey(key);
            // Two steps are far shorter than a turn, so the later presses arrive while the first
            // turn is still running.
            host.Step(2);
        }

        Assert.True(camera.IsTurning);
        // The queued turns run one after another, so each key gets its own settling time.
        for (var i = 0; i < keys.Length; i++)
            Settle(host);
        Assert.Equal(panel, camera.TempCanvas);
        Assert.False(camera.IsTurning);
    }

    [Fact]
    public void An_open_panel_locks_the_menu_until_it_closes()
    {
        var (host, camera, ui) = Open();
        ui.SettingsB.PerformClick();
        Assert.True(camera.IsLocked);
        // This drag covers 600 pixels, well past the threshold, so only the lock can hold the menu
        // on panel 1. The same drag turns it once the settings are closed.
        Drag(host, new Vector2(900, 300), new Vector2(300, 300));
        host.Input.Injected!.TapKey(Key.Right);
        Settle(host);
        Assert.Equal(1, camera.TempCanvas);

        ui.SettingsCloseB.PerformClick();
        Assert.False(camera.IsLocked);
        Drag(host, new Vector2(900, 300), new Vector2(300, 300));
        Settle(host);
        Assert.Equal(2, camera.TempCanvas);
    }

    [Fact]
    public void Two_sided_panels_turn_over_between_their_faces()
    {
        var (host, _, ui) = Open();
        var swipe = host.FindComponent<PanelSwipe>()!;
        MenuPanelsUi panels = ui.Panels;
        Assert.True(panels.DefInvent.Active);

        swipe.ChangeState();
        Assert.Equal((true, false), (panels.AtkInvent.Active, panels.DefInvent.Active));
        Assert.Equal((false, true), (swipe.Front.Animator!.GetBool("IsFront"), swipe.Back.Animator!.GetBool("IsFront")));
        Assert.True(swipe.Front.Animator.GetBool("FirstCheck"));
        // The inventories swap at once, but the deck's faces swap only during the turn-over, so
        // half a second is given before they are checked.
        host.Step(15);
        Assert.Equal((false, true), (panels.DeckFront.Active, panels.DeckBack.Active));
        Assert.Equal(Vector2.One, panels.DeckBack.Scale);

        swipe.ChangeState();
        Assert.Equal((false, true), (panels.AtkInvent.Active, panels.DefInvent.Active));
        host.Step(15);
        Assert.Equal((true, false), (panels.DeckFront.Active, panels.DeckBack.Active));

        // The shop's switch is on panel 3, which is turned away: its buttons take no taps until it is in view.
        panels.ShopSwitchB.PerformClick();
        Assert.Equal("Premium Shop", panels.SwitchText.Content);
        // Calling the method directly bypasses the button, which shows that only the button was
        // blocked and not the switch itself.
        swipe.ChangeShopState();
        Assert.Equal("Free Chest", panels.SwitchText.Content);
        swipe.ChangeShopState();
        Assert.Equal("Premium Shop", panels.SwitchText.Content);
    }

    [Fact]
    public void Start_animations_move_their_pieces_into_place()
    {
        // A single step is used here so that the start position is read before the slide has got
        // under way.
        var (host, _, ui) = Open(steps: 1);
        Widget coop = ui.BattleAnimated[1];
        Vector2 start = coop.Layout.OffsetMin;
        host.Step(3);
        // Three steps in, the panel must be on its way but short of its full travel of 420.
        Assert.InRange(coop.Layout.OffsetMin.X, start.X + 1f, start.X + 400f);
        host.Step(30);
        Assert.Equal(start + new Vector2(420f, 0f), coop.Layout.OffsetMin);

        // Under the loading cover nobody sees it: it plays again when the cover lifts.
        ui.LoadingCanvas.Enabled = true;
        host.Step(2);
        ui.LoadingCanvas.Enabled = false;
        host.Step(2);
        Assert.True(coop.Layout.OffsetMin.X < start.X + 400f, "the coop panel slides in again");
        host.Step(30);
        Assert.Equal(start + new Vector2(420f, 0f), coop.Layout.OffsetMin);
    }

    private static (GameHost Host, MenuCamera Camera, MenuSceneUi Ui) Open(int steps = 2)
    {
        GameHost host = MenuHost.Create();
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(MenuScene.BuildIndex);
        host.Step(Math.Max(steps, 1));
        return (host, MenuCamera.instance!, MenuScene.CurrentUi!);
    }

    /// <summary>
    /// One frame per touch phase, with a stop at the midpoint, so the drag reaches the game as a
    /// movement over three frames.
    /// </summary>
    private static void Drag(GameHost host, Vector2 from, Vector2 to)
    {
        host.Input.InjectTouch(0, from, TouchPhase.Began);
        host.Step();
        host.Input.InjectTouch(0, (from + to) / 2, TouchPhase.Moved);
        host.Step();
        host.Input.InjectTouch(0, to, TouchPhase.Ended);
        host.Step();
    }

    /// <summary>
    /// 20 steps are about 0.67 s, enough for one half-second turn and the steps that finish it.
    /// </summary>
    private static void Settle(GameHost host) => host.Step(20);
}
