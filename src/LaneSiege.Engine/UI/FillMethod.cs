namespace LaneSiege.Engine.UI;

/// <summary>How an image shows its <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>Filled from the left edge.</summary>
    Horizontal,

    /// <summary>Filled from the bottom edge.</summary>
    Vertical,

    /// <summary>A pie filled clockwise from the top.</summary>
    Radial360,
}
