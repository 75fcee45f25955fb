/*
 * Drives iterator routines for a host: Start puts a handle in the run list and in its owner's
 * linked list and takes the first step at once, then RunFrame advances those whose wait has ended.
 * Advance steps a routine until it yields something to wait on, ends or throws. Stop unlinks and
 * marks a handle but leaves its list entry until RunFrame compacts, so indices stay valid when
 * routines stop one another during the pass.
 */
using System.Collections;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Web;

namespace LaneSiege.Engine.Timing;

/// <summary>Steps the routines of one host once a frame, in the order they were started.</summary>
internal sealed class RoutineRunner(GameHost host)
{
    private readonly List<RoutineHandle> _routines = [];
    /// <summary>
    /// Handles stopped but still in the list; Stop raises it and Compact resets it, which keeps
    /// Count right in between.
    /// </summary>
    private int _stopped;

    public int Count => _routines.Count - _stopped;

    public RoutineHandle Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(owner, routine);
        // A destroyed or inactive owner yields an already finished handle, so a routine waiting on
        // it resumes instead of hanging.
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            handle.IsRunning = false;
            return handle;
        }
        handle.NextOfOwner = owner.FirstRoutine;
        if (owner.FirstRoutine is not null) owner.FirstRoutine.PrevOfOwner = handle;
        owner.FirstRoutine = handle;
        // Listing and linking come before the first step, since that step may end the routine and
        // Stop then counts it as a list entry.
        _routines.Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(RoutineHandle h)
    {
        if (!h.IsRunning) return;
        h.IsRunning = false;
        h.Clear();
        h.Waiting = null;
        var owner = h.Owner;
        if (h.PrevOfOwner is not null) h.PrevOfOwner.NextOfOwner = h.NextOfOwner;
        else if (owner.FirstRoutine == h) owner.FirstRoutine = h.NextOfOwner;
        if (h.NextOfOwner is not null) h.NextOfOwner.PrevOfOwner = h.PrevOfOwner;
        h.PrevOfOwner = h.NextOfOwner = null;
        _stopped++;
    }

    public void StopAll(Behaviour owner)
    {
        for (var h = owner.FirstRoutine; h is not null;)
        {
            // Read before Stop, which clears the handle's links.
            var next = h.NextOfOwner;
            Stop(h);
            h = next;
        }
    }

    public void RunFrame()
    {
        var frame = host.Time.FrameCount;
        var n = _routines.Count; // routines started now take their first step at once and resume next frame
        for (var i = 0; i < n; i++)
        {
            var h = _routines[i];
            if (!h.IsRunning || !IsReady(h, frame)) continue;
            Advance(h);
        }
        if (_stopped > 0) Compact();
    }

    private bool IsReady(RoutineHandle h, int frame)
    {
        // After a null yield in frame 10 ResumeFrame is 11, so a routine started before frame 10's
        // pass is not stepped again in it.
        if (h.ResumeFrame > frame) return false;
        switch (h.Waiting)
        {
            case null:
                return true;
            case WaitSeconds:
                return host.Time.GameTime + Scheduler.Epsilon >= h.ResumeAt;
            case WaitUntil wu:
                try { return wu.Condition(); }
                catch (Exception e) { host.ReportError(e); Stop(h); return false; }
            case WaitForTask wt:
                return wt.Task.IsCompleted;
            case WebRequest wr:
                return wr.IsDone;
            case RoutineHandle other:
                return !other.IsRunning;
            case SceneLoadOperation load:
                return load.IsDone;
            default:
                return true;
        }
    }

    private void Advance(RoutineHandle h)
    {
        h.Waiting = null;
        while (h.IsRunning && h.Depth > 0)
        {
            var top = h.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                host.ReportError(e);
                Stop(h);
                return;
            }
            if (!h.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                h.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                // The nested routine takes its first step in this same loop, and when it ends the
                // outer one continues without losing a frame.
                h.Push(nested);
                continue;
            }
            h.Waiting = y;
            h.ResumeFrame = host.Time.FrameCount + (y is null ? 1 : 0);
            if (y is WaitSeconds ws) h.ResumeAt = host.Time.GameTime + ws.Seconds;
            return;
        }
        // Reached when the last level has ended; Stop does the unlinking and counting.
        if (h.IsRunning) Stop(h);
    }

    private void Compact()
    {
        // Moves running handles down in place, keeping start order.
        var w = 0;
        for (var r = 0; r < _routines.Count; r++)
        {
            var h = _routines[r];
            if (h.IsRunning) _routines[w++] = h;
        }
        _routines.RemoveRange(w, _routines.Count - w);
        _stopped = 0;
    }
}
