using System.Collections.Concurrent;

namespace LaneSiege.Server.Auth;

/// <summary>
/// What this server knows of each account's session generation (its count of "end every session"): a token of an
/// older generation is refused. Read from the accounts table once, then kept; an end of sessions here is told to
/// the other nodes of a cluster (<see cref="Ended"/>), and theirs arrive through <see cref="Apply"/>. A generation
/// only ever grows. While a node cannot hear the others (<see cref="Doubt"/>), what it knows may be old, so each
/// check reads the table again until it has read every account it knows once more (<see cref="Trust"/>).
/// </summary>
public sealed class SessionGenerations
{
    /// <summary>The generation of an account that no longer exists: no token carries it.</summary>
    public const long Deleted = long.MaxValue;

    private readonly ConcurrentDictionary<string, long> _known = new(StringComparer.Ordinal);
    private readonly Lock _doubtSync = new();
    private long _doubts;
    private volatile bool _inDoubt;

    /// <summary>Raised when sessions of an account ended on this server: the uid and its new generation.</summary>
    public event Action<string, long>? Ended;

    /// <summary>Raised when an account's generation moved on, here or on another node: tokens of older ones are void.</summary>
    public event Action<string, long>? Advanced;

    /// <summary>Whether ends of sessions elsewhere may have gone unheard: the known generations are not relied on.</summary>
    public bool InDoubt => _inDoubt;

    /// <summary>The accounts whose generation is known.</summary>
    public ICollection<string> Accounts => _known.Keys;

    /// <summary>The known generation, unless it is in doubt: then the caller reads storage and <see cref="Apply"/>s what it finds.</summary>
    public bool TryGet(string uid, out long generation)
    {
        generation = 0;
        return !_inDoubt && _known.TryGetValue(uid, out generation);
    }

    /// <summary>The known generation even in doubt: whatever is known to have ended has ended.</summary>
    public bool TryGetLatest(string uid, out long generation) => _known.TryGetValue(uid, out generation);

    /// <summary>Sessions of the account ended here: known at once, and told to the other nodes.</summary>
    public void End(string uid, long generation)
    {
        Apply(uid, generation);
        Ended?.Invoke(uid, generation);
    }

    /// <summary>
    /// A generation read from storage or learnt from elsewhere (another node, a new account); answers the account's
    /// generation now, which is the newer of the two. Whatever it ends goes through <see cref="Advanced"/>.
    /// </summary>
    public long Apply(string uid, long generation)
    {
        var now = _known.AddOrUpdate(uid, generation, (_, old) => Math.Max(old, generation));

        // Generation 0 is a new account's: nothing older to end.
        if (now == generation && generation > 0)
            Advanced?.Invoke(uid, generation);
        return now;
    }

    /// <summary>Ends of sessions elsewhere may go unheard from now on; answers a mark for <see cref="Trust"/>.</summary>
    public long Doubt()
    {
        lock (_doubtSync)
        {
            _inDoubt = true;
            return ++_doubts;
        }
    }

    /// <summary>Every known account was read again since <paramref name="mark"/>: known generations count again, unless a doubt came since.</summary>
    public void Trust(long mark)
    {
        lock (_doubtSync)
        {
            if (mark == _doubts)
                _inDoubt = false;
        }
    }
}
