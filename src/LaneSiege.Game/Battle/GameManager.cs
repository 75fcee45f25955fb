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
public sealed class GameManager : MatchFlow, IStreamObserved<ClockStream>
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

    /// <summary>The attacker's control panel.</summary>
    public Widget? AtkCan;

    /// <summary>Where the lane hints appear: the long and the short spawn point.</summary>
    public Transform? LongSpawn, ShortSpawn;

    /// <summary>The tutorial guide of a tutorial scene; null in a PvP match.</summary>
    public ITutorialGuide? Tutorial;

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

    protected override bool IsCoop => false;

    protected override void Start()
    {
        base.Start();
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
        base.OnDestroy();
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
            ToEveryPeer(new StartGameCall(), () => StartGame());
        }
    }

    /// <summary>Starts the match on this peer.</summary>
    [RemoteCall]
    public void StartGame(StartGameCall call = default)
    {
        BeginPlay();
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
            ToEveryPeer(new GameIsOverCall(), () => GameIsOver());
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

    /// <summary>Shows the start countdown while the clock reads exactly 200.</summary>
    public void TimerDown()
    {
        if (SecI != 200)
        {
            DisableCountDown();
            return;
        }

        ShowCountdown();
        if (MathF.Floor(StartCounter) <= 1f)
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

    ClockStream? IStreamObserved<ClockStream>.OnWriteStream() => new ClockStream(SecI);

    void IStreamObserved<ClockStream>.OnReadStream(ClockStream frame)
    {
        SecI = frame.SecI;
        SetClockText();
    }

    protected override void EndPlay()
    {
        base.EndPlay();
        AtkCan?.SetActive(false);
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
}
