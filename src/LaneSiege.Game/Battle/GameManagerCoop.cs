using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;
using LaneSiege.Services.Rooms;

namespace LaneSiege.Game.Battle;

/// <summary>
/// Match flow of the coop scene: start, the start countdown, the wave number and the end. The master client
/// alone starts the match, ends the countdown, sends the waves and ends the match; the other peer follows
/// the buffered calls and the wave stream. When the host leaves, the remaining player becomes master and
/// the waves go on from it.
/// </summary>
public sealed class GameManagerCoop : MatchFlow, IStreamObserved<WaveStream>
{
    /// <summary>The live coop match manager of this host.</summary>
    public static GameManagerCoop? instance
    {
        get => HostLocal<GameManagerCoop>.Value;
        set => HostLocal<GameManagerCoop>.Value = value;
    }

    /// <summary>Shows <see cref="WaveI"/>.</summary>
    public Text? Wave;

    /// <summary>The current wave, 1 to 40; 0 before the first.</summary>
    public int WaveI;

    /// <summary>Shows the partner's nickname.</summary>
    public Text? friendName;

    /// <summary>Shown, with its animation, when the partner leaves.</summary>
    public Widget? LeftPanel;
    public Animator? LeftPanelAnim;
    public bool FriendLeft;

    private bool _countdownSent;

    protected override void Awake()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            Destroy(Object);
            return;
        }

        instance = this;
        Host.Platform.ScreenSleepTimeout = -1;
    }

    protected override bool IsCoop => true;

    protected override void Start()
    {
        base.Start();
        Net.Events.MasterClientSwitched += OnMasterClientSwitched;
        WaveI = 0;
        ShowWave();
        DefCan?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Net.Events.MasterClientSwitched -= OnMasterClientSwitched;
        if (instance == this)
        {
            instance = null;
        }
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

        if (!FriendLeft && !GameIsOverBool && Net.IsConnected && Net.PlayerCount == 1)
        {
            EnemyLeaved();
        }

        if (!StartChk)
        {
            TimerDown();
        }
    }

    /// <summary>On the master client, starts the match on every peer (buffered).</summary>
    public void CallStartGame()
    {
        if (!Net.IsMasterClient || GameIsOverBool)
        {
            return;
        }

        ToEveryPeer(new StartGameCall(), () => StartGame());
    }

    /// <summary>Starts the match on this peer.</summary>
    [RemoteCall]
    public void StartGame(StartGameCall call = default)
    {
        if (GameStarted)
        {
            return;
        }

        BeginPlay();
        if (friendName != null)
        {
            friendName.Content = EnemyName;
        }

        GameStarted = true;
    }

    /// <summary>The start countdown, while no wave has begun: 6.00 down to 1.00, two seconds of "START", then the first wave.</summary>
    public void TimerDown()
    {
        if (WaveI != 0)
        {
            return;
        }

        ShowCountdown();
        if (MathF.Floor(StartCounter) < 1f && Net.IsMasterClient && !_countdownSent)
        {
            _countdownSent = true;
            ToEveryPeer(new DisableCountDownCall(), () => DisableCountDown());
        }

        StartCounter -= Time.DeltaTime;
    }

    /// <summary>The countdown is over on every peer: wave units come at level 6, and the first wave starts.</summary>
    [RemoteCall]
    public void DisableCountDown(DisableCountDownCall call = default)
    {
        if (StartChk)
        {
            return;
        }

        if (SpawnerStats.instance is { } spawner)
        {
            spawner.UnitLvl = [.. Enumerable.Repeat(CoopWaves.UnitLevel, 6)];
        }

        HideCountdown();
        WaveUp();
    }

    /// <summary>The next wave, or the end once wave 40 is cleared.</summary>
    public void WaveUp()
    {
        if (WaveI >= CoopWaves.WaveCount)
        {
            LocalGameOver();
            return;
        }

        WaveI++;
        ShowWave();
        SpawnManagerCoop.instance?.Spawn();
    }

    /// <summary>Asks for the end of the match: the master client tells every peer (buffered).</summary>
    public void LocalGameOver()
    {
        if (!Net.IsMasterClient || GameIsOverBool)
        {
            return;
        }

        ToEveryPeer(new GameIsOverCall(), () => GameIsOver());
    }

    /// <summary>Ends the match on this peer and shows the coop end screen with the waves reached.</summary>
    [RemoteCall]
    public void GameIsOver(GameIsOverCall call = default)
    {
        if (GameIsOverBool)
        {
            return;
        }

        EndPlay();
        GameOver.instance?.LostGame(WaveI, EnemyName);
    }

    /// <summary>The partner left: the panel shows once and the match goes on.</summary>
    public void EnemyLeaved()
    {
        FriendLeft = true;
        LeftPanel?.SetActive(true);
        LeftPanelAnim?.Play("Init");
    }

    WaveStream? IStreamObserved<WaveStream>.OnWriteStream() => new WaveStream(WaveI);

    void IStreamObserved<WaveStream>.OnReadStream(WaveStream frame)
    {
        WaveI = frame.WaveI;
        ShowWave();
    }

    // The host left mid-match: this peer is master now and sends the waves from here on.
    private void OnMasterClientSwitched(RoomPlayer master)
    {
        if (GameIsOverBool || !Net.IsMasterClient || !StartChk)
        {
            return;
        }

        SpawnManagerCoop.instance?.TakeOver(WaveI);
    }

    private void ShowWave()
    {
        if (Wave != null)
        {
            Wave.Content = WaveI.ToString(CultureInfo.InvariantCulture);
        }
    }
}
