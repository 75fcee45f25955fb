using System.Collections;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Progression;

/// <summary>
/// A wait measured against web time and kept in the preference store, so that it survives restarts: the
/// start is the web time of day and date at which it began; between checks a countdown runs on the frame
/// clock, and only a check against web time decides that the wait is over.
/// </summary>
public abstract class WebTimer : Behaviour
{
    /// <summary>Marker of a wait requested but not yet started: it starts once the web time is known.</summary>
    public const string StandyBy = "Standby";

    public Button? timerButton;

    /// <summary>The picture whose fill shows the progress.</summary>
    public Image? _progress;

    /// <summary>The countdown label.</summary>
    public Text? TimeLeft;

    /// <summary>The wait.</summary>
    public int hours, minutes, seconds;

    public bool _timerComplete;
    public bool _timerIsReady;
    public TimeSpan _startTime;
    public TimeSpan _endTime;
    public TimeSpan _remainingTime;
    public float _value = 1f;
    public double _LeftSeconds;

    /// <summary>Seconds between two checks against web time while a countdown runs (the web clock may run at another pace than the frames).</summary>
    public float ResyncSeconds = 15f;

    private float _sinceCheck;

    /// <summary>Preference key of the start time of day (or <see cref="StandyBy"/>).</summary>
    protected abstract string TimerKey { get; }

    /// <summary>Preference key of the start date number.</summary>
    protected abstract string DateKey { get; }

    /// <summary>Whether the countdown shows hours.</summary>
    protected abstract bool WithHours { get; }

    /// <summary>The wait as a span.</summary>
    public TimeSpan Duration => new(hours, minutes, seconds);

    /// <summary>Whether a check against web time is under way.</summary>
    public bool IsChecking { get; private set; }

    /// <summary>Interactable and labelled for a tap.</summary>
    public abstract void enableButton();

    /// <summary>Not interactable, label empty.</summary>
    public virtual void disableButton()
    {
        if (timerButton is not null)
            timerButton.Interactable = false;
        SetLabel("");
    }

    /// <summary>Asks for the web time, then acts on it.</summary>
    public IEnumerator CheckTime()
    {
        IsChecking = true;
        disableButton();
        if (TimeManager.sharedInstance is { IsDestroyed: false } clock)
        {
            var fetch = clock.getTime();
            while (fetch.MoveNext())
                yield return fetch.Current;
            updateTime();
        }

        IsChecking = false;
    }

    /// <summary>Starts a new check (once the countdown has run out).</summary>
    public void validateTime() => StartRoutine(CheckTime());

    /// <summary>Acts on the web time just fetched: starts a requested wait, resumes a running one, or finds it over.</summary>
    public void updateTime()
    {
        if (TimeManager.sharedInstance?.Current is not { } now)
            return;
        var prefs = Host.Prefs;
        var timer = prefs.GetString(TimerKey);
        if (timer == StandyBy)
        {
            prefs.SetString(TimerKey, Format(now.TimeOfDay));
            prefs.SetInt(DateKey, now.DateNumber);
            _configTimerSettings(now);
        }
        else if (timer.Length > 0)
        {
            var started = prefs.GetInt(DateKey);
            if (started < now.DateNumber)
                OnEarlierDay();
            else if (started == now.DateNumber)
                _configTimerSettings(now);
        }
    }

    /// <summary>Where the wait stands at <paramref name="now"/>.</summary>
    public void _configTimerSettings(WebTime now)
    {
        if (!WebTime.TryTimeOfDay(Host.Prefs.GetString(TimerKey), out var start))
            return;
        _startTime = start;
        _endTime = Duration;
        var p = TimerProgress.At(start, Duration, now.TimeOfDay);
        _LeftSeconds = p.LeftSeconds;
        _remainingTime = TimeSpan.FromSeconds(p.LeftSeconds);
        setProgressWhereWeLeftOff(p.Value);
        if (p.Complete)
        {
            OnComplete();
            _timerComplete = true;
            _timerIsReady = false;
            enableButton();
        }
        else
        {
            _timerComplete = false;
            disableButton();
            _timerIsReady = true;
        }
    }

    /// <summary>Shows the progress picture's fill.</summary>
    public void setProgressWhereWeLeftOff(float value)
    {
        _value = value;
        if (_progress is not null)
            _progress.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    protected override void Update()
    {
        if (!_timerIsReady || _timerComplete || Host.Prefs.GetString(TimerKey).Length == 0)
            return;
        var dt = Time.DeltaTime;
        _sinceCheck += dt;
        if (_sinceCheck >= ResyncSeconds && !IsChecking)
        {
            _sinceCheck = 0f;
            validateTime();
        }

        _LeftSeconds -= dt;
        SetLabel(TimerProgress.Format(_LeftSeconds, WithHours));
        var total = Duration.TotalSeconds;
        setProgressWhereWeLeftOff(total > 0 ? _value + (float)(dt / total) : 1f);
        if (_value >= 1f)
        {
            // The frame clock only says when to ask: web time decides that the wait is over.
            _timerComplete = true;
            _timerIsReady = false;
            validateTime();
        }
    }

    /// <summary>The wait is over by web time.</summary>
    protected abstract void OnComplete();

    /// <summary>The wait began on an earlier web date.</summary>
    protected abstract void OnEarlierDay();

    protected void SetLabel(string text)
    {
        if (TimeLeft is not null)
            TimeLeft.Content = text;
    }

    private static string Format(TimeSpan t) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
}
