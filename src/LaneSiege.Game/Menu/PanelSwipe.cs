using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Menu;

/// <summary>The two-sided panels of the menu: the deck panel (defender face, attacker face) and the shop panel
/// (free chests, premium shop), each turned over by its switch button.</summary>
public sealed class PanelSwipe : Behaviour
{
    public const string FrontBool = "IsFront";
    public const string FirstCheckBool = "FirstCheck";

    public PanelFace Front = new();
    public PanelFace Back = new();

    /// <summary>The deck panel has been turned over an odd number of times.</summary>
    public bool IsFront;

    /// <summary>The attacker and defender inventory lists.</summary>
    public Widget? AtkInvent;

    public Widget? DefInvent;

    public PanelFace FreeCan = new();
    public PanelFace PremCan = new();

    public bool IsFrontPrem;

    /// <summary>Text on the shop's switch button.</summary>
    public Text? SwitchText;

    /// <summary>Turns the deck panel over.</summary>
    public void ChangeState()
    {
        var f = IsFront;
        AtkInvent?.SetActive(!f);
        DefInvent?.SetActive(f);
        Turn(Front, Back, f);
        IsFront = !f;
    }

    /// <summary>Turns the shop panel over.</summary>
    public void ChangeShopState()
    {
        var f = IsFrontPrem;
        Turn(FreeCan, PremCan, f);
        SwitchText?.Content = f ? "Premium Shop" : "Free Chest";
        IsFrontPrem = !f;
    }

    private static void Turn(PanelFace front, PanelFace back, bool f)
    {
        front.Animator?.SetBool(FrontBool, f);
        back.Animator?.SetBool(FrontBool, !f);
        front.ReceiveTaps(f);
        back.ReceiveTaps(!f);
        front.Animator?.SetBool(FirstCheckBool, true);
        back.Animator?.SetBool(FirstCheckBool, true);
    }
}
