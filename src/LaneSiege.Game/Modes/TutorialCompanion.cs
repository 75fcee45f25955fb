using System.Collections;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;

namespace LaneSiege.Game.Modes;

/// <summary>
/// Leads a new player through the tutorial match: an intro, hint bubbles tapped in turn, building and upgrading
/// a tower, then sending units until the defender's lives run out, and the end panel. Each phase is a routine
/// that acts once a second from a shared step counter; taps on bubbles and the player's build, upgrade and
/// end of the match move it on. Pieces are used by index:
/// <list type="bullet">
/// <item><see cref="TutorialObjects"/>: 0 the intro cover ("Close"), 1 the panel's hint line ("OpenText"),
/// 2 the tutorial panel ("PanelOpen", "PanelClose"), 3 the camera rig ("CameraPath", "CameraPathBack"),
/// 4 the message ("TextInit", "TextMoveOut"), 5 the message's glow ("TextAnimation").</item>
/// <item><see cref="MSG_IMGs"/> 0 to 5 are tapped in order ("InitText" shows one); any later one only hovers ("TextHover").</item>
/// <item><see cref="ArrowIMGs"/> 0 to 4 point at what the current bubble explains.</item>
/// <item><see cref="TutorialOver"/>: 0 "LVLupInit", 1 and 2 "LvlUp", 3 "InitText".</item>
/// </list>
/// </summary>
public sealed class TutorialCompanion : Behaviour, ITutorialGuide
{
    /// <summary>The texts the companion writes into the message, by index.</summary>
    public static readonly string[] Texts = ["Choose a tower", "Now Upgrade this tower", "Now win this game"];

    public const string AttackerTitle = "Attacker Tutorial";

    /// <summary>Seconds "Now win this game" stays before it moves out.</summary>
    public const float WinTextSeconds = 3f;

    /// <summary>The tutorial companion of this host (the first one to start).</summary>
    public static TutorialCompanion? instance
    {
        get => HostLocal<TutorialCompanion>.Value;
        private set => HostLocal<TutorialCompanion>.Value = value;
    }

    public SceneObject?[] TutorialObjects = new SceneObject?[6];
    public Animator?[] AnimInput = [];
    public SceneObject?[] MSG_IMGs = [];
    public Animator?[] AnimInputText = [];
    public SceneObject?[] ArrowIMGs = new SceneObject?[5];

    /// <summary>The running tutorial message.</summary>
    public Text? TutMsg;

    /// <summary>Messages set in the scene; entry 0 is shown in the second phase.</summary>
    public string[] Msgs = [];

    /// <summary>Marker that shows the player where to build.</summary>
    public SceneObject? ClickGroundFX;

    /// <summary>Standing controls, defender controls, attacker controls.</summary>
    public Widget? STN_UI, DEF_UI, ATK_UI;

    /// <summary>The tutorial panel's picture and title, and the attacker picture put into it (a sprite name).</summary>
    public Image? TutIMG;
    public Text? TutMSG;
    public string TutIcon = "";

    /// <summary>The end panel and its animated pieces.</summary>
    public Widget? TutOverPanel;
    public SceneObject?[] TutorialOver = new SceneObject?[4];
    public Animator?[] TutOverAnim = [];

    /// <summary>Shared step timer and counter of the phase routines.</summary>
    public float Timer;
    public int WaitSec;

    /// <summary>The lane switch of the attacker controls.</summary>
    public Slider? LaneSlider;

    /// <summary>The phase running now, for tests and the autopilot.</summary>
    public TutorialPhase Phase { get; private set; }

    /// <summary>The end panel has been shown.</summary>
    public bool IsOver { get; private set; }

    private RoutineHandle? _phase;
    private bool _active;

    protected override void Start()
    {
        if (instance is { IsDestroyed: false } && instance != this)
        {
            return;
        }

        instance = this;
        _active = true;
        Host.Platform.ScreenSleepTimeout = Platform.NeverSleep;
        AnimInput = Gather(TutorialObjects);
        AnimInputText = Gather(MSG_IMGs);
        TutOverAnim = Gather(TutorialOver);
        for (var i = 6; i < AnimInputText.Length; i++)
        {
            AnimInputText[i]?.Play("TextHover");
        }

        SpawnManager.instance?.Switch(true);

        // No start call comes in the tutorial to start the match music, so the tutorial starts it.
        CameraController.instance?.PlayMusic();
        StartPhase(TutorialPhase.First, FirstPhase());
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>A tap on hint bubble <paramref name="Index"/>.</summary>
    public void MSGclick(int Index)
    {
        if (!_active)
        {
            return;
        }

        switch (Index)
        {
            case 0:
                Hide(MSG_IMGs, 0);
                PlayText(1, "InitText");
                break;
            case 1:
                Hide(MSG_IMGs, 1);
                Hide(ArrowIMGs, 0);
                Show(ArrowIMGs, 1);
                PlayText(2, "InitText");
                break;
            case 2:
                Hide(MSG_IMGs, 2);
                Hide(ArrowIMGs, 1);
                Show(ArrowIMGs, 2);
                PlayText(3, "InitText");
                break;
            case 3:
                Hide(MSG_IMGs, 3);
                Hide(ArrowIMGs, 2);
                StartPhase(TutorialPhase.Second, SecondPhase());
                break;
            case 4:
                Hide(ArrowIMGs, 3);
                Hide(MSG_IMGs, 4);
                Show(ArrowIMGs, 4);
                PlayText(5, "InitText");
                break;
            case 5:
                Hide(ArrowIMGs, 4);
                Hide(MSG_IMGs, 5);
                ChangeText(2);
                Play(4, "TextInit");
                Invoke(CloseText, WinTextSeconds);

                // The camera rig stays where the path left it: the player looks around from here.
                if (AnimInput.Length > 3 && AnimInput[3] is { } rig)
                {
                    Host.Destroy(rig);
                    AnimInput[3] = null;
                }

                break;
        }
    }

    /// <summary>Shows tutorial text <paramref name="Index"/> (0 to 2) as the message.</summary>
    public void ChangeText(int Index)
    {
        if (TutMsg is not null && Index >= 0 && Index < Texts.Length)
        {
            TutMsg.Content = Texts[Index];
        }
    }

    /// <summary>Moves the message out.</summary>
    public void CloseText() => Play(4, "TextMoveOut");

    /// <summary>Starts the third phase (the attacker part); the tutorial node calls it after each upgrade.</summary>
    public void InitThidPhase()
    {
        if (!_active || IsOver)
        {
            return;
        }

        if (ClickGroundFX is not null)
        {
            ClickGroundFX.SetActive(false);
        }

        StartPhase(TutorialPhase.Third, ThirdPhase());
    }

    /// <summary>The lane switch: at 0 the long lane, otherwise the short one; no remote call.</summary>
    public void TutorialSwitchLane()
    {
        var value = LaneSlider?.Value ?? 0f;
        SpawnManager.instance?.Switch(value == 0f);
    }

    /// <summary>A spawn button: buys and sends the unit in deck slot <paramref name="index"/>.</summary>
    public void SpawnUnit(int index) => SpawnerStats.SpawnEnemyTut(index);

    /// <summary>The match would end: the controls go and the end panel shows, once.</summary>
    public void TutorialIsOver()
    {
        if (!_active || IsOver)
        {
            return;
        }

        IsOver = true;
        CameraController.instance?.MuteMusic();
        ATK_UI?.SetActive(false);
        DEF_UI?.SetActive(false);
        STN_UI?.SetActive(false);
        StartPhase(TutorialPhase.Last, LastPhase());
    }

    private void StartPhase(TutorialPhase phase, IEnumerator routine)
    {
        // Phases share the step counter: a phase that is still running stops when the next begins.
        if (_phase is { IsRunning: true })
        {
            StopRoutine(_phase);
        }

        Timer = 0f;
        WaitSec = 0;
        Phase = phase;
        _phase = StartRoutine(routine);
    }

    /// <summary>Runs <paramref name="step"/> once a second with the step counter, <paramref name="limit"/> times.</summary>
    private IEnumerator Steps(int limit, Action<int> step)
    {
        while (WaitSec < limit)
        {
            Timer += Time.DeltaTime;
            if (Timer > 1f)
            {
                Timer = 0f;
                step(WaitSec);
                WaitSec++;
            }

            yield return null;
        }
    }

    private IEnumerator FirstPhase() => Steps(6, step =>
    {
        switch (step)
        {
            case 2: Play(0, "Close"); break;
            case 3: Play(1, "OpenText"); break;
            case 4: Play(2, "PanelClose"); break;
            case 5:
                STN_UI?.SetActive(true);
                DEF_UI?.SetActive(true);
                Show(ArrowIMGs, 0);
                PlayText(0, "InitText");
                break;
        }
    });

    private IEnumerator SecondPhase() => Steps(3, step =>
    {
        switch (step)
        {
            case 0: Play(3, "CameraPath"); break;
            case 1:
                if (TutMsg is not null && Msgs.Length > 0)
                {
                    TutMsg.Content = Msgs[0];
                }

                Play(4, "TextInit");
                Play(5, "TextAnimation");
                ClickGroundFX?.SetActive(true);
                break;
        }
    });

    private IEnumerator ThirdPhase() => Steps(6, step =>
    {
        switch (step)
        {
            case 0: Play(4, "TextMoveOut"); break;
            case 1: Play(3, "CameraPathBack"); break;
            case 2:
                if (TutIMG is not null && TutIcon.Length > 0)
                {
                    TutIMG.Sprite = TutIcon;
                }

                if (TutMSG is not null)
                {
                    TutMSG.Content = AttackerTitle;
                }

                Play(2, "PanelOpen");
                break;
            case 3:
                Play(1, "OpenText");
                DEF_UI?.SetActive(false);
                ATK_UI?.SetActive(true);
                break;
            case 4: Play(2, "PanelClose"); break;
            case 5:
                Show(ArrowIMGs, 3);
                PlayText(4, "InitText");
                break;
        }
    });

    private IEnumerator LastPhase() => Steps(2, step =>
    {
        switch (step)
        {
            case 0:
                TutOverPanel?.SetActive(true);
                PlayOver(0, "LVLupInit");
                PlayOver(1, "LvlUp");
                PlayOver(2, "LvlUp");
                break;
            case 1: PlayOver(3, "InitText"); break;
        }
    });

    private void Play(int piece, string state)
    {
        if (piece < AnimInput.Length)
        {
            AnimInput[piece]?.Play(state);
        }
    }

    private void PlayText(int bubble, string state)
    {
        if (bubble < AnimInputText.Length)
        {
            AnimInputText[bubble]?.Play(state);
        }
    }

    private void PlayOver(int piece, string state)
    {
        if (piece < TutOverAnim.Length)
        {
            TutOverAnim[piece]?.Play(state);
        }
    }

    private static void Show(SceneObject?[] objects, int index)
    {
        if (index < objects.Length)
        {
            objects[index]?.SetActive(true);
        }
    }

    private static void Hide(SceneObject?[] objects, int index)
    {
        if (index < objects.Length)
        {
            objects[index]?.SetActive(false);
        }
    }

    private static Animator?[] Gather(SceneObject?[] objects)
    {
        var animators = new Animator?[objects.Length];
        for (var i = 0; i < objects.Length; i++)
        {
            animators[i] = objects[i]?.GetComponent<Animator>();
        }

        return animators;
    }
}
