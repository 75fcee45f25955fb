namespace LaneSiege.Engine.Input;

/// <summary>Where <see cref="InputState"/> gets the device state from, once per frame. The window
/// implements it over its mouse and keyboard; headless hosts and tests use <see cref="InjectedInputSource"/>.</summary>
/// <remarks>Conventions a source must follow:
/// <list type="bullet">
/// <item>Positions are window pixels with the origin at the bottom-left corner, y up
/// (a window whose mouse y grows downwards reports <c>height - y</c>).</item>
/// <item>A button or key that went down and up again between two reads is reported as pressed and released
/// without being held, so that quick taps of a touchpad are not lost.</item>
/// <item>Typed text holds printable characters in typing order; Backspace, Enter and Tab, when pressed or
/// repeated by the keyboard, also appear in it as '\b', '\n' and '\t', so that edits keep their order
/// relative to the characters around them.</item>
/// </list></remarks>
public interface IInputSource
{
    /// <summary>Writes the current device state into <paramref name="snapshot"/>. Held buttons and keys
    /// keep their previous values unless the source changes them; the per-frame parts (pressed and
    /// released flags, typed text, scroll) arrive cleared.</summary>
    void Read(InputSnapshot snapshot);
}
