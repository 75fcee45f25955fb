namespace LaneSiege.Services.Ads;

/// <summary>Timing of the local ads.</summary>
public sealed class LocalAdOptions
{
    /// <summary>Seconds an ad takes to become ready after start-up and after each shown ad.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Length of one ad.</summary>
    public float AdSeconds { get; init; } = 5f;

    /// <summary>Placements that exist; empty means every non-empty placement id.</summary>
    public IReadOnlyCollection<string> Placements { get; init; } = [];
}
