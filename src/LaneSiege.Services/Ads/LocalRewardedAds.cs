namespace LaneSiege.Services.Ads;

/// <summary>
/// Rewarded ads without any network: a local "ad" is a countdown the window draws from <see cref="Showing"/>.
/// It runs on the frame loop: call <see cref="Tick"/> once per frame; results are delivered from there, on the
/// main thread. Closing it early (<see cref="Skip"/>) reports <see cref="AdResult.Skipped"/>.
/// </summary>
public sealed class LocalRewardedAds : IRewardedAds
{
    private readonly LocalAdOptions _options;
    private readonly List<IAdResultListener> _listeners = [];
    private readonly Queue<(string Placement, AdResult Result)> _pending = new();
    private float _loaded;

    /// <summary>Local ads with the given timing.</summary>
    public LocalRewardedAds(LocalAdOptions? options = null) => _options = options ?? new LocalAdOptions();

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>The game id given at initialisation.</summary>
    public string GameId { get; private set; } = string.Empty;

    /// <summary>The test flag given at initialisation.</summary>
    public bool TestMode { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public LocalAd? Showing { get; private set; }

    /// <inheritdoc />
    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        _loaded = 0f;
    }

    /// <inheritdoc />
    public bool IsReady(string placementId) =>
        IsInitialized && Showing is null && _loaded >= _options.LoadSeconds && IsKnown(placementId);

    /// <inheritdoc />
    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            // Reported on the next frame, as a real ad's failure would arrive.
            _pending.Enqueue((placementId, AdResult.Failed));
            return;
        }
        Showing = new LocalAd(placementId, _options.AdSeconds);
    }

    /// <summary>The player closes the ad before its end.</summary>
    public void Skip()
    {
        if (Showing is not { } ad)
            return;
        Showing = null;
        _loaded = 0f;
        _pending.Enqueue((ad.PlacementId, ad.RemainingSeconds > 0f ? AdResult.Skipped : AdResult.Finished));
    }

    /// <summary>Advances loading and the ad on screen by <paramref name="deltaSeconds"/> and delivers due results.</summary>
    public void Tick(float deltaSeconds)
    {
        if (deltaSeconds > 0f)
        {
            if (Showing is { } ad)
            {
                ad.ElapsedSeconds += deltaSeconds;
                if (ad.RemainingSeconds <= 0f)
                {
                    Showing = null;
                    _loaded = 0f;
                    _pending.Enqueue((ad.PlacementId, AdResult.Finished));
                }
            }
            else if (IsInitialized)
            {
                _loaded += deltaSeconds;
            }
        }
        while (_pending.TryDequeue(out var done))
        {
            // Listeners may unregister while being told.
            foreach (var listener in _listeners.ToArray())
                listener.OnAdResult(done.Placement, done.Result);
        }
    }

    /// <inheritdoc />
    public void AddListener(IAdResultListener listener)
    {
        if (!_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    /// <inheritdoc />
    public void RemoveListener(IAdResultListener listener) => _listeners.Remove(listener);

    private bool IsKnown(string placementId) =>
        !string.IsNullOrEmpty(placementId) && (_options.Placements.Count == 0 || _options.Placements.Contains(placementId));
}
