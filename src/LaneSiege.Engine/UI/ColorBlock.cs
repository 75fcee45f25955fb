/*
 * Holds one tint per control state and picks the one to multiply a control's colour by.
 */
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.UI;

/// <summary>Tints a control's colour is multiplied by in each <see cref="SelectionState"/>.</summary>
public readonly record struct ColorBlock(Color4 Normal, Color4 Highlighted, Color4 Pressed, Color4 Selected, Color4 Disabled)
{
    /// <summary>
    /// Normal is white, which leaves the colour unchanged; Disabled also halves the alpha.
    /// </summary>
    public static ColorBlock Default { get; } = new(
        Color4.White,
        new Color4(0.92f, 0.92f, 0.92f, 1f),
        new Color4(0.75f, 0.75f, 0.75f, 1f),
        new Color4(0.96f, 0.96f, 0.96f, 1f),
        new Color4(0.6f, 0.6f, 0.6f, 0.5f));

    /// <summary>
    /// A state without an arm of its own falls back to Normal.
    /// </summary>
    public Color4 For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
