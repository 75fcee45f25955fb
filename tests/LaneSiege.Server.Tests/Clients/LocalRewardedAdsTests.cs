/*
 * Drives LocalRewardedAds by hand: time moves through Tick, so loads and ads lasting seconds are
 * played out without waiting. Ready returns a service whose load time has passed, with a Recorder
 * that keeps the results in order. The tests follow a placement from loading through showing to
 * its result, Finished, Skipped or Failed, and on to the next load.
 */
using LaneSiege.Services.Ads;

namespace LaneSiege.Server.Tests.Clients;

public class LocalRewardedAdsTests
{
    private sealed class Recorder : IAdResultListener
    {
        public List<(string, AdResult)> Results { get; } = [];

        public void OnAdResult(string placementId, AdResult result) => Results.Add((placementId, result));
    }

    private static (LocalRewardedAds Ads, Recorder Listener) Ready()
    {
        var ads = new LocalRewardedAds(new LocalAdOptions { LoadSeconds = 1f, AdSeconds = 3f });
        var listener = new Recorder();
        ads.AddListener(listener);
        ads.Initialize("game", testMode: true);
        // Eleven ticks of 0.1 s make about 1.1 s, clearly past the 1 s load; ten would depend on
        // float rounding.
        for (var i = 0; i < 11; i++)
            ads.Tick(0.1f);
        return (ads, listener);
    }

    [Fact]
    public void Not_ready_until_initialised_and_loaded()
    {
        var ads = new LocalRewardedAds(new LocalAdOptions { LoadSeconds = 1f });
        Assert.False(ads.IsReady("rewardedVideo"));
        ads.Initialize("game", false);
        ads.Tick(0.5f);
        Assert.False(ads.IsReady("rewardedVideo"));
        ads.Tick(0.6f);
        Assert.True(ads.IsReady("rewardedVideo"));
        Assert.False(ads.IsReady(""));
    }

    [Fact]
    public void Watched_to_the_end_reports_finished_once_and_reloads()
    {
        var (ads, listener) = Ready();
        ads.Show("rewardedVideo");
        Assert.NotNull(ads.Showing);
        Assert.False(ads.IsReady("rewardedVideo"));

        // After 1 s of the 3 s ad the countdown reads 2, and the next 2.5 s carry it past the end.
        // Loading again takes another 1 s, covered by the final 1.1 s tick.
        ads.Tick(1f);
        Assert.Equal(2, ads.Showing!.CountdownSeconds);
        Assert.Empty(listener.Results);
        ads.Tick(2.5f);

        Assert.Null(ads.Showing);
        Assert.Equal([("rewardedVideo", AdResult.Finished)], listener.Results);
        Assert.False(ads.IsReady("rewardedVideo"));
        ads.Tick(1.1f);
        Assert.True(ads.IsReady("rewardedVideo"));
    }

    [Fact]
    public void Closed_early_reports_skipped()
    {
        var (ads, listener) = Ready();
        ads.Show("rewardedVideo");
        ads.Tick(1f);
        ads.Skip();
        ads.Tick(0f);

        Assert.Equal([("rewardedVideo", AdResult.Skipped)], listener.Results);
    }

    [Fact]
    public void Showing_when_not_ready_reports_failed_and_a_listener_may_leave_while_told()
    {
        // Initialize is never called, so showing fails. The listener removes itself inside the
        // first callback, which must not upset the notification, and the second failure no longer
        // reaches it: Calls stays 1.
        var ads = new LocalRewardedAds();
        var leaving = new LeavingListener(ads);
        ads.AddListener(leaving);
        ads.Show("rewardedVideo");
        ads.Tick(0.1f);
        ads.Show("rewardedVideo");
        ads.Tick(0.1f);

        Assert.Equal(1, leaving.Calls);
    }

    private sealed class LeavingListener(IRewardedAds ads) : IAdResultListener
    {
        public int Calls { get; private set; }

        public void OnAdResult(string placementId, AdResult result)
        {
            Assert.Equal(AdResult.Failed, result);
            Calls++;
            ads.RemoveListener(this);
        }
    }
}
