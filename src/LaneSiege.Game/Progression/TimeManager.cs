using System.Collections;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Web;
using LaneSiege.Game.Account;

namespace LaneSiege.Game.Progression;

/// <summary>
/// Fetches the web date and time of day that the menu's timers measure against. Each fetch overwrites the
/// shared answer when it completes; an answer of another form (no network, an error page) leaves no web
/// time, and the timers that wait for it stay as they are.
/// </summary>
public sealed class TimeManager : Behaviour
{
    /// <summary>The time endpoint; the connected server's unless the settings name another.</summary>
    public string _url = "http://127.0.0.1:5480/time";

    /// <summary>Body of the last response.</summary>
    public string _timeData = "";

    /// <summary>Time part of the last response.</summary>
    public string _currentTime = "";

    /// <summary>Date part of the last response.</summary>
    public string _currentDate = "";

    /// <summary>The instance the timers use: the newest one replaces one that is no longer alive.</summary>
    public static TimeManager? sharedInstance
    {
        get => HostLocal<TimeManager>.Value;
        set => HostLocal<TimeManager>.Value = value;
    }

    /// <summary>The last web time received, or null when the last answer was none.</summary>
    public WebTime? Current { get; private set; }

    /// <summary>Fetches completed so far (tests wait for the next one).</summary>
    public int Fetches { get; private set; }

    protected override void Awake()
    {
        if (sharedInstance is null or { IsDestroyed: true })
            sharedInstance = this;
        if (GameServices.Of(Host)?.Settings.TimeEndpoint is { Length: > 0 } url)
            _url = url;
    }

    protected override void Start() => StartRoutine(getTime());

    protected override void OnDestroy()
    {
        if (sharedInstance == this)
            sharedInstance = null;
    }

    /// <summary>Fetches the web time; other step routines wait for it to finish.</summary>
    public IEnumerator getTime()
    {
        WebRequest request = Host.Web.Get(_url);
        yield return request;
        _timeData = request.Text;
        var parts = _timeData.Split('/');
        _currentDate = parts[0];
        _currentTime = parts.Length > 1 ? parts[1] : "";
        Current = WebTime.TryParse(_timeData, out var time) ? time : null;
        Fetches++;
    }

    /// <summary>The date number of the last answer (0 when it had none).</summary>
    public int getCurrentDateNow() => WebTime.TryDateNumber(_currentDate, out var n) ? n : 0;

    /// <summary>The time of day as received.</summary>
    public string getCurrentTimeNow() => _currentTime;
}
