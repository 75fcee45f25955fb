namespace LaneSiege.Engine.UI;

/// <summary>The visual state of a control, which picks its tint from the <see cref="ColorBlock"/>.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
