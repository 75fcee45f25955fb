namespace LaneSiege.Server.Auth;

/// <summary>
/// Connections that speak for a session (relay, chat) end with it. Once an account's sessions end (a sign-out, a new
/// password or address, a deletion; on this node or, told through the cluster, on another), every connection opened
/// with a token of an older generation is told to end, instead of going on working for whoever held it.
/// </summary>
public sealed class SessionConnections
{
    private readonly Lock _sync = new();
    private readonly Dictionary<string, List<Watcher>> _byUid = new(StringComparer.Ordinal);
    private readonly SessionGenerations _generations;
    private readonly TokenService _tokens;

    public SessionConnections(SessionGenerations generations, TokenService tokens)
    {
        _generations = generations ?? throw new ArgumentNullException(nameof(generations));
        _tokens = tokens ?? throw new ArgumentNullException(nameof(tokens));
        generations.Advanced += End;
    }

    /// <summary>
    /// Watches the session of <paramref name="idToken"/>, already checked: <paramref name="ended"/> runs once, off the
    /// caller's thread or on it, when that session ends. Dispose the answer when the connection closes.
    /// </summary>
    public IDisposable Watch(string idToken, Action ended)
    {
        ArgumentNullException.ThrowIfNull(ended);
        if (_tokens.Read(idToken) is not { } claims)
            return Watcher.None;
        var watch = new Watcher(this, claims.Uid, claims.Generation, ended);
        lock (_sync)
        {
            if (!_byUid.TryGetValue(claims.Uid, out var list))
                _byUid[claims.Uid] = list = [];
            list.Add(watch);
        }

        // An end between the token's check and the watch's start was not seen by End.
        if (_generations.TryGetLatest(claims.Uid, out var now) && now > claims.Generation)
            End(claims.Uid, now);
        return watch;
    }

    private void End(string uid, long generation)
    {
        List<Watcher>? ended = null;
        lock (_sync)
        {
            if (!_byUid.TryGetValue(uid, out var list))
                return;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].Generation >= generation)
                    continue;
                (ended ??= []).Add(list[i]);
                list.RemoveAt(i);
            }

            if (list.Count == 0)
                _byUid.Remove(uid);
        }

        if (ended is null)
            return;
        foreach (var w in ended)
            w.Ended();
    }

    private void Remove(Watcher watch)
    {
        lock (_sync)
        {
            if (_byUid.TryGetValue(watch.Uid, out var list) && list.Remove(watch) && list.Count == 0)
                _byUid.Remove(watch.Uid);
        }
    }

    private sealed class Watcher(SessionConnections? owner, string uid, long generation, Action ended) : IDisposable
    {
        public static readonly Watcher None = new(null, "", 0, () => { });

        public string Uid => uid;

        public long Generation => generation;

        public Action Ended => ended;

        public void Dispose() => owner?.Remove(this);
    }
}
