namespace LaneSiege.Services.Ads;

/// <summary>The ad being shown by <see cref="LocalRewardedAds"/>: what a window draws as its countdown panel.</summary>
public sealed class LocalAd
{
    internal LocalAd(string placementId, float durationSeconds)
    {
        PlacementId = placementId;
        DurationSeconds = durationSeconds;
    }

    /// <summary>The placement shown.</summary>
    public string PlacementId { get; }

    /// <summary>Length of the ad.</summary>
    public float DurationSeconds { get; }

    /// <summary>Seconds shown so far.</summary>
    public float ElapsedSeconds { get; internal set; }

    /// <summary>Seconds left until the reward is due.</summary>
    public float RemainingSeconds => Math.Max(0f, DurationSeconds - ElapsedSeconds);

    /// <summary>Whole seconds left, rounded up, for a countdown label.</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(RemainingSeconds);

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress => DurationSeconds <= 0 ? 1f : Math.Clamp(ElapsedSeconds / DurationSeconds, 0f, 1f);
}
