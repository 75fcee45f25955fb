using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Menu;

/// <summary>A tap filter: <see cref="Target"/> takes taps exactly while this object is active in the scene
/// hierarchy, so the widgets of a hidden part (a menu panel turned away) never swallow a tap.</summary>
public sealed class IgnoreUiRaycastWhenInactive : Behaviour
{
    public Widget? Target;

    /// <summary>Whether a tap at any point may land on the target now.</summary>
    public bool IsRaycastLocationValid() => Object.ActiveInHierarchy;

    protected override void OnEnable() => Target?.SetActive(true);

    protected override void OnDisable() => Target?.SetActive(false);
}
