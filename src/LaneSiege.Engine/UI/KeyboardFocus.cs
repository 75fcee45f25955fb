namespace LaneSiege.Engine.UI;

/// <summary>
/// The keyboard side of the UI: the input field that holds the focus, and the frame's typed text handed to
/// it once. Enter ends the editing; Tab moves the focus on to the canvas's next field.
/// </summary>
internal sealed class KeyboardFocus
{
    private readonly List<WidgetRect> _scratch = [];
    private bool _typedRouted;

    /// <summary>The field holding the focus, if any.</summary>
    public InputField? Field { get; private set; }

    /// <summary>Gives the focus to a field, or takes it away with null.</summary>
    public void Focus(InputField? field)
    {
        if (ReferenceEquals(field, Field))
        {
            return;
        }

        Field?.IsFocused = false;
        Field = field;
        field?.IsFocused = true;
    }

    /// <summary>A new frame: its typed text has gone nowhere yet.</summary>
    public void BeginFrame() => _typedRouted = false;

    /// <summary>Hands the frame's typed text to the focused field; a field that cannot take it (not
    /// interactive, or not on a live canvas) loses the focus.</summary>
    public void RouteTyped(string typed, List<Canvas> liveCanvases)
    {
        // The frame's text goes to one field once, also when a press routed it early.
        if (_typedRouted)
        {
            return;
        }

        _typedRouted = true;
        var field = Field;
        if (field is null)
        {
            return;
        }

        if (!field.IsInteractive || field.Canvas is not { } canvas || !liveCanvases.Contains(canvas))
        {
            Focus(null);
            return;
        }

        var index = 0;
        while (index < typed.Length && Field is { } target)
        {
            index = target.ApplyTyped(typed, index, out var stop);
            if (!ReferenceEquals(Field, target))
            {
                // A handler moved the focus itself.
                continue;
            }

            if (stop == '\n')
            {
                // Enter ends the editing; what follows it this frame goes nowhere.
                Focus(null);
            }
            else if (stop == '\t')
            {
                Focus(target.Canvas is { } own ? NextField(own, target) : null);
            }
        }
    }

    /// <summary>The next interactive input field after <paramref name="current"/> in the canvas's drawing order, wrapping.</summary>
    private InputField NextField(Canvas canvas, InputField current)
    {
        _scratch.Clear();
        canvas.CollectVisible(_scratch);
        InputField? first = null;
        var passed = false;
        foreach (var (widget, _, _) in _scratch)
        {
            if (widget is not InputField { IsInteractive: true } f)
            {
                continue;
            }

            if (passed)
            {
                _scratch.Clear();
                return f;
            }

            first ??= f;
            passed = ReferenceEquals(f, current);
        }

        _scratch.Clear();
        return first ?? current;
    }
}
