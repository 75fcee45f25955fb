using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// Keeps a hint line out of sight while any of some other widgets is shown (the tutorial's hint bubbles and its
/// message): two texts at once speak over each other, and the general hint soon says something else than the
/// step the player is on.
/// </summary>
public sealed class HintYield : Behaviour
{
    public Widget? Hint;

    /// <summary>While any of these is shown, <see cref="Hint"/> is not.</summary>
    public Widget[] While = [];

    protected override void LateUpdate()
    {
        if (Hint is null)
            return;
        var yield = false;
        foreach (var w in While)
            yield |= w.ActiveInHierarchy;
        Hint.Active = !yield;
    }
}
