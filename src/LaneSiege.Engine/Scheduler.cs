/*
 * Keeps timed calls in a binary min-heap ordered by due time, with the sequence number breaking
 * ties. Schedule files each call both in the heap and in its owner's call list; Cancel and
 * IsPending search only that list. RunDue takes due calls off the top and runs them through the
 * host's guard. Cancelling only marks a call, which stays in the heap until it reaches the top and
 * goes back to the pool.
 */
namespace LaneSiege.Engine;

/// <summary>Named one-shot and repeating calls on the host's game time. Due calls run in order of due time,
/// then of scheduling; a repeating call runs as many times as its interval fits into the frame.</summary>
internal sealed class Scheduler(GameHost host)
{
    /// <summary>Slack for float rounding, so a call due at exactly a frame's time runs in that frame.</summary>
    public const double Epsilon = 1e-6;

    private readonly List<TimedCall> _heap = [];
    private readonly Stack<TimedCall> _pool = new();
    private long _seq;

    /// <summary>
    /// Cancelled calls still count until RunDue pops them.
    /// </summary>
    public int PendingCount => _heap.Count;

    public void Schedule(Behaviour owner, Action method, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (owner.IsDestroyed) return;
        var call = _pool.Count > 0 ? _pool.Pop() : new TimedCall();
        call.Owner = owner;
        call.Method = method;
        call.Name = method.Method.Name;
        call.Due = host.Time.GameTime + Math.Max(0, delay);
        call.Interval = interval < 0 ? -1 : interval;
        call.Cancelled = false;
        call.Seq = _seq++;
        (owner.CallList ??= []).Add(call);
        Push(call);
    }

    public void Cancel(Behaviour owner, string? name)
    {
        var calls = owner.CallList;
        if (calls is null) return;
        // Backwards, so removing an entry does not shift those still to be visited.
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (name is not null && c.Name != name) continue;
            c.Cancelled = true;
            calls.RemoveAt(i);
        }
    }

    public bool IsPending(Behaviour owner, string name)
    {
        var calls = owner.CallList;
        if (calls is null) return false;
        foreach (var c in calls)
            if (c.Name == name) return true;
        return false;
    }

    public void RunDue()
    {
        var now = host.Time.GameTime + Epsilon;
        while (_heap.Count > 0)
        {
            var call = _heap[0];
            if (call.Cancelled)
            {
                Pop();
                Recycle(call);
                continue;
            }
            if (call.Due > now) break;
            Pop();
            if (call.Repeats)
            {
                // Interval 0 means once per frame; otherwise catch up within the frame.
                call.Due = call.Interval > 0 ? call.Due + call.Interval : host.Time.GameTime + 2 * Epsilon;
                // Queued again before it runs, so the method can cancel its own next run. Due
                // advances from the old due time: due 1.0 with interval 0.25 at game time 1.6 runs
                // for 1.0, 1.25 and 1.5, then waits at 1.75.
                call.Seq = _seq++;
                Push(call);
            }
            else
            {
                // Unlisted before it runs, so IsPending no longer sees this call from inside its
                // own method.
                call.Owner!.CallList?.Remove(call);
                call.Cancelled = true;
            }
            host.Guard(call.Method!);
            // Recycled only after the method returns; any earlier, a Schedule inside it could take
            // and refill this same object.
            if (!call.Repeats) Recycle(call);
        }
    }

    private void Recycle(TimedCall call)
    {
        call.Owner = null;
        call.Method = null;
        call.Name = "";
        _pool.Push(call);
    }

    private static bool Less(TimedCall a, TimedCall b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    private void Push(TimedCall c)
    {
        _heap.Add(c);
        var i = _heap.Count - 1;
        c.HeapIndex = i;
        while (i > 0)
        {
            var p = (i - 1) / 2;
            if (!Less(_heap[i], _heap[p])) break;
            Swap(i, p);
            i = p;
        }
    }

    private void Pop()
    {
        var last = _heap.Count - 1;
        Swap(0, last);
        _heap[last].HeapIndex = -1;
        _heap.RemoveAt(last);
        var i = 0;
        var n = _heap.Count;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n) break;
            // Picks the child that is due sooner; moving the other up would place it above an
            // earlier sibling.
            var m = l + 1 < n && Less(_heap[l + 1], _heap[l]) ? l + 1 : l;
            if (!Less(_heap[m], _heap[i])) break;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heap[a].HeapIndex = a;
        _heap[b].HeapIndex = b;
    }
}
