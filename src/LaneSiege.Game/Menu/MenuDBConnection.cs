using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account;

namespace LaneSiege.Game.Menu;

/// <summary>
/// The menu's settings panel: its panel toggles, linking a guest account to an e-mail address, rename and
/// the redeem code. Sits on the menu controller's object.
/// </summary>
public sealed class MenuDBConnection : Behaviour
{
    public Widget? SettingsPanel;
    public Widget? SignInPanel;
    public Widget? UsernamePanel;
    public Widget? RedeemP;
    public string EmailI = "";
    public string EmailRPT = "";
    public Text? EmailSign;
    public string MSG = "";
    public string NewUsername = "";
    public InputField? NewNameHolder;
    public Text? ErrorSubmitUser;
    public InputField? RedeemInput;
    public string RedeemCode = "";
    public Button? SubmitRedeemB;
    public Text? redeemErrorT;

    /// <summary>Turns of the rotating menu are blocked while a panel is open; it hooks in here (per host).</summary>
    public static Action<bool>? MenuCameraLock
    {
        get => HostLocal<Action<bool>>.Value;
        set => HostLocal<Action<bool>>.Value = value;
    }

    private NetworkManagerConnection? Controller => Object.GetComponent<NetworkManagerConnection>();

    /// <summary>Sets the rotating menu's input lock (true blocks its turns).</summary>
    public static void SetMenuCameraActive(bool IsActive) => MenuCameraLock?.Invoke(IsActive);

    /// <summary>The settings button: opens or closes the panel.</summary>
    public void CallSettings()
    {
        var wasShown = SettingsPanel?.Active ?? false;
        SettingsPanel?.SetActive(!wasShown);
        UsernamePanel?.SetActive(false);
        RedeemP?.SetActive(false);
        if (SignInPanel is { Active: true })
            SignInPanel.SetActive(false);
        if (!wasShown)
        {
            SetCameraActive(true);
        }
        else
        {
            ShowRedeemPanel();
            SetCameraActive(false);
        }
    }

    public void CloseSignIn() => SignInPanel?.SetActive(!SignInPanel.Active);

    public void CallRenamePanel() => UsernamePanel?.SetActive(!UsernamePanel.Active);

    /// <summary>Resets and shows the redeem panel.</summary>
    public void ShowRedeemPanel()
    {
        RedeemCode = "";
        if (SubmitRedeemB is not null)
            SubmitRedeemB.Interactable = false;
        RedeemP?.SetActive(true);
    }

    public void SetCameraActive(bool IsActive) => SetMenuCameraActive(IsActive);

    public void GetSignEmail(string input) => EmailI = input;

    public void GetEmailRpt(string input) => EmailRPT = input;

    public void SetNewUsername(string input) => NewUsername = input;

    /// <summary>The redeem input: upper case; the submit button needs at least 12 characters.</summary>
    public void SetRedeemCode(string input)
    {
        RedeemCode = input.ToUpperInvariant();
        if (SubmitRedeemB is not null)
            SubmitRedeemB.Interactable = RedeemCode.Length >= 12;
    }

    /// <summary>Links the account to the typed e-mail address.</summary>
    public void CreateUserAsync()
    {
        MSG = "";
        if (AuthMessages.LinkCheck(EmailI, EmailRPT) is { } problem)
        {
            ErrPanelShow(problem);
            return;
        }

        Controller?.ChangeAuth(EmailI);
    }

    /// <summary>Renames the player.</summary>
    public void RenameName()
    {
        SetText(ErrorSubmitUser, "");
        if (AuthMessages.RenameCheck(NewUsername) is { } problem)
        {
            SetText(ErrorSubmitUser, problem);
            return;
        }

        Controller?.ChangeName(NewUsername);
        Controller?.Account.EditButton?.SetActive(false);
        UsernamePanel?.SetActive(false);
    }

    /// <summary>Submits the redeem code.</summary>
    public void SubmitRedeem()
    {
        SetText(redeemErrorT, "");
        var accepted = (GameServices.Of(Host)?.Settings ?? new AccountSettings()).RedeemCode;
        if (string.Equals(RedeemCode.ToUpperInvariant(), accepted.ToUpperInvariant(), StringComparison.Ordinal))
        {
            if (Controller?.GetPlayerUser() is { code: not 0 })
            {
                SetText(redeemErrorT, AuthMessages.CodeUsed);
                return;
            }

            Controller?.SetCode();
            CallSettings();
            return;
        }

        SetText(redeemErrorT, AuthMessages.CodeInvalid);
    }

    public void ErrPanelShow(string msg) => MSG = msg;

    protected override void Update()
    {
        SetText(EmailSign, MSG);
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
