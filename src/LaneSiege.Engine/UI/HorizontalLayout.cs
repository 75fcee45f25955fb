namespace LaneSiege.Engine.UI;

/// <summary>Lines the active children up from left to right, each its preferred width, as tall as the
/// group when <see cref="ControlChildHeight"/> is on (the default).</summary>
public class HorizontalLayout : LineLayout
{
    public HorizontalLayout(string name = "") : base(name, horizontal: true)
    {
    }

    public bool ControlChildHeight { get; set; } = true;

    private protected override bool StretchAcross => ControlChildHeight;
}
