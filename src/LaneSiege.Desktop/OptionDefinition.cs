namespace LaneSiege.Desktop;

/// <summary>One command-line option: its name, the value it takes (if any), its help line and what it sets.</summary>
internal sealed record OptionDefinition(string Name, string? ValueName, string Help, Action<DesktopOptions, string> Apply)
{
    /// <summary>True when the option takes a value (<c>--frames 30</c> or <c>--frames=30</c>).</summary>
    public bool TakesValue => ValueName is not null;
}
