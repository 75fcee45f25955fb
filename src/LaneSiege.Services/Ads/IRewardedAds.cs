namespace LaneSiege.Services.Ads;

/// <summary>Rewarded video ads: initialise, ask whether a placement is ready, show it, hear finished, skipped or failed.</summary>
public interface IRewardedAds
{
    /// <summary>Whether <see cref="Initialize"/> was called.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service with the build's game id and test flag.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>Whether an ad of <paramref name="placementId"/> can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows an ad of <paramref name="placementId"/>; the listeners hear how it ended.</summary>
    void Show(string placementId);

    /// <summary>Adds a receiver of results.</summary>
    void AddListener(IAdResultListener listener);

    /// <summary>Removes a receiver of results.</summary>
    void RemoveListener(IAdResultListener listener);
}
