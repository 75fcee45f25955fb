using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>Routes the pointer and the keyboard to the widgets of the host's canvases, once per frame
/// (<see cref="ProcessFrame"/>, called by the host after the input update and before the behaviours' Update).</summary>
/// <remarks>
/// Each touch is routed on its own (the mouse is touch 0). The widget that takes a touch is the top-most
/// one under it that catches the pointer: canvases with a higher sort order first (equal orders: the later
/// registered first), and within a canvas the one drawn last (later siblings and children over their
/// parents). The press goes to the nearest control at or above that widget; a control that is not
/// interactable swallows it. A press and a release on the same interactable control click it. A press on
/// an input field focuses it; a press anywhere else takes the focus away. The focused field receives the
/// frame's typed text. World-space canvases take the pointer only when they accept it, through the main
/// camera, after every screen-space canvas.
/// </remarks>
public sealed class UiSystem
{
    private static readonly RenderMode[] ScreenFirst = [RenderMode.ScreenSpace, RenderMode.WorldSpace];

    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _ordered = [];
    private readonly List<WidgetRect> _scratch = [];
    private readonly Dictionary<int, Selectable?> _presses = [];
    private bool _orderDirty = true;
    private readonly KeyboardFocus _keyboard = new();

    internal UiSystem(GameHost host) => Host = host;

    public GameHost Host { get; }

    public InputState Input => Host.Input;

    /// <summary>Text measurement for layout; the window replaces the headless monospace default.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new MonospaceTextMeasurer();

    /// <summary>Every registered canvas, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The input field holding the keyboard focus, if any.</summary>
    public InputField? FocusedField => _keyboard.Field;

    /// <summary>The control under the mouse, if any.</summary>
    public Selectable? HoveredControl { get; private set; }

    /// <summary>Visible canvases in drawing order (lowest sort order first).</summary>
    public void GetCanvasesInDrawOrder(List<Canvas> output)
    {
        ArgumentNullException.ThrowIfNull(output);

        // Sort orders may have changed during the frame.
        _orderDirty = true;
        foreach (var canvas in Ordered())
        {
            if (canvas.IsVisible)
            {
                output.Add(canvas);
            }
        }
    }

    /// <summary>True when the pointer is over a widget that catches it: any of this frame's touches when
    /// there are touches, else the mouse.</summary>
    public bool IsPointerOverWidget()
    {
        var touches = Input.Touches;
        if (touches.Count == 0)
        {
            return HitTest(Input.MousePosition) is not null;
        }

        foreach (var touch in touches)
        {
            if (HitTest(touch.Position) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the touch with this finger id is over a widget that catches the pointer.</summary>
    public bool IsPointerOverWidget(int fingerId)
    {
        foreach (var touch in Input.Touches)
        {
            if (touch.FingerId == fingerId)
            {
                return HitTest(touch.Position) is not null;
            }
        }

        return false;
    }

    /// <summary>The top-most widget catching the pointer at a screen position (bottom-left origin, y up).</summary>
    public Widget? HitTest(Vector2 screenPosition) => HitTest(screenPosition, out _);

    /// <summary>Gives the keyboard focus to a field, or takes it away with null.</summary>
    public void Focus(InputField? field) => _keyboard.Focus(field);

    /// <summary>Routes this frame's touches, hover and typed text. Handlers run synchronously inside.</summary>
    internal void ProcessFrame()
    {
        _canvases.RemoveAll(c => c.IsDestroyed);

        // Sort orders may have changed since the last frame.
        _orderDirty = true;
        _keyboard.BeginFrame();
        UpdateHover();

        // A throwing handler is reported and costs only the rest of its own touch.
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            try
            {
                RouteTouch(touches[i]);
            }
            catch (Exception e)
            {
                Host.ReportError(e);
            }
        }

        try
        {
            RouteKeyboard();
        }
        catch (Exception e)
        {
            Host.ReportError(e);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
            _orderDirty = true;
        }
    }

    internal void Unregister(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            _orderDirty = true;
            if (FocusedField?.Canvas == canvas)
            {
                Focus(null);
            }
        }
    }

    private List<Canvas> Ordered()
    {
        if (_orderDirty || _ordered.Count != _canvases.Count)
        {
            _ordered.Clear();
            _ordered.AddRange(_canvases);

            // Insertion sort keeps registration order among equal sort orders.
            for (var i = 1; i < _ordered.Count; i++)
            {
                var c = _ordered[i];
                var j = i - 1;
                while (j >= 0 && _ordered[j].SortOrder > c.SortOrder)
                {
                    _ordered[j + 1] = _ordered[j];
                    j--;
                }

                _ordered[j + 1] = c;
            }

            _orderDirty = false;
        }

        return _ordered;
    }

    private Widget? HitTest(Vector2 screenPosition, out Vector2 uiPoint)
    {
        var ordered = Ordered();
        foreach (var mode in ScreenFirst)
        {
            for (var i = ordered.Count - 1; i >= 0; i--)
            {
                var canvas = ordered[i];
                if (canvas.RenderMode != mode || !canvas.AcceptsPointer || !canvas.IsVisible
                    || !TryScreenToCanvas(canvas, screenPosition, out var point))
                {
                    continue;
                }

                _scratch.Clear();
                canvas.CollectVisible(_scratch);
                for (var k = _scratch.Count - 1; k >= 0; k--)
                {
                    var (widget, rect, _) = _scratch[k];
                    if (widget.RaycastTarget && rect.Contains(point))
                    {
                        _scratch.Clear();
                        uiPoint = point;
                        return widget;
                    }
                }
            }
        }

        _scratch.Clear();
        uiPoint = default;
        return null;
    }

    /// <summary>Maps a screen position into a canvas's UI space; world-space canvases go through the main
    /// camera (exact for canvases that face it, whose projection is an axis-aligned rect).</summary>
    private bool TryScreenToCanvas(Canvas canvas, Vector2 screen, out Vector2 point)
    {
        if (canvas.RenderMode == RenderMode.ScreenSpace)
        {
            point = canvas.ScreenToUi(screen);
            return true;
        }

        point = default;
        if (Camera.MainOf(Host) is not { } camera || canvas.Size.X <= 0 || canvas.Size.Y <= 0)
        {
            return false;
        }

        var (right, up) = (camera.Transform.Right, camera.Transform.Up);
        var o = camera.WorldToScreenPoint(canvas.ToWorld(Vector2.Zero, right, up));
        var a = camera.WorldToScreenPoint(canvas.ToWorld(new Vector2(canvas.Size.X, 0), right, up));
        var b = camera.WorldToScreenPoint(canvas.ToWorld(new Vector2(0, canvas.Size.Y), right, up));
        if (o.Z <= 0 || a.Z <= 0 || b.Z <= 0)
        {
            return false;
        }

        var ex = new Vector2(a.X - o.X, a.Y - o.Y);
        var ey = new Vector2(b.X - o.X, b.Y - o.Y);
        var det = (ex.X * ey.Y) - (ex.Y * ey.X);
        if (MathF.Abs(det) < 1e-6f)
        {
            return false;
        }

        var d = screen - new Vector2(o.X, o.Y);
        var u = ((d.X * ey.Y) - (d.Y * ey.X)) / det;
        var v = ((ex.X * d.Y) - (ex.Y * d.X)) / det;
        point = new Vector2(u * canvas.Size.X, v * canvas.Size.Y);
        return true;
    }

    /// <summary>The control that takes the pointer at a position: the nearest control at or above the hit widget.</summary>
    private Selectable? ControlAt(Vector2 screenPosition, out Vector2 uiPoint, out bool hit)
    {
        var widget = HitTest(screenPosition, out uiPoint);
        hit = widget is not null;
        for (var w = widget; w is not null; w = w.Parent)
        {
            if (w is Selectable selectable)
            {
                return selectable;
            }
        }

        return null;
    }

    private void UpdateHover()
    {
        var control = ControlAt(Input.MousePosition, out _, out _);
        if (control is { IsInteractive: false })
        {
            control = null;
        }

        if (!ReferenceEquals(control, HoveredControl))
        {
            HoveredControl?.IsHovered = false;
            HoveredControl = control;
            control?.IsHovered = true;
        }
    }

    private void RouteTouch(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            {
                if (_presses.Remove(touch.FingerId, out var stale))
                {
                    stale?.RouteRelease(UiPoint(stale, touch.Position));
                }

                var control = ControlAt(touch.Position, out var uiPoint, out _);
                var next = control is InputField { IsInteractive: true } field ? field : null;

                // A press that takes the focus away comes after the text typed into the field this frame
                // (type a name, click SAVE at once): the field gets its text before it loses the focus.
                if (FocusedField is not null && !ReferenceEquals(next, FocusedField))
                {
                    RouteKeyboard();
                }

                Focus(next);
                if (control is { IsInteractive: true })
                {
                    _presses[touch.FingerId] = control;
                    control.RoutePress(uiPoint);
                }
                else
                {
                    _presses[touch.FingerId] = null;
                }

                break;
            }

            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_presses.TryGetValue(touch.FingerId, out var dragged) && dragged is not null)
                {
                    dragged.RouteDrag(UiPoint(dragged, touch.Position));
                }

                break;

            case TouchPhase.Ended:
                if (_presses.Remove(touch.FingerId, out var pressed) && pressed is not null)
                {
                    pressed.RouteRelease(UiPoint(pressed, touch.Position));
                    var under = ControlAt(touch.Position, out _, out _);
                    if (ReferenceEquals(under, pressed) && pressed.IsInteractive)
                    {
                        pressed.RouteClick();
                    }
                }

                break;
        }
    }

    private Vector2 UiPoint(Widget widget, Vector2 screenPosition) =>
        widget.Canvas is { } canvas && TryScreenToCanvas(canvas, screenPosition, out var point) ? point : screenPosition;

    private void RouteKeyboard() => _keyboard.RouteTyped(Input.TextTyped, _canvases);
}
