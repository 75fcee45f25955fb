/*
 * Lets a test decide when client timers run. CreateTimer and Change only note a due time on the
 * ManualClock; moving that clock fires nothing until FireDue runs the callbacks on the caller's
 * thread. A test therefore waits for Pending, advances the clock and then calls FireDue.
 */
using LaneSiege.Tests.Shared;

namespace LaneSiege.Server.Tests.Clients;

/// <summary>A client clock that reads a <see cref="ManualClock"/> and whose timers fire only when a test calls <see cref="FireDue"/>.</summary>
public sealed class SteppedTimers(ManualClock clock) : TimeProvider
{
    /// <summary>
    /// Also the lock guarding DueAt, which the timers take through their owner.
    /// </summary>
    private readonly List<Timer> _timers = [];

    public override DateTimeOffset GetUtcNow() => clock.GetUtcNow();

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        lock (_timers)
            _timers.Add(timer);
        return timer;
    }

    /// <summary>Timers waiting to fire.</summary>
    public int Pending
    {
        get
        {
            lock (_timers)
                return _timers.Count(t => t.DueAt is not null);
        }
    }

    /// <summary>Runs every timer whose due time has passed (one-shot: each fires once).</summary>
    public int FireDue()
    {
        List<Timer> due;
        lock (_timers)
        {
            // A timer due exactly now counts: armed for 30 s at 12:00:00, it fires once the clock
            // reads 12:00:30. Clearing DueAt before the callbacks run lets a callback arm its
            // timer again without the new time being wiped.
            due = _timers.Where(t => t.DueAt is { } at && at <= GetUtcNow()).ToList();
            foreach (var t in due)
                t.DueAt = null;
        }
        // Outside the lock, so a callback does not hold up other threads that create or change
        // timers.
        foreach (var t in due)
            t.Fire();
        return due.Count;
    }

    private sealed class Timer(SteppedTimers owner, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? DueAt { get; set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            // Null means idle: still listed, but not pending. The period is ignored, so a repeat
            // needs another Change.
            lock (owner._timers)
                DueAt = dueTime == Timeout.InfiniteTimeSpan ? null : owner.GetUtcNow() + dueTime;
            return true;
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (owner._timers)
            {
                DueAt = null;
                owner._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
