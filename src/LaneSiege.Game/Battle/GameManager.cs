using System.Collections;
using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// Match flow of the PvP scene: start, the match clock with its start countdown and upgrade phase,
/// the lane hints, and the four ways a match ends. The master client alone starts the match, runs the
/// clock and ends it; the other peer follows the buffered calls and the clock stream.
/// </summary>
public sealed class GameManager : Behaviour, IStreamObserved<ClockStream>
{
    /// <summary>The live match manager of this host.</summary>
    public static GameManager? instance
    {
        get => MatchState.Current.Manager<GameManager>();
        set => MatchState.Current.SetManager(value);
    }

    /// <summary>The match this manager runs; handed over by the scene, else the host's current one.</summary>
    public MatchState? Match;

    /// <summary>The match clock in seconds.</summary>
    public int SecI
    {
        get => State.Clock.SecI;
        set => State.Clock.SecI = value;
    }

    /// <summary>Seconds the clock waits after the start before counting.</summary>
    public int WaitSec
    {
        get => State.Clock.WaitSec;
        set => State.Clock.WaitSec = value;
    }

    /// <summary>Start countdown accumulator.</summary>
    public float StartCounter = 8f;

    /// <summary>The start countdown is finished.</summary>
    public bool StartChk;

    /// <summary>Clock accumulator.</summary>
    public float Timer
    {
        get => State.Clock.Timer;
        set => State.Clock.Timer = value;
    }

    /// <summary>Clock ticks until the next lane hint.</summary>
    public int PathTrailTimer = 10;

    /// <summary>Lane hint accumulator.</summary>
    public float PathTimer;

    /// <summary>Lane hint effect.</summary>
    public Template? PathTrail;

    /// <summary>Clock display.</summary>
    public Text? Sec;

    /// <summary>Start countdown display.</summary>
    public Text? GameCountdownText;

    /// <summary>The attacker's and the defender's control panels.</summary>
    public Widget? AtkCan, DefCan;

    /// <summary>The in-match display.</summary>
    public Widget? StandUI;

    /// <summary>Waiting overlay shown until the match starts.</summary>
    public Widget? ForCanvas;

    /// <summary>Connection-lost panel.</summary>
    public Widget? LostCon;

    /// <summary>Where the lane hints appear: the long and the short spawn point.</summary>
    public Transform? LongSpawn, ShortSpawn;

    /// <summary>The match has started on this peer.</summary>
    public bool GameStarted;

    /// <summary>The match is over on this peer.</summary>
    public bool GameIsOverBool;

    /// <summary>The opponent's nickname.</summary>
    public string EnemyName = "";

    /// <summary>The tutorial guide of a tutorial scene; null in a PvP match.</summary>
    public ITutorialGuide? Tutorial;

    /// <summary>The player pressed a leave button.</summary>
    public bool LeftMatch { get; private set; }

    private NetView? _view;
    private bool _leaving;

    // Before the scene hands one over (a bare test object), the host's current match.
    private MatchState State => Match ??= MatchState.Of(Host);

    protected override void Awake()
    {
        if (!State.Claim(this))
        {
            Destroy(Object);
            return;
        }

        Host.Platform.ScreenSleepTimeout = -1;
    }

    protected override void Start()
    {
        _view = Object.GetComponent<NetView>();
        if (CheckPlayerStatus.instance != null)
        {
            CheckPlayerStatus.instance.IsCoop = false;
        }

        Host.Time.TargetFrameRate = 30;
        Net.SendRate = 120;

        // The room service dropping this peer is its own connection lost, like the internet going away.
        Net.Events.Disconnected += OnRoomDisconnected;
        if (Tutorial != null)
        {
            return;
        }

        SetClockText();
        Host.Prefs.SetInt("LocalStartGame", 1);
        AtkCan?.SetActive(State.IsAttack);
        DefCan?.SetActive(!State.IsAttack);
    }

    protected override void OnDestroy()
    {
        // The room session outlives the match scene; a handler left behind would keep every old match alive.
        Net.Events.Disconnected -= OnRoomDisconnected;
        State.Release(this);
    }

    protected override void Update()
    {
        if (!Host.Platform.InternetReachable)
        {
            OwnDisconnect();
        }

        if (!GameStarted)
        {
            return;
        }

        if (!GameIsOverBool && Net.PlayerCount == 1 && !Host.Prefs.HasKey("SStart"))
        {
            EnemyLeaved();
        }

        if (!StartChk)
        {
            TimerDown();
        }

        if (SecI <= 0)
        {
            LocalGameOver();
        }
    }

    /// <summary>On the master client, starts the match on every peer (buffered).</summary>
    public void CallStartGame()
    {
        if (Net.IsMasterClient && !GameIsOverBool && Tutorial == null)
        {
            if (_view != null)
            {
                _view.Send(new StartGameCall());
            }
            else
            {
                StartGame();
            }
        }
    }

    /// <summary>Starts the match on this peer.</summary>
    [RemoteCall]
    public void StartGame(StartGameCall call = default)
    {
        foreach (var player in Net.Players)
        {
            if (!player.IsLocal && !string.IsNullOrEmpty(player.NickName))
            {
                EnemyName = player.NickName;
            }
        }

        CameraController.instance?.PlayMusic();
        CheckPlayerStatus.instance?.StopAnnouncing();
        ForCanvas?.SetActive(false);
        if (Net.IsMasterClient)
        {
            StartRoutine(Clock());
        }

        StartRoutine(LaneHints());
        DisableCountDown();
        GameStarted = true;
    }

    /// <summary>Asks for the end of the match: the master client tells every peer (buffered).</summary>
    public void LocalGameOver()
    {
        if (Tutorial != null)
        {
            if (!GameIsOverBool)
            {
                GameIsOverBool = true;
                Tutorial.TutorialIsOver();
            }

            return;
        }

        if (Net.IsMasterClient && !GameIsOverBool)
        {
            if (_view != null)
            {
                _view.Send(new GameIsOverCall());
            }
            else
            {
                GameIsOver();
            }
        }
    }

    /// <summary>Ends the match on this peer and shows the end screen with the local result.</summary>
    [RemoteCall]
    public void GameIsOver(GameIsOverCall call = default)
    {
        if (GameIsOverBool)
        {
            return;
        }

        EndPlay();
        bool won = (!State.IsAttack && SecI <= 1) || (State.IsAttack && State.Lives <= 0);
        GameOver.instance?.LostGame(won, EnemyName);
    }

    /// <summary>The opponent left the room: the remaining player wins.</summary>
    public void EnemyLeaved()
    {
        if (GameIsOverBool)
        {
            return;
        }

        EndPlay();
        GameOver.instance?.LostGame(true, EnemyName);
    }

    /// <summary>This device lost its connection: the match ends here without a result.</summary>
    public void OwnDisconnect()
    {
        if (GameIsOverBool)
        {
            return;
        }

        LostCon?.SetActive(true);
        EndPlay();
    }

    /// <summary>Shows the start countdown while the clock reads exactly 200.</summary>
    public void TimerDown()
    {
        if (SecI != 200)
        {
            DisableCountDown();
            return;
        }

        float whole = MathF.Floor(StartCounter);
        if (GameCountdownText != null)
        {
            if (whole > 2f)
            {
                GameCountdownText.Content = string.Format(CultureInfo.InvariantCulture, "{0:0.00}", StartCounter - 2f);
            }

            if (whole <= 2f)
            {
                GameCountdownText.Content = "START";
            }
        }

        if (whole <= 1f)
        {
            HideCountdown();
        }

        StartCounter -= Time.DeltaTime;
    }

    /// <summary>Hides the start countdown once the clock has gone below 200.</summary>
    public void DisableCountDown()
    {
        if (SecI >= 200)
        {
            return;
        }

        HideCountdown();
    }

    /// <summary>Leave button: disconnect from the room service, then load the menu.</summary>
    public void Menu()
    {
        _leaving = true;
        Net.Disconnect();
        StartRoutine(LoadMenuWhenDisconnected());
    }

    /// <summary>Leave button of the connection-lost panel: load the menu at once.</summary>
    public void DisconnectLeave() => LoadMenu();

    ClockStream? IStreamObserved<ClockStream>.OnWriteStream() => new ClockStream(SecI);

    void IStreamObserved<ClockStream>.OnReadStream(ClockStream frame)
    {
        SecI = frame.SecI;
        SetClockText();
    }

    private void OnRoomDisconnected(LaneSiege.Contract.Rooms.RoomError error)
    {
        if (!_leaving)
        {
            OwnDisconnect();
        }
    }

    private void EndPlay()
    {
        GameIsOverBool = true;
        CameraController.instance?.MuteMusic();
        StandUI?.SetActive(false);
        TurretManager.instance?.HideMenusForGameOver();
        AtkCan?.SetActive(false);
        DefCan?.SetActive(false);
    }

    private void HideCountdown()
    {
        if (GameCountdownText != null)
        {
            GameCountdownText.Content = "";
            GameCountdownText.SetActive(false);
        }

        StartChk = true;
    }

    private void SetClockText()
    {
        if (Sec != null)
        {
            Sec.Content = SecI.ToString(CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator Clock()
    {
        var clock = State.Clock;
        while (!clock.IsOver)
        {
            var tick = clock.Step(Time.DeltaTime);
            if (tick == ClockTick.CountedInUpgradePhase)
            {
                SpawnerStats.EnableUpgrade();
            }

            if (tick is ClockTick.Counted or ClockTick.CountedInUpgradePhase)
            {
                SetClockText();
            }

            yield return null;
        }
    }

    private IEnumerator LaneHints()
    {
        while (SecI > 0)
        {
            if (PathTimer > 1f)
            {
                PathTimer = 0f;
                if (PathTrailTimer == 1)
                {
                    ShowLaneHint(LongSpawn, true, 9f);
                    ShowLaneHint(ShortSpawn, false, 4.5f);
                    PathTrailTimer = 30;
                }

                PathTrailTimer--;
            }

            PathTimer += Time.DeltaTime;
            yield return null;
        }
    }

    private void ShowLaneHint(Transform? at, bool isTop, float life)
    {
        if (PathTrail == null || at == null)
        {
            return;
        }

        SceneObject hint = Instantiate(PathTrail, at.Position, Quaternion.Identity);
        hint.GetComponent<Animator>()?.SetBool("IsTop", isTop);
        Destroy(hint, life);
    }

    private IEnumerator LoadMenuWhenDisconnected()
    {
        while (Net.IsConnected)
        {
            yield return null;
        }

        LoadMenu();
    }

    private void LoadMenu()
    {
        LeftMatch = true;

        // A match opened straight from the desktop program has no menu scene to go back to.
        if (Host.Scenes.GetBuildIndex("Menu") >= 0)
        {
            Host.Scenes.LoadScene("Menu");
        }
    }
}
