using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Menu;

/// <summary>One face of a two-sided menu panel: its animator (the bool "IsFront" turns it up, "FirstCheck" lets
/// it animate) and the control on it that takes taps.</summary>
public sealed class PanelFace
{
    public Animator? Animator;

    public Selectable? TapReceiver;

    /// <summary>Sets whether the face takes taps.</summary>
    public void ReceiveTaps(bool receive)
    {
        if (TapReceiver is not null)
        {
            TapReceiver.Interactable = receive;
        }
    }
}
