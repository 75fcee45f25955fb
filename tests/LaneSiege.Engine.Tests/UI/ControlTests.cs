/*
 * Plays mouse and keyboard input into text fields, a slider and a toggle and checks their values,
 * events and displays. Source calls queue input, a step delivers it, and Click also runs the steps
 * it needs. The UI keeps one focused field, which receives typed text, so most of the text checks
 * depend on which field was clicked or tabbed to last. Several cases put text and a press into the
 * same frame, where the order of handling decides the result.
 */
using System.Numerics;
using LaneSiege.Engine.UI;

namespace LaneSiege.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Focused_field_takes_typed_text_backspace_and_submit()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas();
        var email = canvas.Root.Add(new InputField("Email", "E-Mail") { Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, -40), new Vector2(400, 50)) });
        var password = canvas.Root.Add(new InputField("Password") { IsPassword = true, Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, 40), new Vector2(400, 50)) });
        var changes = new List<string>();
        var submitted = new List<string>();
        email.ValueChanged += changes.Add;
        email.Submitted += submitted.Add;

        // Without a focused field the text is dropped, not kept: it does not turn up in the field
        // after the click below.
        f.Source.Type("ignored");
        f.Step();
        Assert.Equal("", email.Text);
        Assert.True(email.PlaceholderDisplay.Active);

        f.Click(f.PointOf(email));
        Assert.True(email.IsFocused);
        Assert.Same(email, f.Ui.FocusedField);
        // Characters apply in order within the frame: the backspace removes b, then c is added,
        // which leaves ac.
        f.Source.Type("ab\bc");
        f.Step();
        Assert.Equal("ac", email.Text);
        Assert.False(email.PlaceholderDisplay.Active);

        // The tab moves the focus in the middle of the text, so pw1 goes to the next field. Only
        // the display is masked; Text keeps what was typed.
        f.Source.Type("\tpw1");
        f.Step();
        Assert.Equal("ac", email.Text);
        Assert.Same(password, f.Ui.FocusedField);
        Assert.Equal("pw1", password.Text);
        Assert.Equal("***", password.TextDisplay.Content);

        f.Click(f.PointOf(email));
        // The line break submits acd and drops the focus, so the characters after it reach no
        // field.
        f.Source.Type("d\nafter");
        f.Step();
        // One change per frame, not per character: the four characters of the first frame raised a
        // single event.
        Assert.Equal(["ac", "acd"], changes);
        Assert.Equal("acd", email.Text);
        Assert.Equal(["acd"], submitted);
        Assert.Null(f.Ui.FocusedField);

        f.Click(f.PointOf(password));
        // A press on the empty corner clears the focus.
        f.Click(new Vector2(5, 5));
        Assert.Null(f.Ui.FocusedField);
    }

    [Fact]
    public void Text_typed_in_the_frame_of_a_button_press_reaches_the_field_before_the_click()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas();
        var name = canvas.Root.Add(new InputField("Name") { Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, -40), new Vector2(400, 50)) });
        var other = canvas.Root.Add(new InputField("Other") { Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, 40), new Vector2(400, 50)) });
        var save = canvas.Root.Add(new Button("Save", "SAVE") { Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, 120), new Vector2(200, 50)) });
        var saved = new List<string>();
        // Reads the field at the moment of the click, so text applied after the click would be
        // missing from the list.
        save.Clicked += () => saved.Add(name.Text);

        f.Click(f.PointOf(name));
        f.Source.Type("QaTes");
        f.Step();
        // No step follows, so this text is still waiting when Click queues its press, and both
        // arrive in one frame.
        f.Source.Type("ter");
        f.Click(f.PointOf(save));
        Assert.Equal(["QaTester"], saved);
        Assert.Null(f.Ui.FocusedField);

        // A press into another field in the frame of the typing: the text stays with the field it was typed in,
        // and text after that frame goes to the new one.
        f.Click(f.PointOf(name));
        f.Source.Type("!");
        f.Click(f.PointOf(other));
        f.Source.Type("x");
        f.Step();
        Assert.Equal("QaTester!", name.Text);
        Assert.Equal("x", other.Text);

        // With no field focused, a press on a field takes the text of its own frame.
        f.Click(new Vector2(5, 5));
        f.Source.MoveMouse(f.PointOf(name));
        f.Source.PressMouse();
        f.Source.Type("?");
        f.Step();
        Assert.Equal("QaTester!?", name.Text);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_reports_the_finger()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas();
        var slider = canvas.Root.Add(new Slider("Lane") { Min = 10, Max = 20, Layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(400, 30)) });
        var events = new List<string>();
        slider.PointerDown += () => events.Add("down");
        slider.PointerUp += () => events.Add("up");
        slider.ValueChanged += v => events.Add($"value {v}");

        // A quarter of the way from 10 to 20 is 12.5, while the fill shows the fraction itself,
        // 0.25.
        f.Source.MoveMouse(f.PointOf(slider, 0.25f));
        f.Source.PressMouse();
        f.Step();
        Assert.Equal(12.5f, slider.Value, 3);
        Assert.Equal(0.25f, slider.Fill.FillAmount, 3);

        // The pointer is now well below the slider, but the drag goes on and only the horizontal
        // position counts.
        f.Source.MoveMouse(f.PointOf(slider, 0.75f, 3f));
        f.Step();
        Assert.Equal(17.5f, slider.Value, 3);

        // Past the right end the value is held at Max and the handle at fraction 1.
        f.Source.MoveMouse(f.PointOf(slider, 1.5f));
        f.Step();
        Assert.Equal(20f, slider.Value);
        Assert.Equal(1f, slider.Handle.Layout.AnchorMin.X);

        f.Source.ReleaseMouse();
        f.Step();
        // The press is reported before the value it sets, and the release adds no further value
        // because the pointer did not move.
        Assert.Equal(["down", "value 12.5", "value 17.5", "value 20", "up"], events);

        slider.WholeNumbers = true;
        slider.Min = 0;
        slider.Max = 1;
        // With whole numbers, 0.3 of the range 0 to 1 rounds down to 0.
        f.Click(f.PointOf(slider, 0.3f));
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas();
        var toggle = canvas.Root.Add(new Toggle("Mute", "Mute") { Layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(40, 40)) });
        var values = new List<bool>();
        toggle.ValueChanged += values.Add;

        f.Click(f.PointOf(toggle));
        Assert.True(toggle.IsOn && toggle.Checkmark.Active);
        // The label is part of the toggle, so a click on it flips the value back.
        f.Click(f.PointOf(toggle.Label));
        // Fails if either one is still on, so value and checkmark must go off together.
        Assert.False(toggle.IsOn || toggle.Checkmark.Active);
        Assert.Equal([true, false], values);
    }
}
