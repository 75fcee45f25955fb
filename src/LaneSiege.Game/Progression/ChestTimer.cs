using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The unlock timer of one chest in a slot. One chest unlocks at a time: the shared keys hold which slot,
/// its web start time and date, and whether it is ready; the other chests stay locked meanwhile.
/// </summary>
public sealed class ChestTimer : WebTimer
{
    /// <summary>Start time of day of the chest that unlocks; empty when none does.</summary>
    public string Timer = "_SingleT";

    /// <summary>Date number of that start.</summary>
    public string Date = "_SingleD";

    /// <summary>Slot of the chest that unlocks.</summary>
    public string ChestClicked = "ChestClickedIndex";

    /// <summary>1 when that chest is ready.</summary>
    public string ReadyOpen = "ReadyToOpen";

    /// <summary>The label of a chest that can be tapped.</summary>
    public const string ClaimLabel = "CLAIM";

    public int PlaceIndex;
    public int RewardToEarn;
    public int ChestIndex;

    /// <summary>The slots that hold this chest.</summary>
    public UserChest? Slots;

    protected override string TimerKey => Timer;

    protected override string DateKey => Date;

    protected override bool WithHours => true;

    /// <summary>Whether this chest is the one unlocking and ready to open.</summary>
    public bool IsReady => Host.Prefs.GetInt(ReadyOpen) == 1 && Host.Prefs.GetInt(ChestClicked, -1) == PlaceIndex && Host.Prefs.GetString(Timer).Length > 0;

    /// <summary>Whether this chest is the one unlocking (or ready).</summary>
    public bool IsUnlocking => Host.Prefs.GetString(Timer).Length > 0 && Host.Prefs.GetInt(ChestClicked, -1) == PlaceIndex;

    /// <summary>Set-up when the chest is placed in its slot.</summary>
    public void Call(int _ChestIndex, int _PlaceIndex, int _Hour, int _Min, int _Sec, Button _timerB, Image progress, Text _TimeLeft, int _Rewards, ColorBlock _ActiveC, ColorBlock _Disable)
    {
        ChestIndex = _ChestIndex;
        PlaceIndex = _PlaceIndex;
        hours = _Hour;
        minutes = _Min;
        seconds = _Sec;
        timerButton = _timerB;
        _progress = progress;
        TimeLeft = _TimeLeft;
        RewardToEarn = _Rewards;
        var prefs = Host.Prefs;
        if (prefs.GetString(Timer).Length == 0)
        {
            enableButton();
            return;
        }

        disableButton();
        _timerB.Colors = _Disable;
        if (prefs.GetInt(ChestClicked, -1) == PlaceIndex)
        {
            _timerB.Colors = _ActiveC;
            StartRoutine(CheckTime());
        }
    }

    /// <summary>A tap on the chest.</summary>
    public void rewardClicked() => claimReward(0);

    /// <summary>A locked chest shows its info panel; the ready one opens.</summary>
    public void claimReward(int x)
    {
        _ = x;
        var prefs = Host.Prefs;
        if (prefs.GetInt(ReadyOpen) != 1)
        {
            Slots?.OpenImagePanel(this);
            return;
        }

        prefs.DeleteKey(ChestClicked);
        prefs.DeleteKey(Timer);
        prefs.DeleteKey(Date);
        prefs.DeleteKey(ReadyOpen);
        Slots?.OpenChest(PlaceIndex, ChestIndex);
    }

    /// <summary>Starts unlocking this chest (from the info panel).</summary>
    public void StartOpen()
    {
        var prefs = Host.Prefs;
        prefs.SetString(Timer, StandyBy);
        prefs.SetInt(ChestClicked, PlaceIndex);
        prefs.SetInt(ReadyOpen, 0);
        Slots?.DisableButton(PlaceIndex);
        StartRoutine(CheckTime());
    }

    /// <summary>Interactable; "CLAIM" on the chest that is ready, the unlock time on a locked one.</summary>
    public override void enableButton()
    {
        if (timerButton is not null)
            timerButton.Interactable = true;
        SetLabel(Host.Prefs.GetInt(ReadyOpen) == 1 && IsUnlocking ? ClaimLabel : UserChest.DurationText(Duration));
    }

    protected override void OnComplete() => Host.Prefs.SetInt(ReadyOpen, 1);

    // A chest started on an earlier web date is always ready.
    protected override void OnEarlierDay()
    {
        Host.Prefs.SetInt(ReadyOpen, 1);
        _timerComplete = true;
        _timerIsReady = false;
        setProgressWhereWeLeftOff(1f);
        enableButton();
    }
}
