using System.Collections;
using LaneSiege.Engine.Timing;
using LaneSiege.Game.Battle.Protocol;
using LaneSiege.Networking;

namespace LaneSiege.Game.Battle;

/// <summary>
/// Ready handshake of a match scene: each peer announces itself about once a second with its six unit
/// levels until the match starts; the master client starts the match once both sides are ready.
/// </summary>
public sealed class CheckPlayerStatus : MatchManager<CheckPlayerStatus>, IStreamObserved<ReadyStream>
{
    /// <summary>True when a handshake exists and both sides are ready.</summary>
    public static bool BothReady => instance is { ATKisReady: true, DEFisReady: true };

    /// <summary>The attacker has announced itself.</summary>
    public bool ATKisReady;

    /// <summary>The defender has announced itself.</summary>
    public bool DEFisReady;

    /// <summary>The local player's own defender unit levels.</summary>
    public int[] OwnTurretLvL = new int[6];

    /// <summary>This is the coop match.</summary>
    public bool IsCoop;

    /// <summary>Announcements left to send.</summary>
    public int Sec = 30;

    /// <summary>Announcement accumulator.</summary>
    public float Timer;

    /// <summary>The master client has started the match.</summary>
    public bool GameStarted;

    /// <summary>Number of announcements sent so far (for tools and tests).</summary>
    public int AnnouncementsSent { get; private set; }

    private NetView? _view;
    private RoutineHandle? _announce;

    protected override void Start()
    {
        _view = Object.GetComponent<NetView>();
        if (CrossString.IsAttack)
        {
            ATKisReady = true;
        }
        else
        {
            DEFisReady = true;
        }

        int[] ownDef = UnitLevels.Own(attacker: false);
        if (Host.Prefs.GetInt("SStart") == 1)
        {
            ATKisReady = true;
            DEFisReady = true;
            MatchDefenderLevels = (int[])ownDef.Clone();
        }

        OwnTurretLvL = (int[])ownDef.Clone();
        if (CrossString.IsAttack)
        {
            MatchAttackerLevels = UnitLevels.Own(attacker: true);
        }

        _announce = StartRoutine(Announce());
    }

    protected override void Update()
    {
        if (!Net.IsMasterClient || GameStarted || !ATKisReady || !DEFisReady)
        {
            return;
        }

        GameStarted = true;
        if (IsCoop && GameManagerCoop.instance is { } coop)
        {
            coop.CallStartGame();
        }
        else
        {
            GameManager.instance?.CallStartGame();
        }
    }

    /// <summary>Stops the announcements (the match has started).</summary>
    public void StopAnnouncing()
    {
        if (_announce != null)
        {
            StopRoutine(_announce);
            _announce = null;
        }
    }

    /// <summary>The attacker announced itself with its attacker unit levels.</summary>
    [RemoteCall]
    public void ATKSetRdy(AtkSetRdyCall call)
    {
        ATKisReady = call._Status;
        MatchAttackerLevels = call.Levels;
    }

    /// <summary>The coop master client announced itself with its defender unit levels.</summary>
    [RemoteCall]
    public void ATKSetRdyCoop(AtkSetRdyCoopCall call)
    {
        ATKisReady = call._Status;
        MatchDefenderLevels = call.Levels;
    }

    /// <summary>The defender announced itself with its defender unit levels.</summary>
    [RemoteCall]
    public void DEFSetRdy(DefSetRdyCall call)
    {
        DEFisReady = call._Status;
        MatchDefenderLevels = call.Levels;
    }

    ReadyStream? IStreamObserved<ReadyStream>.OnWriteStream()
    {
        if (ATKisReady && DEFisReady)
        {
            return null;
        }

        bool attacker = CrossString.IsAttack && !IsCoop;
        return ReadyStream.Of(CrossString.IsAttack ? ATKisReady : DEFisReady, UnitLevels.Own(attacker));
    }

    void IStreamObserved<ReadyStream>.OnReadStream(ReadyStream received)
    {
        if (ATKisReady && DEFisReady)
        {
            return;
        }

        bool flag = received.Ready;
        int[] levels = new int[6];
        received.CopyLevelsTo(levels);

        if (IsCoop)
        {
            ATKisReady = flag;
            MatchDefenderLevels = levels;
        }
        else if (CrossString.IsAttack)
        {
            DEFisReady = flag;
            MatchDefenderLevels = levels;
        }
        else
        {
            ATKisReady = flag;
            MatchAttackerLevels = levels;
        }
    }

    private IEnumerator Announce()
    {
        while (Sec > 0)
        {
            if (Timer > 1f)
            {
                Sec--;
                Timer = 0f;
                SendAnnouncement();
            }

            Timer += Time.DeltaTime;
            yield return null;
        }
    }

    private void SendAnnouncement()
    {
        AnnouncementsSent++;
        if (_view == null)
        {
            return;
        }

        if (CrossString.IsAttack && IsCoop)
        {
            _view.Send(AtkSetRdyCoopCall.Announce(UnitLevels.Own(attacker: false)));
        }
        else if (CrossString.IsAttack)
        {
            _view.Send(AtkSetRdyCall.Announce(UnitLevels.Own(attacker: true)));
        }
        else
        {
            _view.Send(DefSetRdyCall.Announce(UnitLevels.Own(attacker: false)));
        }
    }

    private static int[] MatchAttackerLevels
    {
        set
        {
            if (SpawnerStats.instance != null)
            {
                SpawnerStats.instance.UnitLvl = value;
            }
        }
    }

    private static int[] MatchDefenderLevels
    {
        set
        {
            if (DefenderStats.instance != null)
            {
                DefenderStats.instance.UnitLvl = value;
            }
        }
    }
}
