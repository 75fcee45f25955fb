/*
 * Checks which widget gets a press, a release or a touch when several lie under the pointer. The
 * tests queue raw input on the fixture's source or input state, and a step hands it to the UI;
 * Click brings its own steps. Results are read from Clicked handlers, from button state and from
 * the UI's hit test and pointer-over queries. Screen canvases are covered first, then a
 * world-space canvas that is reached through the main camera.
 */
using System.Numerics;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.Tests.UI;

public class ClickRoutingTests
{
    // Scene: a low canvas with buttons A and B on the same rect (B later, so on top) and a small button
    // B1 nested in B at its centre; a second canvas with button C on the same rect, inactive unless a
    // case turns it on; a full-screen panel in front, also off. Every case clicks the centre.
    [Theory]
    [InlineData("nested child is on top", "B1", true)]
    [InlineData("inactive child falls through to its parent", "B", true)]
    [InlineData("inactive parent hides its child too", "A", true)]
    [InlineData("non-interactable top button swallows the click", null, true)]
    [InlineData("higher sort order canvas wins though registered first", "C", true)]
    [InlineData("lower sort order canvas loses", "B1", true)]
    [InlineData("disabled canvas takes nothing", "B1", true)]
    [InlineData("canvas on an inactive object takes nothing", "B1", true)]
    [InlineData("destroyed canvas takes nothing", "B1", true)]
    [InlineData("world-space canvas takes nothing", "B1", true)]
    [InlineData("zero scale is untouchable", "A", true)]
    [InlineData("nothing active", null, false)]
    [InlineData("panel in front blocks", null, true)]
    [InlineData("image in front that ignores the pointer lets it through", "B1", true)]
    [InlineData("release on another widget does not click", null, true)]
    public void Click_goes_to_the_top_most_widget(string scenario, string? expectedClick, bool expectedPointerOver)
    {
        var f = new UiFixture();
        // Added before low yet sorted in front of it, so registration order and sort order
        // disagree.
        var high = f.AddCanvas(sortOrder: 5);
        var low = f.AddCanvas(sortOrder: 0);
        var layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(200, 100));
        var a = low.Root.Add(new Button("A") { Layout = layout });
        var b = low.Root.Add(new Button("B") { Layout = layout });
        // At 50 by 50 inside B's 200 by 100, it leaves the centre covered by A, B and B1 at once.
        var b1 = b.Add(new Button("B1") { Layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(50, 50)) });
        var c = high.Root.Add(new Button("C") { Layout = layout, Active = false });
        var other = low.Root.Add(new Button("Other") { Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(50, 50)) });
        var overlay = low.Root.Add(new Panel("Overlay") { Active = false });
        var clicks = new List<string>();
        foreach (var button in new[] { a, b, b1, c, other })
        {
            // The loop variable is new on each pass, so every handler reports its own button.
            button.Clicked += () => clicks.Add(button.Name);
        }

        Vector2? release = null;
        switch (scenario)
        {
            case "inactive child falls through to its parent":
                b1.SetActive(false);
                break;
            case "inactive parent hides its child too":
                b.SetActive(false);
                break;
            // B1 has to go first, or it would take the click before B is asked. A lies under B and
            // must still get nothing.
            case "non-interactable top button swallows the click":
                b1.SetActive(false);
                b.Interactable = false;
                break;
            case "higher sort order canvas wins though registered first":
                c.SetActive(true);
                break;
            // Going from 5 to -1 after registration puts high behind low, whose order is 0, so the
            // current value has to count and not the one given at creation.
            case "lower sort order canvas loses":
                c.SetActive(true);
                high.SortOrder = -1;
                break;
            case "disabled canvas takes nothing":
                c.SetActive(true);
                high.Enabled = false;
                break;
            case "canvas on an inactive object takes nothing":
                c.SetActive(true);
                high.Object.SetActive(false);
                break;
            // The step carries out the destruction before the click, and the canvas must have left
            // the UI's list by then.
            case "destroyed canvas takes nothing":
                c.SetActive(true);
                f.HostInstance.Destroy(high.Object);
                f.Step();
                Assert.DoesNotContain(high, f.Ui.Canvases);
                break;
            // AcceptsPointer keeps its default here. Canvases in world space take the pointer once
            // it is set, as the camera test shows.
            case "world-space canvas takes nothing":
                c.SetActive(true);
                high.RenderMode = RenderMode.WorldSpace;
                high.Size = new Vector2(1280, 720);
                break;
            // The scale applies to B1 as well, since it is B's child, so the click falls through
            // to A.
            case "zero scale is untouchable":
                b.Scale = Vector2.Zero;
                break;
            // B takes B1 with it, and C and the overlay were never turned on, so the pointer is
            // over nothing.
            case "nothing active":
                a.SetActive(false);
                b.SetActive(false);
                break;
            case "panel in front blocks":
                overlay.SetActive(true);
                break;
            case "image in front that ignores the pointer lets it through":
                overlay.SetActive(true);
                overlay.RaycastTarget = false;
                break;
            // Other records its clicks too, so an empty list shows that neither the pressed widget
            // nor the one under the release fired.
            case "release on another widget does not click":
                release = f.PointOf(other);
                break;
        }

        f.Click(f.PointOf(a), release);
        // The release case leaves the mouse on Other, so it goes back to the centre before the
        // pointer-over check, and the step applies the move.
        f.Source.MoveMouse(f.PointOf(a));
        f.Step();

        // Compares the whole list, so a second click from a covered button fails the case as well.
        Assert.Equal(expectedClick is null ? [] : new[] { expectedClick }, clicks);
        Assert.Equal(expectedPointerOver, f.Ui.IsPointerOverWidget());
    }

    [Fact]
    public void Button_clicks_when_the_pointer_comes_back_before_release_and_shows_its_state()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas();
        var button = canvas.Root.Add(new Button("Ok") { Layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(200, 80)) });
        var clicks = 0;
        button.Clicked += () => clicks++;

        // Queued input shows in the button's state only after a step, hence one step per expected
        // state.
        f.Source.MoveMouse(f.PointOf(button));
        f.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);

        f.Source.PressMouse();
        f.Step();
        Assert.Equal(SelectionState.Pressed, button.State);

        // The pointer leaves with the button held, then returns and lets go within one frame. The
        // press still belongs to the button, so this counts as a click, even near the corner at
        // 0.9 of its width and height.
        f.Source.MoveMouse(new Vector2(5, 5));
        f.Step();
        f.Source.MoveMouse(f.PointOf(button, 0.9f, 0.9f));
        f.Source.ReleaseMouse();
        f.Step();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        f.Click(f.PointOf(button));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void Injected_touches_click_and_count_for_the_pointer_over_test()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas();
        var button = canvas.Root.Add(new Button("Ok") { Layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(200, 80)) });
        var clicks = 0;
        button.Clicked += () => clicks++;
        var onButton = f.PointOf(button);

        // Finger 3 lands on the button and finger 4 in the empty corner, so the per-finger answers
        // must differ, while the call without a finger is true if one of them is over a widget.
        f.Input.InjectTouch(3, onButton, TouchPhase.Began);
        f.Input.InjectTouch(4, new Vector2(10, 10), TouchPhase.Began);
        f.Step();
        Assert.True(f.Ui.IsPointerOverWidget(3));
        Assert.False(f.Ui.IsPointerOverWidget(4));
        Assert.True(f.Ui.IsPointerOverWidget());
        Assert.True(button.IsPressed);

        // An injected touch lasts one frame, so the end has to be injected as well. The press is
        // remembered by the button in between.
        f.Input.InjectTouch(3, onButton, TouchPhase.Ended);
        f.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void World_space_canvas_takes_the_pointer_through_the_main_camera_only_when_it_accepts_it()
    {
        var f = new UiFixture();
        // The camera is found by its tag. It stays at its default position, so a canvas's z is
        // also its depth.
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        f.HostInstance.Scenes.ActiveScene.Add(cameraObject);

        // A size of 200 by 100 at a scale of 0.01 makes the canvas 2 by 1 world units.
        Canvas WorldCanvas(float z)
        {
            var obj = new SceneObject("World" + z);
            obj.Transform.Position = new Vector3(0, 0, z);
            var canvas = obj.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.Size = new Vector2(200, 100);
            canvas.WorldScale = 0.01f;
            f.HostInstance.Scenes.ActiveScene.Add(obj);
            return canvas;
        }

        var menu = WorldCanvas(5);
        menu.AcceptsPointer = true;
        var slider = menu.Root.Add(new Slider("Slider"));
        // Nearer to the camera than the menu, but it does not accept the pointer yet, so the click
        // below must pass through it to the slider.
        var healthBar = WorldCanvas(3).Root.Add(new Image("Health"));

        // At depth 5 with a 60 degree view, 360 pixels span 5·tan(30°) world units; half a unit right of
        // the centre is three quarters along the 2-unit-wide canvas.
        var pixelsPerUnit = 360f / (5f * MathF.Tan(MathF.PI / 6f));
        // About 124.7 pixels make one unit here, so the click lands near x 702. Half a unit past
        // the centre is 1.5 of 2 units, or 0.75.
        f.Click(new Vector2(640 + (0.5f * pixelsPerUnit), 360));
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Same(slider, f.Ui.HitTest(new Vector2(640, 360)));

        // Once it accepts the pointer, the nearer canvas wins at the same pixel.
        healthBar.Canvas!.AcceptsPointer = true;
        Assert.Same(healthBar, f.Ui.HitTest(new Vector2(640, 360)));
        // This point is 260 pixels above the centre, while the canvases reach only about 62 and
        // 104 pixels up at depths 5 and 3.
        Assert.Null(f.Ui.HitTest(new Vector2(640, 100)));
    }
}
