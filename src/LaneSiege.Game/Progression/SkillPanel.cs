using System.Globalization;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Content;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Progression;

/// <summary>
/// The menu's inspection and upgrade panel of one unit: picture, name, level, description, every stat of its
/// three stat blocks, cards owned against cards needed and the gold price; the upgrade spends both, raises the
/// level, shows the unit level-up display and hands the new values to the database write.
/// </summary>
public sealed class SkillPanel : Behaviour
{
    public Color4 DisableColor = new(0.45f, 0.47f, 0.52f, 1f);
    public Color4 ActiveColor = new(0.3f, 0.75f, 0.4f, 1f);
    public Button? UpgradeB;
    public Text? UpgradeBT;
    public Text? UpgradeZ;

    /// <summary>What the upgrade still needs, while it is off.</summary>
    public Text? UpgradeWhy;
    public Image? UpgradeBI;

    public static SkillPanel? instance
    {
        get => HostLocal<SkillPanel>.Value;
        set => HostLocal<SkillPanel>.Value = value;
    }

    public Text? SkillDescript;
    public Image? UnitImage;
    public Text? UnitName;
    public Text? UnitLvl;

    /// <summary>Containers of stat blocks 1, 2 and 3.</summary>
    public Widget?[] StatsPanel = new Widget?[3];

    /// <summary>Stat-row templates by stat icon index (0 to 13): a row whose first two texts are the value and the bonus.</summary>
    public Func<int, Widget>?[] Skills = new Func<int, Widget>?[14];

    /// <summary>Rows built for the unit shown, 3N of them.</summary>
    public Widget?[] UnitStats = [];
    public int _unitL;
    public int _unitC;
    public int _unitIndex;
    public PlayerUser? _player;
    public int[] CardMaxLevel = [];
    public int[] CardUpCost = [];
    public bool IsAtk;
    public int[] _UnitIconsIndex = [];
    public float[] _UnitCurrentStats = [];
    public float[] _AfterUpgrade = [];
    public float[] _UnitMaxStats = [];
    public int _UpgradeCounter;

    /// <summary>The panel's root, shown while open.</summary>
    public Widget? Root;

    /// <summary>Shown in the panel's place while it is closed.</summary>
    public Widget? Hint;

    /// <summary>The panel's slide, driven by "IsOpen".</summary>
    public Animator? PanelAnimator;

    /// <summary>The signed-in player's record (the menu controller's, not a copy).</summary>
    public Func<PlayerUser?> GetPlayerUser = static () => null;

    /// <summary>Stores an upgrade: attacker side, unit number 1 to 6, gold after payment, cards after payment, new level.</summary>
    public Action<bool, int, int, int, int> UpgradeUnitWrite = static (_, _, _, _, _) => { };

    /// <summary>The unit level-up display (the message box's): side, unit index, name, new level, icons, current, after and max stats.</summary>
    public Action<bool, int, string, int, int[], float[], float[], float[]> UnitLvlUP = static (_, _, _, _, _, _, _, _) => { };

    /// <summary>Whether the panel is open.</summary>
    public bool IsOpen => Root?.Active ?? false;

    protected override void Awake()
    {
        if (instance is null or { IsDestroyed: true })
            instance = this;
        CardMaxLevel = UpgradeRules.CardMaxLevel();
        CardUpCost = UpgradeRules.CardUpCost();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Opens the panel for an attacker unit.</summary>
    public void InitUnitATK(ATKunitStats _unit) => Open(_unit, true);

    /// <summary>Opens the panel for a defender unit.</summary>
    public void InitUnitDEF(DEFunitStats _unit) => Open(_unit, false);

    private void Open(UnitStats unit, bool isAtk)
    {
        IsAtk = isAtk;
        _player = GetPlayerUser();
        PanelAnimator?.SetBool("IsOpen", true);
        Root?.SetActive(true);
        Hint?.SetActive(false);
        DestroyRows();
        var n = unit.IconStats.Length;
        UnitStats = new Widget?[3 * n];
        _UpgradeCounter = 0;
        _UnitIconsIndex = unit.IconStats;
        _UnitCurrentStats = new float[3 * n];
        _AfterUpgrade = new float[3 * n];
        _UnitMaxStats = new float[3 * n];
        SetText(UnitName, unit.Name);
        if (UnitImage is not null)
            UnitImage.Sprite = unit.UnitSprite;
        _unitIndex = unit.Index;
        _unitL = isAtk ? ReturnATKlvl(_unitIndex) : ReturnDEFlvl(_unitIndex);
        _unitC = isAtk ? ReturnATKcard(_unitIndex) : ReturnDEFcard(_unitIndex);
        CheckUpgradeB();
        SetText(UnitLvl, _unitL.ToString(CultureInfo.InvariantCulture));
        SetText(SkillDescript, unit.Descript);
        for (var p = 0; p < 3; p++)
        {
            var block = unit.StageArray(p)!;
            for (var k = 0; k < n; k++)
            {
                var i = (p * n) + k;
                var s = k < block.Length ? block[k] : 0f;
                var m = k < unit.Multipli.Length ? unit.Multipli[k] : 0f;
                var icon = unit.IconStats[k];
                var row = Skills[Math.Clamp(icon, 0, Skills.Length - 1)]?.Invoke(icon) ?? new Widget("Stat");
                UnitStats[i] = row;
                var texts = Texts(row);
                var desc = GetStatDesc(m, icon, s);
                var plus = GetStatPlus(m, icon, s);
                if (texts.Count > 0)
                    texts[0].Content = desc;
                if (texts.Count > 1)
                    texts[1].Content = plus;
                LvlUpStats(0, i, m, s);
                StatsPanel[p]?.Add(row);
                _UpgradeCounter++;
            }
        }
    }

    /// <summary>Refreshes the card text, the price, the card bar and the upgrade button.</summary>
    public void CheckUpgradeB()
    {
        var gold = _player?.cur ?? 0;
        var l = Math.Clamp(_unitL, 0, CardMaxLevel.Length - 1);
        SetText(UpgradeBT, UpgradeRules.CardText(_unitC, _unitL));
        SetText(UpgradeZ, UpgradeRules.PriceText(_unitL));
        SetText(UpgradeWhy, UpgradeRules.Missing(_unitC, gold, _unitL));
        var possible = _unitL < UpgradeRules.MaxLevel && _unitC >= CardMaxLevel[l] && gold >= CardUpCost[l];
        if (UpgradeBI is not null)
        {
            UpgradeBI.FillAmount = UpgradeRules.Fill(_unitC, _unitL);
            UpgradeBI.Color = possible ? ActiveColor : DisableColor;
        }

        if (UpgradeB is not null)
            UpgradeB.Interactable = possible;
    }

    /// <summary>The value text of a stat row; also records the value among the current stats.</summary>
    public string GetStatDesc(float perc, int Type, float Amount)
    {
        var value = UpgradeRules.Value(Amount, perc, _unitL);
        if (_UpgradeCounter < _UnitCurrentStats.Length)
            _UnitCurrentStats[_UpgradeCounter] = value;
        return UpgradeRules.ValueText(value, Type);
    }

    /// <summary>The bonus text of a stat row.</summary>
    public string GetStatPlus(float Perc, float Type, float amount) => UpgradeRules.BonusText(amount, Perc, _unitL, (int)Type);

    /// <summary>Fills the value after the next upgrade and at the maximum level of entry <paramref name="_Counter"/>.</summary>
    public void LvlUpStats(int index, int _Counter, float multipli, float stat)
    {
        _ = index;
        var (after, max) = UpgradeRules.AfterAndMax(stat, multipli, _unitL);
        _AfterUpgrade[_Counter] = after;
        _UnitMaxStats[_Counter] = max;
    }

    public int ReturnATKlvl(int _ind) => _ind is >= 0 and < 6 && _player is { } p ? p.atkunits.GetLevel(_ind + 1) : 0;

    public int ReturnATKcard(int _ind) => _ind is >= 0 and < 6 && _player is { } p ? p.atkunits.GetCards(_ind + 1) : 0;

    public int ReturnDEFlvl(int _ind) => _ind is >= 0 and < 6 && _player is { } p ? p.defunits.GetLevel(_ind + 1) : 0;

    public int ReturnDEFcard(int _ind) => _ind is >= 0 and < 6 && _player is { } p ? p.defunits.GetCards(_ind + 1) : 0;

    /// <summary>The upgrade button: spends cards and gold, raises the level, shows the display, writes, closes.</summary>
    public void UpgradeUnit()
    {
        if (_player is not { } p || UpgradeB is { Interactable: false })
            return;
        var l = Math.Clamp(_unitL, 0, CardMaxLevel.Length - 1);
        if (!UpgradeRules.CanUpgrade(_unitC, p.cur, _unitL))
            return;
        _unitC -= CardMaxLevel[l];
        p.cur -= CardUpCost[l];
        _unitL += 1;
        _unitIndex += 1;
        UnitLvlUP(IsAtk, _unitIndex - 1, UnitName?.Content ?? "", _unitL, _UnitIconsIndex, _UnitCurrentStats, _AfterUpgrade, _UnitMaxStats);
        UpgradeUnitWrite(IsAtk, _unitIndex, p.cur, _unitC, _unitL);
        ClosePanel();
    }

    /// <summary>Closes the panel; also ends the deck's highlighting and any pending swap choice.</summary>
    public void ClosePanel()
    {
        DEFSlotPanel.instance?.AnimateAll(false);
        ATKSlotPanel.instance?.AnimateAll(false);
        SetText(SkillDescript, "");
        DestroyRows();
        PanelAnimator?.SetBool("IsOpen", false);
        Root?.SetActive(false);
        Hint?.SetActive(true);
    }

    private void DestroyRows()
    {
        foreach (var row in UnitStats)
            row?.Parent?.Remove(row);
        UnitStats = [];
    }

    private static List<Text> Texts(Widget row)
    {
        var list = new List<Text>();
        foreach (var c in row.Children)
        {
            if (c is Text t)
                list.Add(t);
        }

        return list;
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
