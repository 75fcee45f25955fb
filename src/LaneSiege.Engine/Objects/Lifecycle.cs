/*
 * Carries behaviours from registration to destruction, guided by flags kept on each behaviour.
 * Registering a tree runs Awake and OnEnable straight away and queues Start; RunStarts empties
 * that queue and files the behaviour in the update lists its type needs, which RunUpdates and
 * RunLateUpdates walk. Destroy calls only fill pending lists, and RunPendingDestroys works through
 * them. EndFrame closes the holes that removals leave in the update lists, so it must not run
 * while one is being walked. Exceptions are caught around each hook call and handed to the host.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Timing;

namespace LaneSiege.Engine.Objects;

/// <summary>Wakes, starts, updates and destroys the behaviours of one host in a fixed order.</summary>
internal sealed class Lifecycle(GameHost host)
{
    private readonly List<Behaviour> _startQueue = [];
    private readonly BehaviourList _updates = new(late: false);
    private readonly BehaviourList _lateUpdates = new(late: true);
    private readonly List<SceneObject> _pendingDestroys = [];
    private readonly List<SceneObject> _registerScratch = [];
    private readonly List<Component> _pendingRemovals = [];
    private readonly List<DelayedDestroy> _delayedDestroys = [];
    private long _delayedSeq;

    /// <summary>Objects registered so far (each object of a created tree counts once).</summary>
    public long ObjectsRegistered { get; private set; }

    /// <summary>Registered objects destroyed so far.</summary>
    public long ObjectsUnregistered { get; private set; }

    private readonly record struct DelayedDestroy(double Due, long Seq, SceneObject Object);

    /// <summary>Registers an object tree with the host and wakes its active behaviours in tree order.</summary>
    public void Register(SceneObject root)
    {
        host.BeginChurn();
        try { RegisterTree(root); }
        finally { host.EndChurn(); }
    }

    private void RegisterTree(SceneObject root)
    {
        // An Awake below can instantiate another tree and re-enter here while this list is being
        // iterated, so the nested call gets a list of its own.
        var list = _registerScratch.Count == 0 ? _registerScratch : [];
        root.RegisterTree(host, list);
        ObjectsRegistered += list.Count;
        foreach (var obj in list)
        {
            // An Awake earlier in the list may have deactivated or destroyed this object.
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            var comps = obj.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) Activate(b);
        }
        list.Clear();
    }

    /// <summary>The behaviour's object is active (or it was enabled): awake once, then enable and queue its start.</summary>
    public void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            // Set before the hook, so an Awake that throws or toggles Enabled does not run a
            // second time.
            b.Awoken = true;
            try { b.CallAwake(); } catch (Exception e) { host.ReportError(e); }
        }
        // Awake may have switched the behaviour off, or already enabled it through a nested call.
        // EnableCalled keeps OnEnable to one run until the next Disable.
        if (b.IsDestroyed || !b.Enabled || !b.Object.ActiveInHierarchy || b.EnableCalled) return;
        b.EnableCalled = true;
        try { b.CallOnEnable(); } catch (Exception e) { host.ReportError(e); }
        if (!b.EnableCalled) return;
        // List slots survive a disable, so a behaviour that has started only needs Running set
        // again, with no second Start.
        if (b.Started) b.Running = true;
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    /// <summary>The object became inactive: disable and stop its routines.</summary>
    public void Deactivate(Behaviour b)
    {
        Disable(b);
        // Only deactivation stops routines; a plain Disable leaves them going, and neither cancels
        // named calls.
        host.Routines.StopAll(b);
    }

    public void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        // Cleared before the hook, so disabling again from inside OnDisable returns at the check
        // above.
        b.EnableCalled = false;
        b.Running = false;
        try { b.CallOnDisable(); } catch (Exception e) { host.ReportError(e); }
    }

    public void RunStarts()
    {
        // Starts may create objects whose starts run in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared even if the behaviour is skipped below for being disabled, so that a later
            // Activate can queue it again.
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started || !b.EnableCalled) continue;
            b.Started = true;
            // A new object's first step is part of what creating it costs.
            host.BeginChurn();
            try { b.CallStart(); } catch (Exception e) { host.ReportError(e); }
            finally { host.EndChurn(); }
            if (b.IsDestroyed) continue;
            var mask = HookMaskCache.Get(b.GetType());
            if ((mask & HookMask.Update) != 0) _updates.Add(b);
            if ((mask & HookMask.LateUpdate) != 0) _lateUpdates.Add(b);
            // Start may have disabled the behaviour. It keeps its slots, and the next Activate
            // turns Running on.
            b.Running = b.EnableCalled;
        }
        _startQueue.Clear();
    }

    public void RunUpdates() => Dispatch(_updates, late: false);

    public void RunLateUpdates() => Dispatch(_lateUpdates, late: true);

    private void Dispatch(BehaviourList list, bool late)
    {
        if (host.StageTimes is { ByBehaviour: true } times)
        {
            DispatchTimed(list, late, times);
            return;
        }
        var items = list.Items;
        // Indexes stay valid through the pass: a removed behaviour leaves a null and a disabled
        // one has Running false, and both are skipped.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is null || !b.Running) continue;
            try
            {
                if (late) b.CallLateUpdate();
                else b.CallUpdate();
            }
            catch (Exception e)
            {
                host.ReportError(e);
            }
        }
    }

    private void DispatchTimed(BehaviourList list, bool late, FrameStageTimes times)
    {
        var items = list.Items;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var b = items[i];
            if (b is null || !b.Running) continue;
            // Object churn is subtracted on both sides. If a hook allocates 500 bytes and the
            // churn count grows by 400, the behaviour is charged 100; its ticks are not reduced.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - host.ObjectChurnBytes;
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                if (late) b.CallLateUpdate();
                else b.CallUpdate();
            }
            catch (Exception e)
            {
                host.ReportError(e);
            }
            var ticks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
            times.AddBehaviour(b.GetType(), ticks, GC.GetAllocatedBytesForCurrentThread() - host.ObjectChurnBytes - bytes);
        }
    }

    public void Destroy(SceneObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0)
        {
            // At game time 12 a delay of 3 gives Due 15. The object is not marked pending, so an
            // immediate Destroy can still take it sooner.
            _delayedDestroys.Add(new DelayedDestroy(host.Time.GameTime + delay, _delayedSeq++, obj));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pendingDestroys.Add(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.RemovePending) return;
        component.RemovePending = true;
        _pendingRemovals.Add(component);
    }

    public void RunPendingDestroys()
    {
        host.BeginChurn();
        try { DestroyPending(); }
        finally { host.EndChurn(); }
    }

    private void DestroyPending()
    {
        // Component removals go first, then due delayed destroys join the pending objects before
        // those are walked. A removal requested by an OnDestroy in that last loop waits for the
        // next call.
        for (var i = 0; i < _pendingRemovals.Count; i++) RemoveNow(_pendingRemovals[i]);
        _pendingRemovals.Clear();
        if (_delayedDestroys.Count > 0) CollectDueDelayedDestroys();
        // OnDestroy may destroy more objects; they go in this same pass.
        for (var i = 0; i < _pendingDestroys.Count; i++) DestroyNow(_pendingDestroys[i]);
        _pendingDestroys.Clear();
    }

    public void EndFrame()
    {
        _updates.Compact();
        _lateUpdates.Compact();
    }

    private void CollectDueDelayedDestroys()
    {
        var now = host.Time.GameTime + Scheduler.Epsilon;
        var w = 0;
        // Compacts in place and keeps the order. With now at 6 and dues 5, 8, 3, the first and
        // last become pending, 8 moves to index 0 and the two tail entries are cut.
        for (var r = 0; r < _delayedDestroys.Count; r++)
        {
            var d = _delayedDestroys[r];
            if (d.Object.IsDestroyed) continue;
            if (d.Due <= now) Destroy(d.Object, 0);
            else _delayedDestroys[w++] = d;
        }
        _delayedDestroys.RemoveRange(w, _delayedDestroys.Count - w);
    }

    private void Retire(Behaviour b)
    {
        Disable(b);
        // A behaviour that never woke gets no OnDestroy.
        if (b.Awoken)
        {
            try { b.CallOnDestroy(); } catch (Exception e) { host.ReportError(e); }
        }
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        // Runs after OnDestroy, so calls and routines begun in that hook are dropped too.
        host.Scheduler.Cancel(b, null);
        host.Routines.StopAll(b);
        b.Running = false;
    }

    private void RemoveNow(Component c)
    {
        c.RemovePending = false;
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Retire(b);
        c.Object.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its subtree now: disable, OnDestroy, then it leaves every index.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var t = obj.Transform;
        // Each child takes itself out of this transform's child list, so counting down keeps the
        // remaining indexes right. Children finish their hooks before the parent's begin.
        for (var i = t.ChildCount - 1; i >= 0; i--) DestroyNow(t.GetChild(i).Object);
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Retire(b);
        if (t.Parent is { } parent)
        {
            parent.RemoveChildForDestroy(t);
            t.DetachForDestroy();
        }
        else obj.Scene?.RemoveRoot(obj);
        // Must come before MarkDestroyed, which clears IsRegistered.
        if (obj.IsRegistered) ObjectsUnregistered++;
        obj.MarkDestroyed();
    }
}
