using System.Globalization;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Menu;

/// <summary>
/// The main menu's modal feedback: the message box, the account-switch panel, the player level-up display
/// (which ends by opening a reward chest) and the unit level-up display with its animated stat bars. Sits on
/// the menu controller's object.
/// </summary>
public sealed class ShowMessage : Behaviour
{
    /// <summary>Chest kind opened at the end of the player level-up display.</summary>
    public const int LevelUpChestKind = 1;

    public Widget? MSGCanvas;
    public Text? _MSGTitle;
    public Text? _MSGDescription;
    public Image? _MSGImage;
    public string[] _Images = [];

    public Widget? ChangeAuthPanel;
    public Color4 ActiveColor = new(0.3f, 0.75f, 0.4f, 1f);
    public Color4 DefaultColor = new(0.35f, 0.38f, 0.45f, 1f);
    public Button? LeftT;
    public Button? RightT;
    public Button? ChangeAccountB;
    private bool _IsLeft;

    public ParticleEmitter? LParticle;
    public ParticleEmitter? RParticle;
    public Widget? LevelUpPanel;
    public Animator? LvlUPImage;
    public Widget? LeftW;
    public Widget? RightW;

    /// <summary>Animators of the two wings.</summary>
    public Animator? LeftWAnim;
    public Animator? RightWAnim;
    public Text? OldLvlT;
    public Text? NewLvlT;

    public Widget? UnitLvlUpP;
    public Image? UnitIcon;
    public Text? UnitNameT;
    public Text? StageT;

    /// <summary>Template of one stat bar (an object carrying a <see cref="UnitLvlBar"/>).</summary>
    public Template? StatBar;
    private string[] ATKImg = [];
    private string[] DEFImg = [];

    /// <summary>The three stat-block containers.</summary>
    public Widget[] UnitPanel = [];
    private SceneObject[] UnitStats = [];

    /// <summary>Opens a reward chest of a kind; the chest stage hooks in here.</summary>
    public Action<int>? OpenChest;

    /// <summary>The option chosen last on the account-switch panel (true = left).</summary>
    public bool IsLeftChosen => _IsLeft;

    /// <summary>The bars of the last unit level-up display.</summary>
    public IReadOnlyList<SceneObject> CurrentStatBars => UnitStats;

    protected override void Start()
    {
        var catalogue = DefineUnitsStats.instance;
        if (catalogue is null)
        {
            return;
        }

        ATKImg = new string[catalogue.ATKunit.Length];
        for (var i = 0; i < ATKImg.Length; i++)
        {
            ATKImg[i] = catalogue.ATKunit[i].UnitSprite;
        }

        DEFImg = new string[catalogue.DEFunit.Length];
        for (var i = 0; i < DEFImg.Length; i++)
        {
            DEFImg[i] = catalogue.DEFunit[i].UnitSprite;
        }
    }

    /// <summary>Opens (or overwrites) the message box.</summary>
    public void ShowMSG(string _Title, int _ImgIndex, string _Description)
    {
        MSGCanvas?.SetActive(true);
        if (_MSGTitle is not null)
        {
            _MSGTitle.Content = _Title;
        }

        if (_MSGDescription is not null)
        {
            _MSGDescription.Content = _Description;
        }

        if (_MSGImage is not null && _ImgIndex >= 0 && _ImgIndex < _Images.Length)
        {
            _MSGImage.Sprite = _Images[_ImgIndex];
        }
    }

    /// <summary>The box's close button.</summary>
    public void Close() => MSGCanvas?.SetActive(false);

    /// <summary>The two option buttons of the account-switch panel.</summary>
    public void SelectMethod(bool IsLeft)
    {
        _IsLeft = IsLeft;
        ChangeAccountB?.SetActive(true);
        Tint(LeftT, IsLeft ? ActiveColor : DefaultColor);
        Tint(RightT, IsLeft ? DefaultColor : ActiveColor);
    }

    /// <summary>Confirm (true) or cancel (false) of the account-switch panel.</summary>
    public void CloseAuthMSG(bool IsChanging)
    {
        MenuDBConnection.SetMenuCameraActive(false);
        Tint(LeftT, DefaultColor);
        Tint(RightT, DefaultColor);
        ChangeAccountB?.SetActive(false);
        ChangeAuthPanel?.SetActive(false);
        if (IsChanging)
        {
            Object.GetComponent<NetworkManagerConnection>()?.ChangeViaPlatform(_IsLeft);
        }
    }

    /// <summary>The player level-up display: badge at once, wings after 1 s, close and reward chest after 3 s.</summary>
    public void LvlUP(int oldL, int newL)
    {
        LevelUpPanel?.SetActive(true);
        Sounds.GameSounds.Play(Sounds.SoundNames.LevelUp);
        LvlUPImage?.Play("LVLupInit");
        if (OldLvlT is not null)
        {
            OldLvlT.Content = oldL.ToString(CultureInfo.InvariantCulture);
        }

        if (NewLvlT is not null)
        {
            NewLvlT.Content = newL.ToString(CultureInfo.InvariantCulture);
        }

        Invoke(DelayWing, 1f);
        Invoke(CloseDelay, 3f);
    }

    public void DelayWing()
    {
        LParticle?.Play();
        RParticle?.Play();
        LeftW?.SetActive(true);
        RightW?.SetActive(true);
        LeftWAnim?.Play("LvlUp");
        RightWAnim?.Play("LvlUp");
    }

    public void CloseDelay()
    {
        LeftW?.SetActive(false);
        RightW?.SetActive(false);
        LevelUpPanel?.SetActive(false);
        OpenChest?.Invoke(LevelUpChestKind);
    }

    /// <summary>The unit level-up display: 3N bars, N per stat block, all animated in parallel.</summary>
    public void UnitLvlUP(bool IsATK, int UnitIndex, string UnitName, int UnitLvl, int[] _UnitIcons, float[] _CurrentStats, float[] _AfterUpgrade, float[] _MaxStats)
    {
        var n = _UnitIcons.Length;
        UnitStats = new SceneObject[_CurrentStats.Length];
        for (var p = 0; p < 3; p++)
        {
            for (var k = 0; k < n; k++)
            {
                UnitStats[(p * n) + k] = NewBar(UnitPanel[p]);
            }
        }

        var icons = IsATK ? ATKImg : DEFImg;
        if (UnitIcon is not null && UnitIndex >= 0 && UnitIndex < icons.Length)
        {
            UnitIcon.Sprite = icons[UnitIndex];
        }

        if (UnitNameT is not null)
        {
            UnitNameT.Content = UnitName;
        }

        if (StageT is not null)
        {
            StageT.Content = "Stage " + UnitLvl.ToString(CultureInfo.InvariantCulture);
        }

        UnitLvlUpP?.SetActive(true);
        for (var p = 0; p < 3; p++)
        {
            for (var k = 0; k < n; k++)
            {
                var i = (p * n) + k;
                UnitStats[i].GetComponent<UnitLvlBar>()?.AnimBar(_UnitIcons[k], true, _CurrentStats[i], _AfterUpgrade[i], _MaxStats[i]);
            }
        }
    }

    /// <summary>Closes the unit level-up display and destroys its bars.</summary>
    public void UnitLvlUPClose()
    {
        foreach (var bar in UnitStats)
        {
            if (bar is { IsDestroyed: false })
            {
                Host.Destroy(bar);
            }
        }

        UnitStats = [];
        UnitLvlUpP?.SetActive(false);
    }

    private SceneObject NewBar(Widget container)
    {
        var obj = StatBar is not null ? Host.Instantiate(StatBar) : new SceneObject("StatBar");
        if (StatBar is null)
        {
            obj.AddComponent<UnitLvlBar>();
            Host.Add(obj);
        }

        if (obj.GetComponent<UnitLvlBar>() is { Root: { } row })
        {
            container.Add(row);
            row.Scale = System.Numerics.Vector2.One;
        }

        return obj;
    }

    private static void Tint(Button? button, Color4 color)
    {
        if (button is not null)
        {
            button.Color = color;
        }
    }
}
