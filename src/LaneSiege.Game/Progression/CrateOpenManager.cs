using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Progression;

/// <summary>
/// Switches the menu between its own view and the chest stage: every chest source enters here with a chest
/// kind. The first manager to wake keeps the class-level instance; a later one removes its own object.
/// </summary>
public sealed class CrateOpenManager : Behaviour
{
    public static CrateOpenManager? instance
    {
        get => HostLocal<CrateOpenManager>.Value;
        set => HostLocal<CrateOpenManager>.Value = value;
    }

    public SceneObject? MainCamera;
    public SceneObject? ChestCamera;
    public SceneObject? MainRoot;
    public SceneObject? ChestRoot;
    public CrateTriggerScript? CrateTrigScript;

    /// <summary>The menu's other canvases, switched off while the stage shows (their objects stay as the menu left them).</summary>
    public Canvas[] MenuCanvases = [];

    private readonly Queue<int> _waiting = new();

    /// <summary>Chests waiting for the stage.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Whether the chest stage is showing.</summary>
    public bool IsOpen => ChestRoot?.ActiveSelf ?? false;

    /// <summary>Chests opened on the stage since the menu started.</summary>
    public int Opened { get; private set; }

    protected override void Awake()
    {
        if (instance is null or { IsDestroyed: true })
            instance = this;
        else if (instance != this)
            Destroy(Object);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Shows the chest stage with chest kind <paramref name="_Index"/> (true), or returns to the menu (false).</summary>
    public void InitChestOpening(bool IsOpening, int _Index)
    {
        // A chest that arrives while another is on the stage waits for its turn instead of landing on top.
        if (IsOpening && IsOpen && CrateTrigScript?.CurrentCrate is not null)
        {
            _waiting.Enqueue(_Index);
            return;
        }

        if (!IsOpening && _waiting.TryDequeue(out var next))
        {
            Opened++;
            CrateTrigScript?.InitChest(next);
            return;
        }

        ChestCamera?.SetActive(IsOpening);
        ChestRoot?.SetActive(IsOpening);
        MainCamera?.SetActive(!IsOpening);
        MainRoot?.SetActive(!IsOpening);
        foreach (var canvas in MenuCanvases)
            canvas.Enabled = !IsOpening;
        if (IsOpening)
        {
            Opened++;
            CrateTrigScript?.InitChest(_Index);
        }
    }

    /// <summary>The player level-up chest.</summary>
    public void OpenAd(int _Index) => InitChestOpening(true, _Index);

    /// <summary>A card pack.</summary>
    public void OpenIap(int _Index) => InitChestOpening(true, _Index);

    /// <summary>A slot chest.</summary>
    public void OpenPlayed(int _Index) => InitChestOpening(true, _Index);
}
