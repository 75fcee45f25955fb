using System.Globalization;

namespace LaneSiege.Game.Account;

/// <summary>
/// The one table of keys the game keeps in the local preference store. Deleting all keys (sign-out, the
/// platform-account switch) takes every one of them. The stored password is not here: it lives in the
/// protected credential store.
/// </summary>
public static class PrefKeys
{
    /// <summary>int 1: a user has been signed in on this device since the last deletion of all keys.</summary>
    public const string IsLogged = "IsLogged";

    /// <summary>string: e-mail address of the last guest creation or e-mail sign-in.</summary>
    public const string User = "USER";

    /// <summary>float 0..1, 1 when missing.</summary>
    public const string SoundVolume = "SoundVolume";

    /// <summary>int 1 sound off, 0 on.</summary>
    public const string Mute = "Mute";

    /// <summary>int battery saving 1 on, 0 off; on when missing.</summary>
    public const string Battery = "Battery";

    /// <summary>Int: 0 turns the match outlines off (slow machines); absent or 1 draws them.</summary>
    public const string Outlines = "Outlines";

    /// <summary>int 1: the PvP match being loaded or played is against the scripted attacker.</summary>
    public const string SStart = "SStart";

    /// <summary>int 1: a match is under way.</summary>
    public const string LocalStartGame = "LocalStartGame";

    /// <summary>int result of the last match (1 won, 0 lost); its presence means a result waits.</summary>
    public const string PlayedLastGame = "PlayedLastGame";

    public const string GainMoney = "GainMoney";

    public const string GainElo = "GainElo";

    public const string GainEXP = "GainEXP";

    public const string GainCard = "GainCard";

    /// <summary>int chest kind won in the last match, waiting for a free slot.</summary>
    public const string WonNewChest = "WonNewChest";

    /// <summary>int 1 when all seven chest slots are filled.</summary>
    public const string ChestIsFull = "ChestIsFull";

    /// <summary>int, present (0): the tutorial has been offered.</summary>
    public const string SawTut = "SawTut";

    /// <summary>Carried progress strings (an account switch that carries progress).</summary>
    public const string PrefATK = "PrefATK";

    public const string PrefDEF = "PrefDEF";

    public const string PrefChest = "PrefChest";

    public const string SingleT = "_SingleT";

    public const string SingleD = "_SingleD";

    public const string ChestClickedIndex = "ChestClickedIndex";

    public const string ReadyToOpen = "ReadyToOpen";

    /// <summary>"AtkInvent" followed by the slot 1 to 4: a unit number of the attacker deck.</summary>
    public static string AtkInvent(int slot) => "AtkInvent" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>"DefInvent" followed by the slot 1 to 4: a unit number of the defender deck.</summary>
    public static string DefInvent(int slot) => "DefInvent" + slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>"ReadyToOpen" followed by n (0 to 2): daily reward button n is ready.</summary>
    public static string ReadyToOpenButton(int n) => ReadyToOpen + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"_timer" followed by n: timer of daily reward button n.</summary>
    public static string Timer(int n) => "_timer" + n.ToString(CultureInfo.InvariantCulture);
}
