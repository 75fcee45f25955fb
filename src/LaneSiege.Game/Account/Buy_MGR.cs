
namespace LaneSiege.Game.Account;

/// <summary>The one component that tops up diamonds (the redeem grant), through the menu's progression writes.</summary>
public sealed class Buy_MGR : Singleton<Buy_MGR>
{
    /// <summary>The progression writes of the current menu; the menu controller sets it.</summary>
    public static ProgressionWrites? Writes
    {
        get => Engine.Hosting.HostLocal<ProgressionWrites>.Value;
        set => Engine.Hosting.HostLocal<ProgressionWrites>.Value = value;
    }

    /// <summary>Adds diamonds on the registered menu controller.</summary>
    public void AddGold(int _amount) => Writes?.AdDiamo(_amount);
}
