using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account;
using LaneSiege.Services.Ads;

namespace LaneSiege.Game.Progression;

/// <summary>
/// Plays the local rewarded ads: advances them on the frame clock and, while one runs, covers the window with
/// its "video" (a short animated scene), the seconds left until the reward and a skip button.
/// </summary>
public sealed class AdScreen : Behaviour
{
    public Widget? Root;
    public Text? CountdownT;
    public Image? Bar;
    public Button? SkipB;

    /// <summary>The moving parts of the video.</summary>
    public Widget?[] Actors = [];

    /// <summary>The local ads; other providers draw their own.</summary>
    public LocalRewardedAds? Ads;

    protected override void Start()
    {
        Ads ??= GameServices.Of(Host)?.Ads as LocalRewardedAds;
        if (SkipB is not null)
            SkipB.Clicked += () => Ads?.Skip();
    }

    protected override void Update()
    {
        if (Ads is null)
            return;
        Ads.Tick(Time.DeltaTime);
        var ad = Ads.Showing;
        Root?.SetActive(ad is not null);
        if (ad is null)
            return;
        if (CountdownT is not null)
            CountdownT.Content = "Reward in " + ad.CountdownSeconds.ToString(CultureInfo.InvariantCulture);
        if (Bar is not null)
            Bar.FillAmount = ad.Progress;
        for (var i = 0; i < Actors.Length; i++)
        {
            if (Actors[i] is not { } actor)
                continue;
            var phase = (ad.ElapsedSeconds * (0.6f + (0.25f * i))) + i;
            actor.Scale = new Vector2(1f + (0.15f * MathF.Sin(phase * 3f)), 1f + (0.15f * MathF.Sin(phase * 3f)));
            var size = actor.Layout.Size;
            var y = 120f - (i * 120f);
            actor.Layout = RectLayout.Fixed(Anchors.Center, new Vector2(MathF.Sin(phase) * 360f, y), size);
        }
    }
}
