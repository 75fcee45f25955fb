/*
 * Checks how queued raw input becomes per-frame state for mouse buttons, touches, keys and typed
 * text. A test queues events on an InjectedInputSource, calls BeginFrame on the InputState that
 * reads it, and then asks for the result. BeginFrame is the boundary: queued input is not visible
 * before it, and edges and typed text last until the next call. No host or UI takes part.
 */
using System.Numerics;
using LaneSiege.Engine.Input;

namespace LaneSiege.Engine.Tests.UI;

public class InputStateTests
{
    [Fact]
    public void Mouse_button_zero_is_touch_zero_through_its_phases()
    {
        var source = new InjectedInputSource();
        var input = new InputState(source);
        var phases = new List<(TouchPhase, Vector2, Vector2)>();

        // Queues the input first and then begins the frame, so the action belongs to the frame
        // that is recorded. Frames without a touch add nothing.
        void Frame(Action act)
        {
            act();
            input.BeginFrame();
            Assert.True(input.TouchCount <= 1);
            if (input.TouchCount == 1)
            {
                var t = input.GetTouch(0);
                Assert.Equal(0, t.FingerId);
                phases.Add((t.Phase, t.Position, t.DeltaPosition));
            }
        }

        Frame(() => source.MoveMouse(new Vector2(100, 100)));
        Frame(() => source.PressMouse());
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButton(0));
        Frame(() => { });
        // The down edge lasts one frame, although the button is still held.
        Assert.False(input.GetMouseButtonDown(0));
        Frame(() => source.MoveMouse(new Vector2(130, 90)));
        Frame(() => source.ReleaseMouse());
        Assert.True(input.GetMouseButtonUp(0) && !input.GetMouseButton(0));
        Frame(() => { });

        // Six frames give four entries, as there is no touch while hovering before the press or in
        // the frame after the release. The third delta is (130 - 100, 90 - 100).
        Assert.Equal(
            [
                (TouchPhase.Began, new Vector2(100, 100), Vector2.Zero),
                (TouchPhase.Stationary, new Vector2(100, 100), Vector2.Zero),
                (TouchPhase.Moved, new Vector2(130, 90), new Vector2(30, -10)),
                (TouchPhase.Ended, new Vector2(130, 90), Vector2.Zero),
            ],
            phases);
    }

    [Fact]
    public void A_tap_between_two_frames_still_begins_and_ends_the_touch()
    {
        var source = new InjectedInputSource();
        var input = new InputState(source);

        // Press and release are both queued before the first frame. The release waits for the next
        // one, so neither edge is lost.
        source.TapMouse(new Vector2(50, 60));
        input.BeginFrame();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.True(input.GetMouseButtonDown(0));

        input.BeginFrame();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.True(input.GetMouseButtonUp(0));

        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Injected_touches_last_one_frame_after_the_mouse_touch()
    {
        var source = new InjectedInputSource();
        var input = new InputState(source);
        source.MoveMouse(new Vector2(1, 1));
        source.PressMouse();
        input.InjectTouch(7, new Vector2(300, 200), TouchPhase.Moved, new Vector2(5, 0));
        // The injected touch, like the press, has to wait for BeginFrame.
        Assert.Equal(0, input.TouchCount);

        input.BeginFrame();
        Assert.Equal(2, input.TouchCount);
        // The mouse touch comes first although finger 7 was injected as well, so index and finger
        // id are different things.
        Assert.Equal(0, input.GetTouch(0).FingerId);
        Assert.Equal(new Touch(7, new Vector2(300, 200), new Vector2(5, 0), TouchPhase.Moved), input.GetTouch(1));

        input.BeginFrame();
        // The injected touch is gone after its frame; the mouse touch remains because the button
        // is still down.
        Assert.Equal(1, input.TouchCount);
    }

    [Fact]
    public void Keys_have_edges_and_typed_text_keeps_edit_characters_in_order()
    {
        var source = new InjectedInputSource();
        var input = new InputState(source);

        source.Type("ab");
        // The key press puts a backspace character between the typed letters, so a field can
        // replay the edits in order.
        source.PressKey(Key.Backspace);
        source.Type("c");
        input.BeginFrame();
        Assert.Equal("ab\bc", input.TextTyped);
        Assert.True(input.GetKeyDown(Key.Backspace) && input.GetKey(Key.Backspace));

        // Holding the key adds no further character and no new down edge.
        input.BeginFrame();
        Assert.Equal("", input.TextTyped);
        Assert.False(input.GetKeyDown(Key.Backspace));
        Assert.True(input.GetKey(Key.Backspace));

        source.ReleaseKey(Key.Backspace);
        // A tapped key follows the rule of the tapped mouse button: down in this frame, up in the
        // next. Releasing Backspace adds no text.
        source.TapKey(Key.Enter);
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.Backspace));
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.Equal("\n", input.TextTyped);
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.Enter));
    }
}
