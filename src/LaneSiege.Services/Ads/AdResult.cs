namespace LaneSiege.Services.Ads;

/// <summary>How a shown rewarded ad ended.</summary>
public enum AdResult
{
    /// <summary>Watched to the end: the reward is due.</summary>
    Finished,

    /// <summary>Closed before the end: no reward.</summary>
    Skipped,

    /// <summary>Could not be shown: no reward.</summary>
    Failed,
}
