using System.Collections;
using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Progression;
using LaneSiege.Game.Social;
using LaneSiege.Networking;

namespace LaneSiege.Game.Menu;

/// <summary>
/// The menu scene's loader: closes the room, fixes the local side, hands the decks to the match context and
/// loads a match scene asynchronously behind the loading canvas. The canvas also covers the menu while the
/// room service is disconnected and until the profile has loaded; others show and hide it through
/// <c>LevelLoader.Instance.Canv.Enabled</c>.
/// </summary>
public sealed class LevelLoader : Behaviour, IMatchSceneLoader
{
    public const int LoginScene = 0;
    public const int MenuScene = 1;
    public const int PvpScene = 2;
    public const int TutorialScene = 3;
    public const int CoopScene = 4;

    /// <summary>The loader of the current menu scene.</summary>
    public static LevelLoader? Instance
    {
        get => HostLocal<LevelLoader>.Value;
        private set => HostLocal<LevelLoader>.Value = value;
    }

    /// <summary>Load progress as a whole-number percentage.</summary>
    public Text? ProgressT;

    /// <summary>The loading canvas.</summary>
    public Canvas? Canv;

    /// <summary>Progress bar; its fill shows the load progress.</summary>
    public Image? Img;

    /// <inheritdoc />
    public Canvas? LoadingCanvas => Canv;

    /// <summary>Bar fill for a reported load progress: progress / 0.9, clamped to 0..1.</summary>
    public static float FillFor(float reported) => Math.Clamp(reported / 0.9f, 0f, 1f);

    /// <summary>The percentage text for a fill: p × 100 rounded half to even, a bare integer.</summary>
    public static string PercentText(float fill) =>
        ((int)Math.Round(fill * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts the PvP match (scene 2).</summary>
    public void loadLvl()
    {
        Prepare(Net.IsMasterClient && !Host.Prefs.HasKey(PrefKeys.SStart));
        StartRoutine(LoadAsynch());
    }

    /// <summary>Starts the coop match (scene 4).</summary>
    public void loadLvlCoop()
    {
        Prepare(Net.IsMasterClient);
        StartRoutine(LoadAsynchCoop());
    }

    /// <summary>Starts the tutorial match (scene 3); every peer attacks.</summary>
    public void InitTutorial()
    {
        Prepare(true);
        StartRoutine(LoadAsynchTut());
    }

    protected override void Awake()
    {
        // A loader of a scene that is still alive keeps the place; the next menu's loader takes it.
        if (Instance is not { IsDestroyed: false })
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void Prepare(bool isAttack)
    {
        // Outside a room the player is not the master client, and the room is left alone.
        if (Net.IsMasterClient)
        {
            Net.SetRoomVisible(false);
            Net.SetRoomOpen(false);
        }

        CrossString.IsAttack = isAttack;
        CrossString.AtkInvent = ATKSlotPanel.instance?._ATKVemb ?? StoredDeck(PrefKeys.AtkInvent);
        CrossString.DefInvent = DEFSlotPanel.instance?._DEFVemb ?? StoredDeck(PrefKeys.DefInvent);
        if (Canv is not null)
        {
            Canv.Enabled = true;
        }
    }

    // A menu without deck panels (a bare test scene) hands over the stored decks.
    private int[] StoredDeck(Func<int, string> key)
    {
        var deck = new int[4];
        for (var i = 0; i < 4; i++)
        {
            deck[i] = Host.Prefs.GetInt(key(i + 1));
        }

        return deck;
    }

    private IEnumerator LoadAsynch() => Load(PvpScene);

    private IEnumerator LoadAsynchCoop() => Load(CoopScene);

    private IEnumerator LoadAsynchTut() => Load(TutorialScene);

    private IEnumerator Load(int buildIndex)
    {
        SceneLoadOperation operation = Host.Scenes.LoadSceneAsync(buildIndex);
        while (!operation.IsDone)
        {
            ShowProgress(operation.Progress);
            yield return null;
        }
    }

    /// <summary>Shows a reported load progress on the bar and the text.</summary>
    public void ShowProgress(float reported)
    {
        var p = FillFor(reported);
        if (Img is not null)
        {
            Img.FillAmount = p;
        }

        if (ProgressT is not null)
        {
            ProgressT.Content = PercentText(p);
        }
    }
}
