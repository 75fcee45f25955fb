using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Timing;

/// <summary>Named one-shot and repeating calls on the host's game time. Due calls run in order of due time,
/// then of scheduling; a repeating call runs as many times as its interval fits into the frame.</summary>
internal sealed class Scheduler(GameHost host)
{
    /// <summary>Slack for float rounding, so a call due at exactly a frame's time runs in that frame.</summary>
    public const double Epsilon = 1e-6;

    private readonly Stack<TimedCall> _pool = new();
    private long _seq;

    public int PendingCount => _count;

    public void Schedule(Behaviour owner, Action method, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (owner.IsDestroyed) return;
        var call = _pool.Count > 0 ? _pool.Pop() : new TimedCall();
        call.Set(owner, method);
        call.Due = host.Time.GameTime + Math.Max(0, delay);
        call.Interval = interval < 0 ? -1 : interval;
        call.Cancelled = false;
        call.Seq = _seq++;
        Attach(owner, call);
        Push(call);
    }

    public void Cancel(Behaviour owner, string? name)
    {
        for (var c = owner.FirstCall; c is not null;)
        {
            var next = c.NextOfOwner;
            if (name is null || c.Name == name)
            {
                c.Cancelled = true;
                Detach(owner, c);
            }
            c = next;
        }
    }

    public bool IsPending(Behaviour owner, string name)
    {
        for (var c = owner.FirstCall; c is not null; c = c.NextOfOwner)
            if (c.Name == name) return true;
        return false;
    }

    private static void Attach(Behaviour owner, TimedCall call)
    {
        call.PrevOfOwner = null;
        call.NextOfOwner = owner.FirstCall;
        if (owner.FirstCall is not null) owner.FirstCall.PrevOfOwner = call;
        owner.FirstCall = call;
    }

    private static void Detach(Behaviour owner, TimedCall call)
    {
        if (call.PrevOfOwner is not null) call.PrevOfOwner.NextOfOwner = call.NextOfOwner;
        else if (owner.FirstCall == call) owner.FirstCall = call.NextOfOwner;
        if (call.NextOfOwner is not null) call.NextOfOwner.PrevOfOwner = call.PrevOfOwner;
        call.PrevOfOwner = call.NextOfOwner = null;
    }

    public void RunDue()
    {
        var now = host.Time.GameTime + Epsilon;
        while (_count > 0)
        {
            var call = _items[0].Call;
            if (call.Cancelled)
            {
                Pop();
                Recycle(call);
                continue;
            }
            if (_items[0].Due > now) break;
            Pop();
            if (call.Repeats)
            {
                // Interval 0 means once per frame; otherwise catch up within the frame.
                call.Due = call.Interval > 0 ? call.Due + call.Interval : host.Time.GameTime + 2 * Epsilon;
                call.Seq = _seq++;
                Push(call);
            }
            else
            {
                Detach(call.Owner!, call);
                call.Cancelled = true;
            }
            host.Guard(call.Method!);
            if (!call.Repeats) Recycle(call);
        }
    }

    private void Recycle(TimedCall call)
    {
        call.Set(null, null);
        _pool.Push(call);
    }

    // A heap of four children per node over the calls' keys, kept inline: a sift compares without touching the call
    // objects, which lie all over memory when tens of thousands are pending. Due time then scheduling order is a
    // total order, so the calls come out in the same order from any heap shape. Sifts move a hole instead of swapping.
    private struct Slot
    {
        public double Due;
        public long Seq;
        public TimedCall Call;
    }

    private static bool Less(in Slot a, in Slot b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    private Slot[] _items = new Slot[64];
    private int _count;

    private void Push(TimedCall c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        var slot = new Slot { Due = c.Due, Seq = c.Seq, Call = c };
        var i = _count++;
        while (i > 0)
        {
            var p = (i - 1) >> 2;
            if (!Less(slot, _items[p])) break;
            _items[i] = _items[p];
            i = p;
        }
        _items[i] = slot;
    }

    private void Pop()
    {
        var last = _items[--_count];
        _items[_count] = default;
        if (_count == 0) return;
        var i = 0;
        var n = _count;
        while (true)
        {
            var first = (i << 2) + 1;
            if (first >= n) break;
            var m = first;
            var end = Math.Min(first + 4, n);
            for (var k = first + 1; k < end; k++)
                if (Less(_items[k], _items[m])) m = k;
            if (!Less(_items[m], last)) break;
            _items[i] = _items[m];
            i = m;
        }
        _items[i] = last;
    }
}
