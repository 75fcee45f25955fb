using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The seven chest slots of the menu: builds a chest button for every filled slot of the profile record,
/// places a won chest in the first free slot, keeps "ChestIsFull" in step with the record, shows the info
/// panel of a locked chest, locks the others while one unlocks, and opens a ready one on the chest stage.
/// </summary>
public sealed class UserChest : Behaviour
{
    /// <summary>Preference key: 1 when all seven slots are filled.</summary>
    public const string ChestIsFullKey = "ChestIsFull";

    /// <summary>Preference key: the chest kind won in the last match, waiting for a free slot.</summary>
    public const string WonNewChestKey = "WonNewChest";

    public static UserChest? instance
    {
        get => HostLocal<UserChest>.Value;
        set => HostLocal<UserChest>.Value = value;
    }

    public ColorBlock ButtonColorActive = new(new Color4(1f, 1f, 1f, 1f), new Color4(1f, 1f, 0.85f, 1f), new Color4(0.85f, 0.85f, 0.7f, 1f), Color4.White, new Color4(1f, 0.95f, 0.7f, 1f));
    public ColorBlock ButtonColorDisable = new(Color4.White, Color4.White, Color4.White, Color4.White, new Color4(0.45f, 0.45f, 0.5f, 1f));
    public Color4 TimerColor = new(1f, 0.84f, 0.3f, 1f);

    /// <summary>Slot templates by kind (0 to 3).</summary>
    public Template[] Crates = [];

    /// <summary>Slot anchors, one per slot.</summary>
    public Widget[] UserCrate = new Widget[Chests.SlotCount];
    public bool[] ChestIsSet = new bool[Chests.SlotCount];

    /// <summary>The label under each slot: timer, "CLAIM" or empty.</summary>
    public Text?[] CrateTimer = new Text?[Chests.SlotCount];

    public Widget? PanelImage;
    public Image? ChestImage;
    public Text? AmountT;

    /// <summary>The chest's name in the info panel.</summary>
    public Text? ChestNameT;

    /// <summary>The unlock time in the info panel.</summary>
    public Text? DurationT;

    public PlayerUser? Player;
    public ChestTimer? ChestTimerClicked;

    /// <summary>Stores a slot in the database (the menu controller's write); the record is changed here.</summary>
    public Action<int, int> SetNewChest = static (_, _) => { };

    /// <summary>The chest stage that opens a ready chest.</summary>
    public CrateOpenManager? Stage;

    private readonly SceneObject?[] _objects = new SceneObject?[Chests.SlotCount];
    private readonly Button?[] _buttons = new Button?[Chests.SlotCount];

    /// <summary>The timer of the chest in a slot, or null.</summary>
    public ChestTimer? TimerAt(int slot) => _objects[slot]?.GetComponent<ChestTimer>();

    protected override void Awake()
    {
        if (instance is null or { IsDestroyed: true })
            instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Builds the chest buttons of all filled slots.</summary>
    public void CallChest(PlayerUser _player)
    {
        Player = _player;
        for (var slot = 0; slot < Chests.SlotCount; slot++)
        {
            var kind = _player.chests.Get(slot);
            if (kind >= 0 && !ChestIsSet[slot])
                SetChest(kind, slot);
        }

        CheckIsFull();
    }

    /// <summary>Shows a chest of kind <paramref name="ChestIndex"/> in slot <paramref name="PlaceIndex"/>.</summary>
    public void SetChest(int ChestIndex, int PlaceIndex)
    {
        if (PlaceIndex is < 0 or >= Chests.SlotCount || ChestIndex < 0 || ChestIndex >= Crates.Length)
            return;
        ChestIsSet[PlaceIndex] = true;
        var obj = Host.Instantiate(Crates[ChestIndex]);
        var crate = obj.GetComponent<CrateSystem>()!;
        var timer = obj.GetComponent<ChestTimer>() ?? obj.AddComponent<ChestTimer>();
        timer.Slots = this;
        var label = CrateTimer[PlaceIndex];
        if (label is not null)
            label.Color = TimerColor;
        var (button, progress) = ChestButton(crate, PlaceIndex);
        UserCrate[PlaceIndex]?.Add(button);
        crate._LoadingImage = progress;
        _objects[PlaceIndex] = obj;
        _buttons[PlaceIndex] = button;
        timer.Call(ChestIndex, PlaceIndex, crate.hours, crate.minutes, crate.seconds, button, progress, label!, crate._Amount, ButtonColorActive, ButtonColorDisable);
        button.Clicked += timer.rewardClicked;
    }

    /// <summary>Puts a newly won chest into the first free slot; with none free it stays pending in "WonNewChest".</summary>
    public void SetRandom(int ChestIndex)
    {
        var free = Array.IndexOf(ChestIsSet, false);
        if (free >= 0)
        {
            SetPlayerChest(free, ChestIndex);
            SetChest(ChestIndex, free);
            Host.Prefs.DeleteKey(WonNewChestKey);
        }

        CheckIsFull();
    }

    /// <summary>Stores kind <paramref name="_ChestIndex"/> in slot <paramref name="_FieldIndex"/> of the record and the database.</summary>
    public void SetPlayerChest(int _FieldIndex, int _ChestIndex)
    {
        if (_FieldIndex is >= 0 and < Chests.SlotCount)
            Player?.chests.Set(_FieldIndex, _ChestIndex);
        SetNewChest(_FieldIndex, _ChestIndex);
    }

    /// <summary>"ChestIsFull" = 1 exactly when all seven slots of the record hold a chest.</summary>
    public void CheckIsFull()
    {
        var full = Player is { } p && Enumerable.Range(0, Chests.SlotCount).All(i => p.chests.Get(i) >= 0);
        Host.Prefs.SetInt(ChestIsFullKey, full ? 1 : 0);
    }

    /// <summary>Locks every other chest while one unlocks.</summary>
    public void DisableButton(int IsActiveIndex)
    {
        for (var i = 0; i < Chests.SlotCount; i++)
        {
            if (i == IsActiveIndex || TimerAt(i) is not { } timer)
                continue;
            timer.disableButton();
            if (_buttons[i] is { } b)
                b.Colors = ButtonColorDisable;
            if (CrateTimer[i] is { } label)
                label.Content = "";
        }

        if (_buttons[IsActiveIndex] is { } active)
            active.Colors = ButtonColorActive;
    }

    /// <summary>Releases every chest.</summary>
    public void EnableButton()
    {
        for (var i = 0; i < Chests.SlotCount; i++)
        {
            TimerAt(i)?.enableButton();
            if (_buttons[i] is { } b)
                b.Colors = ColorBlock.Default;
        }
    }

    /// <summary>Shows the info panel of a locked chest.</summary>
    public void OpenImagePanel(ChestTimer _ChestTimer)
    {
        ChestTimerClicked = _ChestTimer;
        PanelImage?.SetActive(true);
        var crate = _ChestTimer.Object.GetComponent<CrateSystem>();
        if (ChestImage is not null && _ChestTimer._progress is { } picture)
            ChestImage.Sprite = picture.Sprite;
        if (AmountT is not null)
            AmountT.Content = _ChestTimer.RewardToEarn.ToString(CultureInfo.InvariantCulture) + " Cards";
        if (ChestNameT is not null && crate is not null)
            ChestNameT.Content = crate.Name;
        if (DurationT is not null)
            DurationT.Content = "Unlocks in " + DurationText(_ChestTimer.Duration);
    }

    /// <summary>The info panel's unlock button.</summary>
    public void OpenSelectedChest()
    {
        CloseImagePanel();
        ChestTimerClicked?.StartOpen();
    }

    /// <summary>The info panel's close button.</summary>
    public void CloseImagePanel() => PanelImage?.SetActive(false);

    /// <summary>Opens the ready chest of a slot on the chest stage and empties the slot.</summary>
    public void OpenChest(int _PlaceIndex, int _ChestIndex)
    {
        Stage?.OpenPlayed(_ChestIndex);
        if (_buttons[_PlaceIndex] is { } button)
            button.Parent?.Remove(button);
        if (_objects[_PlaceIndex] is { } obj)
            Destroy(obj);
        _objects[_PlaceIndex] = null;
        _buttons[_PlaceIndex] = null;
        if (CrateTimer[_PlaceIndex] is { } label)
            label.Content = "";
        ChestIsSet[_PlaceIndex] = false;
        Player?.chests.Set(_PlaceIndex, -1);
        SetNewChest(_PlaceIndex, -1);
        EnableButton();
        CheckIsFull();
    }

    /// <summary>"15m", "1h", "3h 30m"…</summary>
    public static string DurationText(TimeSpan d)
    {
        var parts = new List<string>();
        if (d.Hours > 0)
            parts.Add(d.Hours.ToString(CultureInfo.InvariantCulture) + "h");
        if (d.Minutes > 0)
            parts.Add(d.Minutes.ToString(CultureInfo.InvariantCulture) + "m");
        if (d.Seconds > 0 || parts.Count == 0)
            parts.Add(d.Seconds.ToString(CultureInfo.InvariantCulture) + "s");
        return string.Join(' ', parts);
    }

    // The chest's button: a dim picture under the picture that fills as it unlocks.
    private static (Button Button, Image Progress) ChestButton(CrateSystem crate, int slot)
    {
        var button = new Button("Chest" + slot.ToString(CultureInfo.InvariantCulture))
        {
            Sprite = SpriteNames.Plain,
            Color = new Color4(1f, 1f, 1f, 0f),
            Layout = RectLayout.Stretch(),
        };
        button.Label.Content = "";
        button.Add(new Image("Locked") { Sprite = crate._Image, Color = new Color4(0.3f, 0.3f, 0.35f, 1f), Layout = RectLayout.Stretch(6, 6, 6, 6), RaycastTarget = false });
        var progress = button.Add(new Image("Progress") { Sprite = crate._Image, FillMethod = FillMethod.Vertical, FillAmount = 1f, Layout = RectLayout.Stretch(6, 6, 6, 6), RaycastTarget = false });
        return (button, progress);
    }
}
