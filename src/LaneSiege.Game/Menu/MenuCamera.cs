using System.Collections;
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Menu;

/// <summary>
/// The menu camera: its four panels sit one every 90° of yaw, and a sideways swipe, a tap on the bar of four
/// menu buttons or the left and right arrow keys turn it to the next one in half a second, with a whoosh; arrow
/// presses during a turn are queued. The bar marks the panel in view. While a panel such as the settings is open the menu is locked
/// (<see cref="MenuDBConnection.MenuCameraLock"/>).
/// </summary>
public sealed class MenuCamera : Behaviour
{
    /// <summary>The menu camera of this host (the first one to start).</summary>
    public static MenuCamera? instance
    {
        get => HostLocal<MenuCamera>.Value;
        private set => HostLocal<MenuCamera>.Value = value;
    }

    /// <summary>Screen position where the last press began.</summary>
    public Vector3 touchPos;

    /// <summary>Least horizontal travel of a swipe, in pixels.</summary>
    public float SwipeResY = 250f;

    /// <summary>A turn started from a menu button is running.</summary>
    public bool IsClicked;

    /// <summary>A swipe has been taken and its turn is not finished.</summary>
    public bool IsSwiped;

    /// <summary>The camera's own audio source, played at each turn.</summary>
    public AudioSource? Swoosh;

    /// <summary>The menu bar; button i (counted from 1) belongs to panel i.</summary>
    public Button[] _buttons = [];

    /// <summary>Marker under a bar button: plain, or marking the panel in view (sprite names).</summary>
    public string DisabledLine = SpriteNames.Plain;

    public string ActiveLine = SpriteNames.Rounded;

    public Color4 DisabledLineColor = new(1f, 1f, 1f, 0f);

    public Color4 ActiveLineColor = new(1f, 0.84f, 0.3f, 1f);

    /// <summary>Label colours of a bar button: plain, or naming the panel in view.</summary>
    public Color4 LabelColor = Color4.White;

    public Color4 ActiveLabelColor = new(1f, 0.84f, 0.3f, 1f);

    /// <summary>The panel in view (1 to 4; 0 when none is recognised).</summary>
    public int TempCanvas = 1;

    /// <summary>Duration of one turn, in seconds.</summary>
    public float RotateSpeed = 0.5f;

    /// <summary>Turns are blocked while a panel over the menu is open.</summary>
    public bool IsLocked { get; private set; }

    /// <summary>A turn is running.</summary>
    public bool IsTurning { get; private set; }

    /// <summary>Raised once a turn has settled, with the panel now in view.</summary>
    public event Action<int>? PanelShown;

    private RoutineHandle? _turn;
    private bool _pressing;

    // Arrow presses that came while a turn ran, as panels to go (right positive). A key is pressed far faster
    // than a turn runs, so each settled turn takes the next one instead of dropping it as a swipe is dropped.
    private int _queuedKeys;

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } && instance != this)
        {
            Host.Destroy(this);
            return;
        }

        instance = this;
        MenuDBConnection.MenuCameraLock = SetLocked;
    }

    protected override void Start()
    {
        EnableExceptOneButton(TempCanvas);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            MenuDBConnection.MenuCameraLock = null;
        }
    }

    /// <summary>Locks (true) or frees (false) the menu's turns.</summary>
    public void SetLocked(bool locked)
    {
        IsLocked = locked;
        if (locked)
        {
            _pressing = false;
            _queuedKeys = 0;
        }
    }

    protected override void Update()
    {
        if (IsLocked)
        {
            return;
        }

        ReadSwipe();
        if (Host.Ui.FocusedField is null)
        {
            if (Host.Input.GetKeyDown(Key.Left))
            {
                TurnByKey(-1);
            }
            else if (Host.Input.GetKeyDown(Key.Right))
            {
                TurnByKey(1);
            }
        }
    }

    // An arrow key turns as a swipe does, or waits for the running turn to settle.
    private void TurnByKey(int panels)
    {
        if (IsTurning || IsSwiped || IsClicked)
        {
            _queuedKeys += panels;
            return;
        }

        SwipeRotate(panels > 0 ? SwipeDirection.Right : SwipeDirection.Left);
    }

    private void ReadSwipe()
    {
        var touches = Host.Input.Touches;
        if (touches.Count == 0)
        {
            return;
        }

        Touch primary = touches[0];
        if (primary.Phase == TouchPhase.Began)
        {
            touchPos = new Vector3(primary.Position, 0f);
            _pressing = true;
        }
        else if (primary.Phase == TouchPhase.Ended && _pressing)
        {
            _pressing = false;
            var dx = touchPos.X - primary.Position.X;
            SwipeDirection direction = MenuTurns.SwipeFor(dx, SwipeResY);
            if (direction != SwipeDirection.None && !IsSwiped)
            {
                SwipeRotate(direction);
            }
        }
    }

    /// <summary>Bar button <paramref name="_ButtonCanvas"/> (1 to 4) was tapped.</summary>
    public void CamRotate(int _ButtonCanvas)
    {
        if (IsLocked || IsTurning)
        {
            return;
        }

        IsClicked = true;
        Turn(MenuTurns.TurnBetween(TempCanvas, _ButtonCanvas));
    }

    /// <summary>Turns one panel for a swipe (or an arrow key).</summary>
    public void SwipeRotate(SwipeDirection _dir)
    {
        if (IsSwiped || IsLocked)
        {
            return;
        }

        IsSwiped = true;
        if (IsClicked)
        {
            // A button turn is running: the swipe is dropped, and stays taken until that turn ends.
            return;
        }

        if (_dir == SwipeDirection.None)
        {
            IsSwiped = false;
            return;
        }

        Turn(MenuTurns.TurnOf(_dir));
    }

    private void Turn(float degrees)
    {
        if (_turn is { IsRunning: true })
        {
            StopRoutine(_turn);
        }

        _turn = StartRoutine(TurnRoutine(degrees));
    }

    private IEnumerator TurnRoutine(float degrees)
    {
        IsTurning = true;
        DisableButton();
        Swoosh?.Play();
        Quaternion from = Transform.Rotation;
        Vector3 euler = Transform.EulerAngles;

        // The end yaw is kept exact (a whole multiple of 90) so the panel is recognised after the turn.
        var targetYaw = MenuTurns.Wrap360(MathF.Round((euler.Y + degrees) / MenuTurns.Step) * MenuTurns.Step);
        Quaternion to = QuaternionMath.Euler(euler.X, targetYaw, euler.Z);
        var t = 0f;
        while (t <= 1f)
        {
            Transform.Rotation = QuaternionMath.Slerp(from, to, EaseCurves.Evaluate(Ease.InOut, t));
            yield return null;
            t += Time.DeltaTime / MathF.Max(RotateSpeed, 1e-3f);
        }

        Transform.Rotation = to;
        Invoke(GetMenu, 0.05f);
    }

    /// <summary>Recognises the panel in view after a turn and marks it on the bar.</summary>
    public void GetMenu()
    {
        var panel = MenuTurns.PanelForYaw(Transform.EulerAngles.Y);
        EnableExceptOneButton(panel);
        TempCanvas = panel;
        IsClicked = false;
        IsSwiped = false;
        IsTurning = false;
        PanelShown?.Invoke(panel);
        if (_queuedKeys != 0 && !IsLocked)
        {
            var next = Math.Sign(_queuedKeys);
            _queuedKeys -= next;
            TurnByKey(next);
        }
    }

    /// <summary>Every bar button but <paramref name="ExceptB"/> becomes usable and shows the plain marker;
    /// <paramref name="ExceptB"/> shows the active marker and cannot be tapped.</summary>
    public void EnableExceptOneButton(int ExceptB)
    {
        for (var i = 0; i < _buttons.Length; i++)
        {
            Button button = _buttons[i];
            var current = i + 1 == ExceptB;
            button.Interactable = !current;
            button.Label.Color = current ? ActiveLabelColor : LabelColor;
            if (button.Children.Count > 1 && button.Children[1] is Image marker)
            {
                marker.Sprite = current ? ActiveLine : DisabledLine;
                marker.Color = current ? ActiveLineColor : DisabledLineColor;
            }
        }
    }

    /// <summary>Makes every bar button unusable (while a turn runs).</summary>
    public void DisableButton()
    {
        foreach (Button button in _buttons)
        {
            button.Interactable = false;
        }
    }
}
