using System.Numerics;

namespace LaneSiege.Engine.Input;

/// <summary>The input the game reads during a frame: touches, mouse, keys and typed text. The host calls
/// <see cref="BeginFrame"/> once at the start of each frame's input step; everything else reads that frame's
/// state and does not change until the next <see cref="BeginFrame"/>.</summary>
/// <remarks>Screen positions are pixels with the origin at the bottom-left corner, y up. Mouse button 0
/// is touch 0: pressing it begins the touch, moving while held gives Moved (Stationary when still), and
/// releasing ends it; the ended touch is reported for exactly one frame.</remarks>
public sealed class InputState
{
    private readonly InputSnapshot _snapshot = new();
    private readonly EdgeTracker _buttons = new(InputSnapshot.ButtonCount);
    private readonly EdgeTracker _keys = new(InputSnapshot.KeyCount);
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _injected = [];
    private Vector2 _lastTouchPosition;
    private string _text = "";

    /// <summary>Creates the state over a source; null uses a fresh <see cref="InjectedInputSource"/>.</summary>
    public InputState(IInputSource? source = null) => Source = source ?? new InjectedInputSource();

    /// <summary>Where device state comes from; the window replaces the headless default.</summary>
    public IInputSource Source { get; set; }

    /// <summary>The default source when it is an injected one (headless hosts and tests), else null.</summary>
    public InjectedInputSource? Injected => Source as InjectedInputSource;

    /// <summary>Touches this frame: touch 0 from the mouse first, then injected touches.</summary>
    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The touches of this frame, for code that loops over them.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public Vector2 MousePosition { get; private set; } = new(-1, -1);

    /// <summary>Wheel movement this frame.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, including '\b', '\n' and '\t' for the edit keys.</summary>
    public string TextTyped => _text;

    public bool GetMouseButton(int button) => _buttons.Held(button);

    public bool GetMouseButtonDown(int button) => _buttons.Down(button);

    public bool GetMouseButtonUp(int button) => _buttons.Up(button);

    public bool GetKey(Key key) => _keys.Held((int)key);

    public bool GetKeyDown(Key key) => _keys.Down((int)key);

    public bool GetKeyUp(Key key) => _keys.Up((int)key);

    /// <summary>Adds a touch with a given phase to the next frame only (after the mouse's touch). Tests
    /// script a gesture by injecting Began, then Moved or Stationary, then Ended on successive frames.</summary>
    public void InjectTouch(int fingerId, Vector2 position, TouchPhase phase, Vector2 delta = default) =>
        _injected.Add(new Touch(fingerId, position, delta, phase));

    /// <summary>Reads the source and computes this frame's state (the host calls it at the start of the
    /// frame's input step).</summary>
    internal void BeginFrame()
    {
        _snapshot.ClearTransient();
        Source.Read(_snapshot);

        var mouse = _snapshot.MousePosition;
        for (var b = 0; b < InputSnapshot.ButtonCount; b++)
        {
            _buttons.Sample(b, _snapshot.IsButtonHeld(b), _snapshot.WasButtonPressed(b));
        }

        for (var k = 0; k < InputSnapshot.KeyCount; k++)
        {
            _keys.Sample(k, _snapshot.IsKeyHeld((Key)k), _snapshot.WasKeyPressed((Key)k));
        }

        _touches.Clear();
        if (_buttons.Down(0))
        {
            _touches.Add(new Touch(0, mouse, Vector2.Zero, TouchPhase.Began));
            _lastTouchPosition = mouse;
        }
        else if (_buttons.Up(0) || _buttons.Held(0))
        {
            var delta = mouse - _lastTouchPosition;
            var phase = _buttons.Up(0) ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary
                : TouchPhase.Moved;
            _touches.Add(new Touch(0, mouse, delta, phase));
            _lastTouchPosition = mouse;
        }

        _touches.AddRange(_injected);
        _injected.Clear();

        MousePosition = mouse;
        ScrollDelta = _snapshot.Scroll;
        _text = _snapshot.Text.Length == 0 ? "" : _snapshot.Text.ToString();
    }
}
