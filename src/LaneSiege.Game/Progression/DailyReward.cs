using System.Globalization;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Content;

namespace LaneSiege.Game.Progression;

/// <summary>
/// One timed free chest button. Its cycle: "CLAIM REWARD" → the ad offer → an ad watched to its end starts the
/// wait (button disabled, countdown) → "CLAIM REWARD" → a tap opens free chest kind <see cref="Index"/> + 8 →
/// the next tap offers the ad again. Its keys are its own.
/// </summary>
public sealed class DailyReward : WebTimer
{
    /// <summary>The label of a button that can be tapped.</summary>
    public const string ClaimLabel = "CLAIM REWARD";

    /// <summary>The button's number 0 to 2.</summary>
    public int Index;

    /// <summary>Preference key of the start date; any distinct name.</summary>
    public string Date = "_date0";

    /// <summary>Preference key of the start time; must be "_timer" followed by <see cref="Index"/>.</summary>
    public string Timer = "_timer0";

    /// <summary>"CLAIM REWARD" or empty.</summary>
    public Text? timeLabel;

    public TimeType TimeType = TimeType.Small;

    protected override string TimerKey => Timer;

    protected override string DateKey => Date;

    protected override bool WithHours => TimeType == TimeType.Big;

    /// <summary>Preference key of the ready flag: "ReadyToOpen" followed by the index.</summary>
    public string ReadyKey => "ReadyToOpen" + Index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a tap opens the free chest now.</summary>
    public bool IsClaimable => Host.Prefs.GetInt(ReadyKey) == 1 && (timerButton?.Interactable ?? false);

    /// <summary>Sets the button's number and its keys from it.</summary>
    public void Configure(int index)
    {
        Index = index;
        Timer = "_timer" + index.ToString(CultureInfo.InvariantCulture);
        Date = "_date" + index.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        if (Host.Prefs.GetString(Timer).Length == 0)
        {
            enableButton();
            return;
        }

        disableButton();
        StartRoutine(CheckTime());
    }

    public override void enableButton()
    {
        if (timerButton is not null)
            timerButton.Interactable = true;
        if (timeLabel is not null)
            timeLabel.Content = ClaimLabel;
        SetLabel("");
    }

    public override void disableButton()
    {
        base.disableButton();
        if (timeLabel is not null)
            timeLabel.Content = "";
    }

    /// <summary>An ad on this button was watched to its end (called by the ad offer).</summary>
    public void rewardClicked() => claimReward(0);

    /// <summary>Flips the ready flag, then starts the wait once the web time is known.</summary>
    public void claimReward(int x)
    {
        _ = x;
        var prefs = Host.Prefs;
        if (prefs.GetInt(ReadyKey) == 1)
        {
            prefs.DeleteKey(Timer);
            prefs.SetInt(ReadyKey, 0);
        }
        else
        {
            prefs.SetInt(ReadyKey, 1);
        }

        prefs.SetString(Timer, StandyBy);
        if (timeLabel is not null)
            timeLabel.Content = "";
        StartRoutine(CheckTime());
    }

    protected override void OnComplete() => Host.Prefs.SetInt(ReadyKey, 1);

    protected override void OnEarlierDay()
    {
        _timerComplete = true;
        _timerIsReady = false;
        setProgressWhereWeLeftOff(1f);
        enableButton();
    }
}
