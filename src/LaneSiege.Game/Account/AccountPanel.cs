using System.Collections;
using System.Globalization;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Account;

/// <summary>The settings panel's account buttons and the forced sign-out panel with its counter.</summary>
public sealed class AccountPanel
{
    /// <summary>Rename, redeem, platform-account switch and e-mail link.</summary>
    public Button? EditButton;

    public Button? ReddemB;
    public Button? PlatformLoginB;
    public Button? EmailSignB;

    /// <summary>The forced sign-out panel and its seconds counter.</summary>
    public Widget? DisconnectPanel;

    public Text? disconnectCounterT;

    /// <summary>Shows the buttons this player has. Redeem is only ever shown here, the others only hidden.</summary>
    public void Show(AccountButtons buttons)
    {
        if (!buttons.Rename)
            EditButton?.SetActive(false);
        if (buttons.LinkAndSwitch)
            return;
        ReddemB?.SetActive(true);
        PlatformLoginB?.SetActive(false);
        EmailSignB?.SetActive(false);
    }

    public void ShowCounter(int seconds)
    {
        if (disconnectCounterT is not null)
            disconnectCounterT.Content = seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The forced sign-out after an e-mail change: counts the session's seconds down on the panel, then signs out.</summary>
    public IEnumerator CountDownToSignOut(AccountSession session)
    {
        while (session.DisconnectTimer > 0)
        {
            yield return new WaitSeconds(1f);
            session.CountDown();
            ShowCounter(session.DisconnectTimer);
        }

        session.SignOut();
    }
}
