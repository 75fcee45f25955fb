using LaneSiege.Contract.Database;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Storage;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Profile;
using LaneSiege.Services.Database;

namespace LaneSiege.Game.Account;

/// <summary>
/// The menu's profile: the current record, its one read from the database (a new player's record is
/// created), and the profile writes that belong to the menu itself: rename, the redeem grant, a match left
/// before its end screen, and the carried-progress strings around an account switch. No widgets: the menu
/// controller shows what this holds.
/// </summary>
public sealed class MenuProfile
{
    /// <summary>Carried-progress strings shorter than this hold nothing to restore.</summary>
    public const int CarriedMinimumLength = 6;

    private readonly PreferenceStore _prefs;
    private readonly Func<string> _userId;
    private volatile PlayerUser? _player;
    private volatile bool _loaded;

    /// <param name="prefs">The device's preference store.</param>
    /// <param name="userId">The signed-in user's id, empty when nobody is signed in.</param>
    public MenuProfile(PreferenceStore prefs, Func<string> userId)
    {
        _prefs = prefs;
        _userId = userId;
    }

    /// <summary>The root child "PlayerUser", once the services are connected.</summary>
    public IDbRef? Root { get; set; }

    /// <summary>The current profile record.</summary>
    public PlayerUser? Player
    {
        get => _player;
        set => _player = value;
    }

    /// <summary>Whether the record has been loaded or created.</summary>
    public bool IsLoaded => _loaded;

    /// <summary>The signed-in player's profile child, null before sign-in.</summary>
    public IDbRef? Child()
    {
        var uid = _userId();
        return Root is not null && uid.Length > 0 ? Root.Child(uid) : null;
    }

    /// <summary>Writes the stored friend list as a single-child update of the profile (not awaited).</summary>
    public void WriteFriendList()
    {
        if (Player is { } p)
            _ = Child()?.UpdateAsync(new Dictionary<string, object?> { [DatabasePaths.FriendList] = p.friendList });
    }

    /// <summary>
    /// Reads the record once; may complete off the frame loop, where it only installs the record and raises
    /// <see cref="IsLoaded"/>. A failed read, or a stored value of another form, leaves the menu waiting.
    /// </summary>
    public async Task LoadAsync(IDbRef child)
    {
        DbSnapshot snapshot;
        try
        {
            snapshot = await child.ReadAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            return;
        }

        if (snapshot.Exists)
        {
            if (ProfileJson.FromJson(snapshot.GetRawJson()) is not { } loaded)
                return;
            _player = loaded;
            _ = child.UpdateAsync(new Dictionary<string, object?> { [DatabasePaths.UsernameID] = loaded.usernameID });
        }
        else
        {
            var record = new PlayerUser();
            _player = record;
            await CreateAsync(child, record).ConfigureAwait(false);
        }

        _loaded = true;
    }

    /// <summary>Tags drawn again at most when a new player's name and tag belong to another account.</summary>
    public const int NewTagAttempts = 8;

    // A full name belongs to one account: a new record whose name and tag are taken gets another tag.
    private static async Task CreateAsync(IDbRef child, PlayerUser record)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await child.SetJsonAsync(ProfileJson.ToJson(record)).ConfigureAwait(false);
                return;
            }
            catch (DatabaseException e) when (e.ErrorCode == DatabaseErrorCode.FullNameTaken && attempt < NewTagAttempts)
            {
                record.usernameID = PlayerUser.FormatTag(Random.Shared.Next(0, 9999));
            }
            catch (Exception)
            {
                // As every profile write: a failed one is not reported.
                return;
            }
        }
    }

    // Completes off the frame loop: a refusal only leaves the old name for the menu's next frame.
    private async Task RenameAsync(IDbRef child, string newName, string old)
    {
        try
        {
            await child.UpdateAsync(new Dictionary<string, object?> { [DatabasePaths.Username] = newName }).ConfigureAwait(false);
        }
        catch (DatabaseException e) when (e.ErrorCode == DatabaseErrorCode.FullNameTaken)
        {
            _refusedRename = old;
        }
        catch (Exception)
        {
            // Other failures are not reported, as for every profile write.
        }
    }

    private volatile string? _refusedRename;

    /// <summary>The name a refused rename replaced (it belongs with this tag to another account), once; null otherwise.</summary>
    public string? TakeRefusedRename() => Interlocked.Exchange(ref _refusedRename, null);

    /// <summary>Writes the default decks when none is stored (a new device).</summary>
    public void EnsureDecks()
    {
        if (_prefs.HasKey(PrefKeys.AtkInvent(1)))
            return;
        for (var n = 1; n <= 4; n++)
        {
            _prefs.SetInt(PrefKeys.AtkInvent(n), MatchContext.DefaultDeck[n - 1]);
            _prefs.SetInt(PrefKeys.DefInvent(n), MatchContext.DefaultDeck[n - 1]);
        }
    }

    /// <summary>Installs a loaded record as the read would.</summary>
    public void Use(PlayerUser record)
    {
        _player = record;
        _loaded = true;
    }

    /// <summary>Writes a new name into the record and the database.</summary>
    public bool Rename(string newName)
    {
        if (_player is not { } p)
            return false;
        var old = p.username;
        if (Child() is { } child)
            _ = RenameAsync(child, newName, old);
        p.username = newName;
        return true;
    }

    /// <summary>Marks the redeem code used in the record and the database.</summary>
    public bool MarkCodeUsed()
    {
        if (_player is not { } p)
            return false;
        _ = Child()?.UpdateAsync(new Dictionary<string, object?> { [DatabasePaths.Code] = 1 });
        p.code = 1;
        return true;
    }

    /// <summary>
    /// A match left before its end screen ("LocalStartGame" still set) counts as lost: money 10–59, rating
    /// points 50–79 and experience 10–24 are drawn and left as the pending result. Answers the rating points,
    /// or null when no match was left.
    /// </summary>
    public int? CountLeftMatch(IRandomSource random)
    {
        if (!_prefs.HasKey(PrefKeys.LocalStartGame))
            return null;
        var m = random.Range(10, 60);
        var r = random.Range(50, 80);
        var x = random.Range(10, 25);
        _prefs.SetInt(PrefKeys.GainMoney, m);
        _prefs.SetInt(PrefKeys.GainElo, r);
        _prefs.SetInt(PrefKeys.GainEXP, x);
        _prefs.SetInt(PrefKeys.PlayedLastGame, 0);
        return r;
    }

    /// <summary>Whether carried-progress strings wait to be restored.</summary>
    public bool HasCarried => _prefs.GetString(PrefKeys.PrefATK).Length >= CarriedMinimumLength;

    /// <summary>Saves the record into the carried-progress strings.</summary>
    public void SaveCarried()
    {
        if (_player is not { } p)
            return;
        _prefs.SetString(PrefKeys.PrefATK, CarriedProgress.Atk(p));
        _prefs.SetString(PrefKeys.PrefDEF, CarriedProgress.Def(p));
        _prefs.SetString(PrefKeys.PrefChest, CarriedProgress.Chest(p));
        _prefs.SetInt(PrefKeys.IsLogged, 1);
    }

    /// <summary>Restores the carried progress into the record and writes it whole; the strings go either way.</summary>
    public bool RestoreCarried()
    {
        var atk = _prefs.GetString(PrefKeys.PrefATK);
        var def = _prefs.GetString(PrefKeys.PrefDEF);
        var chest = _prefs.GetString(PrefKeys.PrefChest);
        _prefs.DeleteKey(PrefKeys.PrefATK);
        _prefs.DeleteKey(PrefKeys.PrefDEF);
        _prefs.DeleteKey(PrefKeys.PrefChest);
        if (_player is not { } p || !CarriedProgress.Apply(p, atk, def, chest))
            return false;
        _ = Child()?.SetJsonAsync(ProfileJson.ToJson(p));
        return true;
    }

    /// <summary>Whether a player of this name gets a leaderboard row: names holding "Guest" get none.</summary>
    public static bool Ranked(string username) => !username.Contains("Guest", StringComparison.Ordinal);

    /// <summary>
    /// The account buttons for this record and e-mail address: rename only for a "Guest" name on a real
    /// address; redeem for real addresses; platform switch and e-mail link for guests.
    /// </summary>
    public static AccountButtons ButtonsFor(string username, bool isGuest) => new(
        Rename: !Ranked(username) && !isGuest,
        Redeem: !isGuest,
        LinkAndSwitch: isGuest);

    /// <summary>A name of three characters or fewer signs the player out.</summary>
    public static bool NameTooShort(string username) => username.Length <= 3;
}
