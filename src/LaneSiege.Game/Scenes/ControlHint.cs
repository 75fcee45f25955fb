using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// A short line under a control that is off, saying what is missing ("Password: at least 8 characters").
/// It shows only while the control is visible and not interactable, and only when there is something to say.
/// </summary>
public sealed class ControlHint : Behaviour
{
    public Button? Control;

    /// <summary>What is missing now; empty for nothing.</summary>
    public Func<string> Reason = () => "";

    public Text? Line;

    /// <summary>Puts a hint line under <paramref name="control"/> (in its parent, so it fades on its own terms), or
    /// at <paramref name="at"/> in that parent where the room under the control is too narrow, and a behaviour on
    /// <paramref name="owner"/> that keeps it current.</summary>
    public static ControlHint Attach(SceneObject owner, Button control, Func<string> reason, float fontSize = 15, RectLayout? at = null)
    {
        var parent = control.Parent ?? throw new InvalidOperationException($"{control.Name} has no parent to hold its hint");
        var holder = at is null ? parent.Add(new Widget(control.Name + "Hint") { Layout = control.Layout }) : parent;
        var line = holder.Add(UiKit.Label(control.Name + "HintText", "", fontSize, TextAlignment.Center,
            at ?? RectLayout.Fixed(Anchors.Bottom, new Vector2(0, 22), new Vector2(MathF.Max(control.Layout.Size.X + 120, 300), 22))));
        line.Color = new Engine.Visuals.Color4(1f, 0.8f, 0.45f, 1f);
        line.Active = false;
        var hint = owner.AddComponent<ControlHint>();
        hint.Control = control;
        hint.Reason = reason;
        hint.Line = line;
        return hint;
    }

    protected override void LateUpdate()
    {
        if (Control is null || Line is null)
            return;
        var reason = Control.ActiveInHierarchy && !Control.Interactable ? Reason() : "";
        Line.Active = reason.Length > 0;
        if (reason.Length > 0)
            Line.Content = reason;
    }
}
