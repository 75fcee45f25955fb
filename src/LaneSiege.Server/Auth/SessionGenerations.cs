using System.Collections.Concurrent;

namespace LaneSiege.Server.Auth;

/// <summary>
/// What this server knows of each account's session generation (its count of "end every session"): a token of an
/// older generation is refused. Read from the accounts table once, then kept; an end of sessions here is told to
/// the other nodes of a cluster (<see cref="Ended"/>), and theirs arrive through <see cref="Apply"/>. A generation
/// only ever grows.
/// </summary>
public sealed class SessionGenerations
{
    private readonly ConcurrentDictionary<string, long> _known = new(StringComparer.Ordinal);

    /// <summary>Raised when sessions of an account ended on this server: the uid and its new generation.</summary>
    public event Action<string, long>? Ended;

    /// <summary>Raised when an account's generation moved on, here or on another node: tokens of older ones are void.</summary>
    public event Action<string, long>? Advanced;

    public bool TryGet(string uid, out long generation) => _known.TryGetValue(uid, out generation);

    /// <summary>The generation read from storage, unless one recorded meanwhile is already known (that one wins).</summary>
    public long Offer(string uid, long stored) => _known.GetOrAdd(uid, stored);

    /// <summary>Sessions of the account ended here: known at once, and told to the other nodes.</summary>
    public void End(string uid, long generation)
    {
        Apply(uid, generation);
        Ended?.Invoke(uid, generation);
    }

    /// <summary>A generation learnt from elsewhere (another node, a new account).</summary>
    public void Apply(string uid, long generation)
    {
        // Generation 0 is a new account's: nothing older to end.
        if (_known.AddOrUpdate(uid, generation, (_, old) => Math.Max(old, generation)) == generation && generation > 0)
            Advanced?.Invoke(uid, generation);
    }

    /// <summary>Forgets everything (news from the other nodes may have been missed): each account is read again.</summary>
    public void Forget() => _known.Clear();
}
