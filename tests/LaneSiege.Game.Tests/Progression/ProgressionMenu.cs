/*
 * Runs the real menu scene without a display, for tests of chests, decks, timers and ads. The
 * constructor builds the host, prepares preferences, loads the scene, connects local ads and
 * finally applies the profile, and that order matters because later steps use instances created by
 * earlier ones. Tests then act through the exposed panels and move time with the stepping helpers
 * at 30 frames per second. Web requests never leave the process: Fetch answers them from
 * WebAnswer.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Progression;
using LaneSiege.Game.Scenes;
using LaneSiege.Services.Ads;
using LaneSiege.Tests.Shared;

namespace LaneSiege.Game.Tests.Progression;

/// <summary>A headless menu with a profile record, whose time endpoint answers <see cref="WebAnswer"/> (null = no network).</summary>
internal sealed class ProgressionMenu : IDisposable
{
    private readonly string? _prefsPath;

    public ProgressionMenu(PlayerUser? record = null, string? prefsPath = null, Action<PreferenceStore>? before = null)
    {
        _prefsPath = prefsPath;
        Record = record ?? new PlayerUser { username = "Annie" };
        Host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f, WebFetcher = Fetch, PreferencesPath = prefsPath });
        // An error raised in a hook becomes an exception with the cause kept inside, so it is not
        // passed over silently.
        Host.Error += e => throw new InvalidOperationException("hook failed", e);
        Host.MakeCurrent();
        Host.Prefs.SetInt("SawTut", 0);
        // Runs after the SawTut default and before the scene loads, so a test can override that
        // value and the menu starts with the stored state it wants.
        before?.Invoke(Host.Prefs);
        GameScenes.RegisterAll(Host);
        Host.Scenes.LoadScene(MenuScene.BuildIndex);
        Host.Step(2);
        // The static instance is read only after the scene has loaded and been stepped; the ad and
        // profile wiring below depends on it.
        Menu = NetworkManagerConnection.instance!;
        Ads = new LocalRewardedAds(new LocalAdOptions { LoadSeconds = 1f, AdSeconds = 5f });
        Ads.Initialize("test", true);
        // The ad screen and the offer panel must share one ad service, or a test would control the
        // ads of only one of them.
        Host.FindComponent<AdScreen>()!.Ads = Ads;
        Offer.Ads = Ads;
        Menu.UseProfile(Record);
        Host.Step(2);
    }

    public GameHost Host { get; }

    public PlayerUser Record { get; }

    public NetworkManagerConnection Menu { get; }

    public LocalRewardedAds Ads { get; }

    /// <summary>What the time endpoint answers; null fails the request.</summary>
    public string? WebAnswer { get; set; } = "2026-12-24/10:00:00";

    public UserChest Slots => UserChest.instance!;

    public CrateOpenManager Stage => CrateOpenManager.instance!;

    public AdOfferPanel Offer => AdOfferPanel.instance!;

    public CrateTriggerScript Trigger => Stage.CrateTrigScript!;

    public RewardPanel Rewards => Trigger.Object.GetComponent<RewardPanel>()!;

    public int TimeFetches => TimeManager.sharedInstance!.Fetches;

    /// <summary>Steps until a condition holds (at most a minute of game time).</summary>
    public void StepUntil(Func<bool> done) => Poll.Frames(Host, done, 60, yieldEachFrame: true);

    /// <summary>Steps until the web time was fetched once more.</summary>
    public void StepUntilFetched()
    {
        // The count is taken first, so an earlier fetch does not satisfy the wait. Waiting for the
        // timers to stop checking as well lets the answer be processed before the test goes on.
        var before = TimeFetches;
        StepUntil(() => TimeFetches > before && !AnyChecking());
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the asked time passes: 0.05 seconds is 1.5 frames and
    /// steps 2.
    /// </summary>
    public void Seconds(float seconds) => Host.Step((int)Math.Ceiling(seconds * 30f));

    public void Dispose()
    {
        Host.Prefs.Save();
        _ = _prefsPath;
    }

    private bool AnyChecking()
    {
        var timers = new List<WebTimer>();
        Host.FindComponents(timers);
        return timers.Any(t => t.IsChecking);
    }

    /// <summary>
    /// WebAnswer is read at each request, so a test can change it between fetches. Both results are
    /// already completed tasks, which keeps real network delays out of the frame count.
    /// </summary>
    private Task<string> Fetch(string url, CancellationToken token) =>
        WebAnswer is { } answer ? Task.FromResult(answer) : Task.FromException<string>(new HttpRequestException("no network"));
}
