using LaneSiege.Services.Rooms;

namespace LaneSiege.Networking;

/// <summary>
/// Remote calls that arrived for a view that does not exist (yet): kept until the view is registered, the
/// view is destroyed, the room is left, or they have waited longer than the timeout.
/// </summary>
internal sealed class PendingCalls(double timeout)
{
    private readonly List<PendingCall> _calls = [];

    /// <summary>Keep a call that arrived at <paramref name="now"/> (host seconds).</summary>
    public void Add(RemoteCallMessage call, double now) => _calls.Add(new PendingCall(call, now));

    public void Clear() => _calls.Clear();

    /// <summary>Forget the calls for a view that was destroyed.</summary>
    public void RemoveFor(int viewId) => _calls.RemoveAll(p => p.Call.ViewId == viewId);

    /// <summary>Take out the calls waiting for the view, in arrival order; null when none wait.</summary>
    public List<RemoteCallMessage>? TakeFor(int viewId)
    {
        if (_calls.Count == 0)
            return null;
        var waiting = _calls.FindAll(p => p.Call.ViewId == viewId);
        if (waiting.Count == 0)
            return null;
        _calls.RemoveAll(p => p.Call.ViewId == viewId);
        return waiting.ConvertAll(p => p.Call);
    }

    /// <summary>Drop the calls that have waited longer than the timeout.</summary>
    public void DropStale(double now)
    {
        // A plain loop: a lambda capturing the time would allocate its closure every frame.
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            if (now - _calls[i].ArrivedAt <= timeout)
                _calls[kept++] = _calls[i];
        }

        if (kept < _calls.Count)
            _calls.RemoveRange(kept, _calls.Count - kept);
    }

    private readonly record struct PendingCall(RemoteCallMessage Call, double ArrivedAt);
}
