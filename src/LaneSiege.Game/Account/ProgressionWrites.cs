using LaneSiege.Engine.Storage;
using LaneSiege.Game.Account.Leaderboard;
using LaneSiege.Game.Profile;
using LaneSiege.Services.Database;

namespace LaneSiege.Game.Account;

/// <summary>
/// Every write of gold, diamonds, rating, experience, level, coop cards, unit cards and levels and chest
/// slots: each changes the current record in memory first, then sends one update of named children of
/// the player's profile without waiting for it, and refreshes the menu's texts. The menu controller owns
/// one and delegates its reward operations here; the hooks reach the parts that show or place things.
/// </summary>
public sealed class ProgressionWrites
{
    /// <summary>Entries of the experience table.</summary>
    public const int MaxLvl = 300;

    /// <summary>Coop cards that make the 40-card chest claimable.</summary>
    public const int CardChestThreshold = 40;

    /// <summary>The chest kind the 40 coop cards open.</summary>
    public const int CardChestKind = 2;

    private const string KeyPlayedLastGame = "PlayedLastGame";
    private const string KeyGainMoney = "GainMoney";
    private const string KeyGainElo = "GainElo";
    private const string KeyGainEXP = "GainEXP";
    private const string KeyGainCard = "GainCard";
    private const string KeyWonNewChest = "WonNewChest";
    private const string KeyLocalStartGame = "LocalStartGame";

    private readonly PreferenceStore _prefs;
    private readonly Func<PlayerUser?> _player;
    private readonly Func<IDbRef?> _profile;
    private readonly Func<string> _userId;

    /// <param name="prefs">The preference store holding a pending match result.</param>
    /// <param name="player">The current profile record.</param>
    /// <param name="profile">The signed-in player's profile child (PlayerUser/uid), null before sign-in.</param>
    /// <param name="userId">The signed-in user's id.</param>
    public ProgressionWrites(PreferenceStore prefs, Func<PlayerUser?> player, Func<IDbRef?> profile, Func<string> userId)
    {
        _prefs = prefs;
        _player = player;
        _profile = profile;
        _userId = userId;
        CurEXP = BuildExperienceTable(MaxLvl);
    }

    /// <summary>Entry l: the experience level l needs to reach level l + 1.</summary>
    public int[] CurEXP { get; }

    /// <summary>Refreshes the menu's profile texts.</summary>
    public Action SetUserText { get; set; } = () => { };

    /// <summary>Shows the diamond balance (the menu's RCur text).</summary>
    public Action<int> ShowDiamonds { get; set; } = _ => { };

    /// <summary>The player level-up display, old and new level.</summary>
    public Action<int, int> LvlUP { get; set; } = (_, _) => { };

    /// <summary>Builds the chest slots from the record.</summary>
    public Action<PlayerUser> CallChest { get; set; } = _ => { };

    /// <summary>Places a won chest of a kind into the first free slot (and deletes "WonNewChest" once placed).</summary>
    public Action<int> SetRandomChest { get; set; } = _ => { };

    /// <summary>Opens the instant-chest offer of a lost match.</summary>
    public Action<bool> IsInstantChest { get; set; } = _ => { };

    /// <summary>Opens a chest on the chest stage: opening at once, chest kind.</summary>
    public Action<bool, int> InitChestOpening { get; set; } = (_, _) => { };

    /// <summary>Opens a card pack on the chest stage.</summary>
    public Action<int> OpenIap { get; set; } = _ => { };

    /// <summary>The leaderboard controller whose rows are replaced; none leaves the leaderboard alone.</summary>
    public LeaderBoardControl? Leaderboard { get; set; }

    /// <summary>The last leaderboard row replacement started, for those who want to wait for it.</summary>
    public Task LastScoreWrite { get; private set; } = Task.CompletedTask;

    /// <summary>The last database update sent.</summary>
    public Task LastWrite { get; private set; } = Task.CompletedTask;

    /// <summary>The experience table of <paramref name="maxLvl"/> entries: 0, 100, 200, 500, 700, 900, then 1000.</summary>
    public static int[] BuildExperienceTable(int maxLvl)
    {
        var table = new int[maxLvl];
        int[] start = [0, 100, 200, 500, 700, 900];
        for (var l = 0; l < maxLvl; l++)
            table[l] = l < start.Length ? start[l] : 1000;
        return table;
    }

    /// <summary>The experience a level needs; past the table's end its last entry stands.</summary>
    public int NeedFor(int lvl) => CurEXP[Math.Clamp(lvl, 0, CurEXP.Length - 1)];

    /// <summary>Applies the pending match result: gold, chests, rating, coop cards, leaderboard row, experience and level.</summary>
    public void GainRewardPlayed(int _GainExp, int _GainMoney, int _GainElo)
    {
        if (_player() is not { } p)
            return;
        p.cur += _GainMoney;
        CallChest(p);
        if (_prefs.HasKey(KeyWonNewChest))
            SetRandomChest(_prefs.GetInt(KeyWonNewChest));
        if (_prefs.GetInt(KeyPlayedLastGame) != 0)
            p.elo += _GainElo;
        else
            p.elo -= _GainElo;
        if (_prefs.HasKey(KeyGainCard))
            p.cards += _prefs.GetInt(KeyGainCard);
        if (p.elo < 0)
            p.elo = 0;
        if (MenuProfile.Ranked(p.username))
            AddScore(_userId(), p.username, p.elo);
        var e = p.exp + _GainExp;
        var need = NeedFor(p.lvl);
        if (e >= need)
        {
            LvlUP(p.lvl, p.lvl + 1);
            e -= need;
            p.lvl++;
        }

        p.exp = e;
        SetRewardDB();
    }

    /// <summary>Writes the result fields, offers the instant chest after a lost match that ended on its end screen, and clears the pending result.</summary>
    public void SetRewardDB()
    {
        if (_player() is not { } p)
            return;
        Send(new Dictionary<string, object?>
        {
            [DatabasePaths.Exp] = p.exp,
            [DatabasePaths.Lvl] = p.lvl,
            [DatabasePaths.Cur] = p.cur,
            [DatabasePaths.Elo] = p.elo,
            [DatabasePaths.Cards] = p.cards,
        });
        SetUserText();
        if (_prefs.GetInt(KeyPlayedLastGame) == 0 && !_prefs.HasKey(KeyLocalStartGame))
            IsInstantChest(true);
        _prefs.DeleteKey(KeyGainCard);
        _prefs.DeleteKey(KeyLocalStartGame);
        _prefs.DeleteKey(KeyPlayedLastGame);
        _prefs.DeleteKey(KeyGainEXP);
        _prefs.DeleteKey(KeyGainMoney);
        _prefs.DeleteKey(KeyGainElo);
    }

    /// <summary>Claims the 40-card chest: opens a chest of kind 2 and empties the coop cards (cards above 40 are not kept).</summary>
    public void GetCardChest()
    {
        if (_player() is not { } p)
            return;
        InitChestOpening(true, CardChestKind);
        p.cards = 0;
        SetRewardDB();
        SetUserText();
    }

    /// <summary>Replaces the player's leaderboard row: removes every old row, then pushes one; not awaited, failures end it quietly.</summary>
    public void AddScore(string userID, string userName, int elo)
    {
        if (Leaderboard is not { } board)
            return;
        LastScoreWrite = ReplaceRowAsync(board, userID, userName, elo);
    }

    /// <summary>Stores a unit upgrade: the gold after payment, the unit's cards after payment and its new level.</summary>
    public void UpgradeUnit(bool IsATK, int index, int cur, int amount, int lvl)
    {
        if (_player() is not { } p || index is < 1 or > 6)
            return;
        Send(new Dictionary<string, object?>
        {
            [DatabasePaths.Cur] = cur,
            [DatabasePaths.UnitCards(IsATK, index)] = amount,
            [DatabasePaths.UnitLevel(IsATK, index)] = lvl,
        });
        p.cur = cur;
        SetUserText();
        UpdateUnitP(IsATK, index, amount, lvl);
    }

    /// <summary>Sets one unit's cards and level in the record; an index outside 1 to 6 changes nothing.</summary>
    public void UpdateUnitP(bool IsATK, int _index, int _amount, int lvl)
    {
        if (_player() is not { } p || _index is < 1 or > 6)
            return;
        if (IsATK)
        {
            p.atkunits.SetCards(_index, _amount);
            p.atkunits.SetLevel(_index, lvl);
        }
        else
        {
            p.defunits.SetCards(_index, _amount);
            p.defunits.SetLevel(_index, lvl);
        }
    }

    /// <summary>Grants gold, diamonds and unit cards; the same key twice writes its final count, a name that is no unit key nothing.</summary>
    public void AddUnitCards(int _z, int _d, int[] CardA, string[] CardT)
    {
        if (_player() is not { } p)
            return;
        p.cur += _z;
        p.rcur += _d;
        var update = new Dictionary<string, object?>
        {
            [DatabasePaths.Cur] = p.cur,
            [DatabasePaths.Rcur] = p.rcur,
        };
        for (var i = 0; i < CardA.Length && i < CardT.Length; i++)
        {
            if (!UnitKeys.TryParse(CardT[i], out _, out _))
                continue;
            update[DatabasePaths.UnitCards(CardT[i])] = p.GetATKorDEF(CardT[i], CardA[i]);
        }

        Send(update);
        SetUserText();
    }

    /// <summary>Stores chest slot 0 to 6 (a chest kind, or -1 for empty); the chest slots change the record themselves.</summary>
    public void SetNewChest(int _ChestIndex, int chest)
    {
        if (_ChestIndex is < 0 or >= Chests.SlotCount)
            return;
        Send(new Dictionary<string, object?> { [DatabasePaths.ChestSlot(_ChestIndex)] = chest });
    }

    /// <summary>Pays diamonds for a card pack and opens it; the offer checked the balance.</summary>
    public void BuyIAPChest(int _RCurCost, int _Amount, int _Index)
    {
        if (_player() is not { } p)
            return;
        p.rcur -= _RCurCost;
        Send(new Dictionary<string, object?> { [DatabasePaths.Rcur] = p.rcur });
        ShowDiamonds(p.rcur);
        OpenIap(_Index);
    }

    /// <summary>Adds diamonds.</summary>
    public void AdDiamo(int _amount)
    {
        if (_player() is not { } p)
            return;
        p.rcur += _amount;
        Send(new Dictionary<string, object?> { [DatabasePaths.Rcur] = p.rcur });
        ShowDiamonds(p.rcur);
    }

    private static async Task ReplaceRowAsync(LeaderBoardControl board, string userID, string userName, int elo)
    {
        try
        {
            await board.RemoveOld(userID).ConfigureAwait(false);
            await board.AddScore(userID, userName, elo, null).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Not shown: the next applied result pushes a row again.
        }
    }

    // Sent without waiting; a lost write is neither shown nor retried, the record keeps its new values.
    private void Send(Dictionary<string, object?> children)
    {
        if (_profile() is not { } profile)
            return;
        LastWrite = Quietly(profile.UpdateAsync(children));
    }

    private static async Task Quietly(Task task)
    {
        try
        {
            await task.ConfigureAwait(false);
        }
        catch (Exception)
        {
        }
    }
}
