namespace LaneSiege.Engine.UI;

/// <summary>Stacks the active children from the top down, each its preferred height, as wide as the
/// group when <see cref="ControlChildWidth"/> is on (the default).</summary>
public class VerticalLayout : LineLayout
{
    public VerticalLayout(string name = "") : base(name, horizontal: false)
    {
    }

    public bool ControlChildWidth { get; set; } = true;

    private protected override bool StretchAcross => ControlChildWidth;
}
