using System.Collections;
using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account;
using LaneSiege.Game.Content;
using LaneSiege.Game.Profile;
using LaneSiege.Services.Ads;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The offer panel of the menu: a timed free chest's ad (it starts the button's wait), the instant chest after
/// a lost match (an ad, then chest kind 8 at once), and the four card packs for diamonds. Only an ad watched to
/// its end grants anything; a skipped or failed one leaves the panel open.
/// </summary>
public sealed class AdOfferPanel : Behaviour, IAdResultListener
{
    /// <summary>The chest kind opened right after an ad.</summary>
    public const int InstantChestKind = 8;

    public static AdOfferPanel? instance
    {
        get => HostLocal<AdOfferPanel>.Value;
        set => HostLocal<AdOfferPanel>.Value = value;
    }

    /// <summary>The build settings (game ids, test flag).</summary>
    public BuildSettings Build = new();
    public Widget? AdPanel;

    /// <summary>The timed free chest buttons by index.</summary>
    public DailyReward?[] RewardB = new DailyReward?[3];

    /// <summary>The card packs by index.</summary>
    public IAPcrates?[] IAPB = new IAPcrates?[4];
    private int ChestIndex;
    public Image? RewardImage;
    public Text? ButtonT;
    public Text? DescripT;
    public Image? CrystalI;
    private string placementID = "rewardedVideo";
    private bool _IsInstant;
    public Button? ShowAdB;
    public Button? LostAdB;
    public Widget? LoseMsgPanel;
    private RoutineHandle? _AdReady;

    /// <summary>The ads service; none leaves the watch buttons disabled.</summary>
    public IRewardedAds? Ads;

    /// <summary>The signed-in player's record.</summary>
    public Func<PlayerUser?> Player = static () => null;

    /// <summary>Pays for a pack and opens it: price, card count, chest kind (the menu controller's write).</summary>
    public Action<int, int, int> BuyIAPChest = static (_, _, _) => { };

    /// <summary>The chest stage.</summary>
    public CrateOpenManager? Stage;

    /// <summary>The offer shown: 0 to 2 a free chest button, 4 to 7 a card pack.</summary>
    public int Offer => ChestIndex;

    /// <summary>Whether the offer shown is a card pack, bought with diamonds.</summary>
    public bool IsPack => ChestIndex >= 4 && !_IsInstant;

    /// <summary>Whether the instant chest offer is open.</summary>
    public bool IsInstant => _IsInstant;

    /// <summary>The placement shown.</summary>
    public string Placement => placementID;

    protected override void Awake()
    {
        if (instance is null or { IsDestroyed: true })
            instance = this;
    }

    protected override void Start()
    {
        Ads ??= GameServices.Of(Host)?.Ads;
        Ads?.Initialize(Build.IsApple ? Build.IOS_ID : Build.Android_ID, Build.IsTest);
    }

    protected override void OnDestroy()
    {
        Ads?.RemoveListener(this);
        if (instance == this)
            instance = null;
    }

    /// <summary>A tap on timed free chest button <paramref name="_index"/>: its chest when the wait is over, else the ad offer.</summary>
    public void OpenAdPanel(int _index)
    {
        var prefs = Host.Prefs;
        var ready = "ReadyToOpen" + _index.ToString(CultureInfo.InvariantCulture);
        if (prefs.GetInt(ready) == 1)
        {
            Stage?.InitChestOpening(true, _index + 8);
            prefs.DeleteKey("_timer" + _index.ToString(CultureInfo.InvariantCulture));
            prefs.SetInt(ready, 0);
            RewardB[_index]?.enableButton();
            return;
        }

        CrystalI?.SetActive(false);
        ChestIndex = _index;
        if (RewardImage is not null && RewardB[_index]?._progress is { } picture)
            RewardImage.Sprite = picture.Sprite;
        SetText(ButtonT, "Watch Ad");
        SetText(DescripT, "Free Chest");
        AdPanel?.SetActive(true);
        IsInstantChest(false);
    }

    /// <summary>Opens the instant chest offer (true), or waits for an ad for the offer shown (false).</summary>
    public void IsInstantChest(bool IsInstant)
    {
        if (LostAdB is not null)
            LostAdB.Interactable = false;
        Ads?.AddListener(this);
        _IsInstant = IsInstant;
        var waiting = IsInstant ? LostAdB : ShowAdB;
        if (waiting is not null)
            waiting.Interactable = false;
        StopRoutine(_AdReady);
        _AdReady = StartRoutine(AdReady(waiting));
        if (IsInstant)
        {
            LoseMsgPanel?.SetActive(true);
            if (ShowAdB is not null)
                ShowAdB.Interactable = false;
        }
    }

    /// <summary>A tap on card pack <paramref name="_index"/>.</summary>
    public void OpenIAP(int _index)
    {
        if (IAPB[_index] is not { } pack)
            return;
        if (ShowAdB is not null)
            ShowAdB.Interactable = pack._RCUR_price < (Player()?.rcur ?? 0);
        CrystalI?.SetActive(true);
        ChestIndex = _index + 4;
        if (RewardImage is not null)
            RewardImage.Sprite = pack._Image;
        SetText(ButtonT, pack._RCUR_price.ToString(CultureInfo.InvariantCulture));
        SetText(DescripT, "Get " + pack._Amount.ToString(CultureInfo.InvariantCulture) + " Cards");
        _IsInstant = false;
        AdPanel?.SetActive(true);
    }

    /// <summary>The offer's main button: watch the ad, or buy the pack.</summary>
    public void ReceiveReward()
    {
        if (ChestIndex <= 3)
        {
            ShowAd();
            return;
        }

        if (IAPB[ChestIndex - 4] is not { } pack || !(pack._RCUR_price < (Player()?.rcur ?? 0)))
            return;
        AdPanel?.SetActive(false);
        BuyIAPChest(pack._RCUR_price, pack._Amount, ChestIndex);
    }

    /// <summary>Shows the ad.</summary>
    public void ShowAd()
    {
        Ads?.AddListener(this);
        Ads?.Show(placementID);
    }

    /// <summary>Hides the panel and the instant offer's message and stops waiting for an ad.</summary>
    public void CloseAdPanel()
    {
        AdPanel?.SetActive(false);
        LoseMsgPanel?.SetActive(false);
        StopRoutine(_AdReady);
        _AdReady = null;
    }

    /// <summary>Waits until an ad can be shown, then enables the button that waits for it.</summary>
    public IEnumerator AdReady(Button? waiting)
    {
        while (Ads is null || !Ads.IsReady(placementID))
            yield return new WaitSeconds(0.25f);
        if (waiting is not null)
            waiting.Interactable = true;
        _AdReady = null;
    }

    /// <inheritdoc />
    public void OnAdResult(string placementId, AdResult result)
    {
        Ads?.RemoveListener(this);
        if (result != AdResult.Finished)
            return;
        CloseAdPanel();
        if (_IsInstant)
            Stage?.InitChestOpening(true, InstantChestKind);
        else if (ChestIndex is >= 0 and <= 2)
            RewardB[ChestIndex]?.rewardClicked();
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
