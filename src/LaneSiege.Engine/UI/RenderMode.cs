namespace LaneSiege.Engine.UI;

/// <summary>How a canvas is shown.</summary>
public enum RenderMode
{
    /// <summary>Over the whole window, scaled from the reference resolution; receives the pointer.</summary>
    ScreenSpace,

    /// <summary>A flat rectangle in the 3D scene at its object (health bars); drawn only, not clickable.</summary>
    WorldSpace,
}
