using System.Collections;
using System.Globalization;
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// What the PvP and the coop match flows share: the start countdown's display, the in-match panels, the
/// start and the end of play on this peer, a lost connection, and the two ways back to the menu. The master
/// client sends the start and the end to every peer; the kind of match decides what they mean.
/// </summary>
public abstract class MatchFlow : Behaviour
{
    /// <summary>Start countdown display.</summary>
    public Text? GameCountdownText;

    /// <summary>Start countdown accumulator.</summary>
    public float StartCounter = 8f;

    /// <summary>The start countdown is finished.</summary>
    public bool StartChk;

    /// <summary>The match has started on this peer.</summary>
    public bool GameStarted;

    /// <summary>The match is over on this peer.</summary>
    public bool GameIsOverBool;

    /// <summary>The other player's nickname.</summary>
    public string EnemyName = "";

    /// <summary>The defender's control panel.</summary>
    public Widget? DefCan;

    /// <summary>The in-match display.</summary>
    public Widget? StandUI;

    /// <summary>Waiting overlay shown until the match starts.</summary>
    public Widget? ForCanvas;

    /// <summary>Connection-lost panel.</summary>
    public Widget? LostCon;

    /// <summary>The player pressed a leave button.</summary>
    public bool LeftMatch { get; private set; }

    private bool _leaving;

    /// <summary>The match object's view; a bare test object has none and runs its calls here.</summary>
    protected NetView? View { get; private set; }

    /// <summary>Whether this is a coop match.</summary>
    protected abstract bool IsCoop { get; }

    protected override void Start()
    {
        View = Object.GetComponent<NetView>();
        if (CheckPlayerStatus.instance != null)
        {
            CheckPlayerStatus.instance.IsCoop = IsCoop;
        }

        Host.Time.TargetFrameRate = 30;
        Net.SendRate = 120;

        // The room service dropping this peer is its own connection lost, like the internet going away.
        Net.Events.Disconnected += OnRoomDisconnected;
    }

    protected override void OnDestroy()
    {
        // The room session outlives the match scene; a handler left behind would keep every old match alive.
        Net.Events.Disconnected -= OnRoomDisconnected;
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

    /// <summary>Leave button: disconnect from the room service, then load the menu.</summary>
    public void Menu()
    {
        _leaving = true;
        Net.Disconnect();
        StartRoutine(LoadMenuWhenDisconnected());
    }

    /// <summary>Leave button of the connection-lost panel: load the menu at once.</summary>
    public void DisconnectLeave() => LoadMenu();

    /// <summary>Sends <paramref name="call"/> to every peer through the match's view, or without a view runs <paramref name="here"/>.</summary>
    protected void ToEveryPeer<T>(T call, Action here) where T : IRemoteCall<T>
    {
        if (View != null)
        {
            View.Send(call);
        }
        else
        {
            here();
        }
    }

    /// <summary>The match begins on this peer: the other player's name, the match music, no more waiting overlay.</summary>
    protected void BeginPlay()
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
    }

    /// <summary>Play stops on this peer: no music, no in-match display, menus and controls closed.</summary>
    protected virtual void EndPlay()
    {
        GameIsOverBool = true;
        CameraController.instance?.MuteMusic();
        StandUI?.SetActive(false);
        TurretManager.instance?.HideMenusForGameOver();
        DefCan?.SetActive(false);
    }

    /// <summary>The start countdown's text: the seconds left while more than two remain, then "START".</summary>
    protected void ShowCountdown()
    {
        if (GameCountdownText == null)
        {
            return;
        }

        float whole = MathF.Floor(StartCounter);
        if (whole > 2f)
        {
            GameCountdownText.Content = string.Format(CultureInfo.InvariantCulture, "{0:0.00}", StartCounter - 2f);
        }
        else if (whole >= 1f)
        {
            GameCountdownText.Content = "START";
        }
    }

    /// <summary>The start countdown is over: its text goes.</summary>
    protected void HideCountdown()
    {
        if (GameCountdownText != null)
        {
            GameCountdownText.Content = "";
            GameCountdownText.SetActive(false);
        }

        StartChk = true;
    }

    private void OnRoomDisconnected(RoomError error)
    {
        if (!_leaving)
        {
            OwnDisconnect();
        }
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
