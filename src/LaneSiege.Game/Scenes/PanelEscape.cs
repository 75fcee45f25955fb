using LaneSiege.Engine.Input;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Esc in a scene: it closes the topmost open panel the way that panel's close or cancel button would, and only
/// when no panel is open does it do the scene's own <see cref="Fallback"/> (a match asks whether to leave). A
/// panel that Esc must not close holds it while it is on top, so nothing under it reacts either: a purchase or a
/// destructive confirmation (they wait for an explicit choice), a countdown, a cover, an animation that closes
/// itself.
/// </summary>
public sealed class PanelEscape : Behaviour
{
    public const string ObjectName = "PanelEscape";

    // A null action holds Esc without closing anything.
    private readonly Dictionary<Widget, Action?> _panels = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<WidgetRect> _visible = [];

    /// <summary>What Esc does while no registered panel is open.</summary>
    public Action? Fallback { get; set; }

    /// <summary>The scene's Esc handler, made on first use.</summary>
    public static PanelEscape In(Scene scene)
    {
        if (scene.FindRoot(ObjectName)?.GetComponent<PanelEscape>() is { } known)
            return known;
        var obj = new SceneObject(ObjectName);
        var escape = obj.AddComponent<PanelEscape>();
        scene.Add(obj);
        return escape;
    }

    /// <summary>Esc over <paramref name="panel"/> clicks <paramref name="close"/> (nothing while it is off).</summary>
    public PanelEscape Closes(Widget panel, Button close) => Closes(panel, close.PerformClick);

    /// <summary>Esc over <paramref name="panel"/> runs <paramref name="close"/>.</summary>
    public PanelEscape Closes(Widget panel, Action close)
    {
        _panels[panel] = close;
        return this;
    }

    /// <summary>Esc does nothing while <paramref name="panel"/> is the topmost open panel.</summary>
    public PanelEscape Holds(Widget panel)
    {
        _panels[panel] = null;
        return this;
    }

    /// <summary>The registered panel drawn on top of every other open one, or null when none is open.</summary>
    public Widget? Topmost()
    {
        _canvases.Clear();
        Host.Ui.GetCanvasesInDrawOrder(_canvases);
        try
        {
            for (var c = _canvases.Count - 1; c >= 0; c--)
            {
                _visible.Clear();
                _canvases[c].CollectVisible(_visible);
                for (var i = _visible.Count - 1; i >= 0; i--)
                {
                    if (_panels.ContainsKey(_visible[i].Widget))
                        return _visible[i].Widget;
                }
            }

            return null;
        }
        finally
        {
            _canvases.Clear();
            _visible.Clear();
        }
    }

    /// <summary>What one press of Esc does: close the topmost panel, or the fallback when none is open.</summary>
    public void Press()
    {
        if (Topmost() is { } top)
        {
            _panels[top]?.Invoke();
            return;
        }

        Fallback?.Invoke();
    }

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.Escape))
            Press();
    }
}
