using System.Numerics;
using System.Text;

namespace LaneSiege.Engine.Input;

/// <summary>The raw device state an <see cref="IInputSource"/> hands over for one frame.</summary>
public sealed class InputSnapshot
{
    /// <summary>Mouse buttons tracked: 0 left, 1 right, 2 middle.</summary>
    public const int ButtonCount = 3;

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _buttonsHeld = new bool[ButtonCount];
    private readonly bool[] _buttonsPressed = new bool[ButtonCount];
    private readonly bool[] _buttonsReleased = new bool[ButtonCount];
    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysPressed = new bool[KeyCount];
    private readonly bool[] _keysReleased = new bool[KeyCount];

    /// <summary>Mouse position, bottom-left origin, y up; outside the window when negative.</summary>
    public Vector2 MousePosition { get; set; } = new(-1, -1);

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; set; }

    /// <summary>Characters typed this frame, with '\b', '\n' and '\t' for the edit keys.</summary>
    public StringBuilder Text { get; } = new();

    /// <summary>Sets whether a mouse button is held now.</summary>
    public void SetButton(int button, bool held) => _buttonsHeld[button] = held;

    /// <summary>Records that a button went down since the last read (even if it is up again).</summary>
    public void MarkButtonPressed(int button) => _buttonsPressed[button] = true;

    /// <summary>Records that a button went up since the last read.</summary>
    public void MarkButtonReleased(int button) => _buttonsReleased[button] = true;

    public bool IsButtonHeld(int button) => _buttonsHeld[button];

    public bool WasButtonPressed(int button) => _buttonsPressed[button];

    public bool WasButtonReleased(int button) => _buttonsReleased[button];

    /// <summary>Sets whether a key is held now.</summary>
    public void SetKey(Key key, bool held) => _keysHeld[(int)key] = held;

    /// <summary>Records that a key went down since the last read (even if it is up again).</summary>
    public void MarkKeyPressed(Key key) => _keysPressed[(int)key] = true;

    /// <summary>Records that a key went up since the last read.</summary>
    public void MarkKeyReleased(Key key) => _keysReleased[(int)key] = true;

    public bool IsKeyHeld(Key key) => _keysHeld[(int)key];

    public bool WasKeyPressed(Key key) => _keysPressed[(int)key];

    public bool WasKeyReleased(Key key) => _keysReleased[(int)key];

    /// <summary>The character an edit key adds to the typed text, or '\0' for other keys.</summary>
    public static char EditCharacter(Key key) => key switch
    {
        Key.Backspace => '\b',
        Key.Enter => '\n',
        Key.Tab => '\t',
        _ => '\0',
    };

    internal void ClearTransient()
    {
        Array.Clear(_buttonsPressed);
        Array.Clear(_buttonsReleased);
        Array.Clear(_keysPressed);
        Array.Clear(_keysReleased);
        Scroll = 0;
        Text.Clear();
    }
}
