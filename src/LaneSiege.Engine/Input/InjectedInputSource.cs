using System.Numerics;
using System.Text;

namespace LaneSiege.Engine.Input;

/// <summary>An input source driven by code: the headless host's default and the tests' hand on the
/// mouse and keyboard. Changes take effect at the next frame's input read. Positions use the engine's
/// screen convention (bottom-left origin, y up).</summary>
public sealed class InjectedInputSource : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly bool[] _buttons = new bool[InputSnapshot.ButtonCount];
    private readonly bool[] _buttonsTapped = new bool[InputSnapshot.ButtonCount];
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<Key> _keysTapped = [];
    private readonly StringBuilder _text = new();
    private float _scroll;

    /// <summary>The mouse position; starts outside the window so that nothing is hovered.</summary>
    public Vector2 MousePosition { get; set; } = new(-1, -1);

    /// <summary>Moves the mouse.</summary>
    public void MoveMouse(Vector2 position) => MousePosition = position;

    /// <summary>Puts a mouse button down (button 0 also starts touch 0).</summary>
    public void PressMouse(int button = 0) => _buttons[button] = true;

    /// <summary>Lets a mouse button go.</summary>
    public void ReleaseMouse(int button = 0) => _buttons[button] = false;

    /// <summary>A press and release that both happen before the next frame, as a touchpad tap does.</summary>
    public void TapMouse(Vector2 position, int button = 0)
    {
        MousePosition = position;
        _buttonsTapped[button] = true;
    }

    /// <summary>Holds a key down; an edit key also types its character once.</summary>
    public void PressKey(Key key)
    {
        if (_keys.Add(key))
        {
            AppendEdit(key);
        }
    }

    public void ReleaseKey(Key key) => _keys.Remove(key);

    /// <summary>Presses and releases a key before the next frame.</summary>
    public void TapKey(Key key)
    {
        _keysTapped.Add(key);
        AppendEdit(key);
    }

    /// <summary>Types text; '\b', '\n' and '\t' stand for Backspace, Enter and Tab.</summary>
    public void Type(string text) => _text.Append(text);

    public void ScrollWheel(float amount) => _scroll += amount;

    public void Read(InputSnapshot snapshot)
    {
        snapshot.MousePosition = MousePosition;
        for (var b = 0; b < _buttons.Length; b++)
        {
            snapshot.SetButton(b, _buttons[b]);
            if (_buttonsTapped[b])
            {
                snapshot.MarkButtonPressed(b);
                snapshot.MarkButtonReleased(b);
                _buttonsTapped[b] = false;
            }
        }

        foreach (var key in AllKeys)
        {
            snapshot.SetKey(key, _keys.Contains(key));
        }

        foreach (var key in _keysTapped)
        {
            snapshot.MarkKeyPressed(key);
            snapshot.MarkKeyReleased(key);
        }

        _keysTapped.Clear();
        snapshot.Text.Append(_text);
        _text.Clear();
        snapshot.Scroll = _scroll;
        _scroll = 0;
    }

    private void AppendEdit(Key key)
    {
        var c = InputSnapshot.EditCharacter(key);
        if (c != '\0')
        {
            _text.Append(c);
        }
    }
}
