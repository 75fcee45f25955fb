using System.Numerics;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>A control the pointer can press: its background image is tinted by state, and the
/// <see cref="UiSystem"/> routes presses, drags and releases to it. A control that is not interactable
/// still catches the pointer (so it blocks what is behind it) but ignores it.</summary>
public abstract class Selectable : Image
{
    private int _pressCount;

    protected Selectable(string name) : base(name)
    {
    }

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>True while at least one finger that pressed this control is still down.</summary>
    public bool IsPressed => _pressCount > 0;

    /// <summary>True while the mouse is over this control.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True when it would react to the pointer now: interactable and active in its hierarchy.</summary>
    public bool IsInteractive => Interactable && ActiveInHierarchy;

    public SelectionState State =>
        !Interactable ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>The colour drawn: the tint of the state; a disabled control is also drained of its hue, so that
    /// it reads as off at a glance rather than as a darker shade of an active one.</summary>
    public override Color4 DisplayColor
    {
        get
        {
            var tinted = Color * Colors.For(State);
            if (State != SelectionState.Disabled)
                return tinted;
            var grey = (0.3f * tinted.R) + (0.59f * tinted.G) + (0.11f * tinted.B);
            return Color4.Lerp(tinted, new Color4(grey, grey, grey, tinted.A), 0.8f);
        }
    }

    /// <summary>Whether the control holds the keyboard focus (input fields).</summary>
    protected virtual bool IsSelected => false;

    internal void RoutePress(Vector2 uiPoint)
    {
        _pressCount++;
        OnPointerDown(uiPoint);
    }

    internal void RouteRelease(Vector2 uiPoint)
    {
        if (_pressCount > 0)
        {
            _pressCount--;
        }

        OnPointerUp(uiPoint);
    }

    internal void RouteDrag(Vector2 uiPoint) => OnDrag(uiPoint);

    internal void RouteClick() => OnClick();

    /// <summary>A finger went down on the control (UI space point).</summary>
    protected virtual void OnPointerDown(Vector2 uiPoint)
    {
    }

    /// <summary>A finger that pressed the control moved (or stayed) while down.</summary>
    protected virtual void OnDrag(Vector2 uiPoint)
    {
    }

    /// <summary>A finger that pressed the control went up, wherever it is now.</summary>
    protected virtual void OnPointerUp(Vector2 uiPoint)
    {
    }

    /// <summary>A press and release both on this control while it stayed interactive.</summary>
    protected virtual void OnClick()
    {
    }
}
