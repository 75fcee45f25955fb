using System.Collections;
using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.Web;

namespace LaneSiege.Engine.Objects;

/// <summary>A component with per-frame logic. Hooks are empty virtual methods; override the ones you need
/// (update and late update are dispatched only to types that override them).
/// <para>Lifecycle order:</para>
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object first becomes active in a running scene (for a scene load:
/// after every object of the scene has been built; for <c>Instantiate</c>: before it returns).</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled and its object active.</item>
/// <item><see cref="Start"/> once, at the start of the next frame, before the first <see cref="Update"/>.</item>
/// <item>Each frame: <see cref="Update"/>, then due named calls and step routines, then <see cref="LateUpdate"/>,
/// then trigger entries (<see cref="OnTriggerEnter"/>, <see cref="OnParticleTrigger"/>).</item>
/// <item><see cref="OnDisable"/> when disabled or its object deactivated; routines stop on deactivation.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the object was destroyed (after OnDisable).</item>
/// </list></summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableCalled;
    internal bool Running;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    // Pending named calls and running routines, chained through the calls and handles themselves: a behaviour
    // that makes calls or starts routines allocates no list for them.
    internal TimedCall? FirstCall;
    internal RoutineHandle? FirstRoutine;

    /// <summary>Disabled behaviours get no update, late update or trigger hooks; named calls and routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Object.IsRegistered || !Object.ActiveInHierarchy) return;
            if (value) Host.Lifecycle.Activate(this);
            else Host.Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, awake and on an active object.</summary>
    public bool IsActiveAndEnabled => EnableCalled;

    /// <summary>The host's frame timing.</summary>
    protected Time Time => Host.Time;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>Another collider started to overlap one of this object's colliders, one of them a trigger.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A particle of an emitter on this object touched one of the emitter's trigger targets.</summary>
    protected virtual void OnParticleTrigger() { }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallOnParticleTrigger() => OnParticleTrigger();

    protected SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Host.Instantiate(template, position, rotation, parent);

    protected SceneObject Instantiate(Template template) => Host.Instantiate(template);

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    protected void Destroy(SceneObject obj, float delay = 0) => Host.Destroy(obj, delay);

    /// <summary>Removes a component (for instance this one) at the end of the frame.</summary>
    protected void Destroy(Component component) => Host.Destroy(component);

    /// <summary>Calls <paramref name="method"/> once after <paramref name="delay"/> seconds. Keyed by the method's name;
    /// a later call never cancels an earlier one.</summary>
    public void Invoke(Action method, float delay) => Host.Scheduler.Schedule(this, method, delay, -1);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(Action method, float delay, float interval) => Host.Scheduler.Schedule(this, method, delay, interval);

    /// <summary>Cancels every pending named call of this behaviour with that method name.</summary>
    public void CancelInvoke(string methodName) => Host.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending named call of this behaviour.</summary>
    public void CancelInvoke() => Host.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Host.Scheduler.IsPending(this, methodName);

    public bool IsInvoking() => FirstCall is not null;

    /// <summary>Runs a step routine: its first step at once, then it resumes after each yield
    /// (null: next frame; <see cref="WaitSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitForTask"/>, a <see cref="WebRequest"/>,
    /// a <see cref="SceneLoadOperation"/>, a nested <see cref="IEnumerator"/> or another <see cref="RoutineHandle"/>).</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null && handle.Owner == this) Host.Routines.Stop(handle);
    }

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    protected SceneObject? FindWithTag(string tag) => Host.Tags.FindWithTag(tag);

    protected void FindObjectsWithTag(string tag, List<SceneObject> results) => Host.Tags.FindObjectsWithTag(tag, results);

    /// <summary>The active objects with that tag, read in place (see <see cref="TagIndex.ActiveWithTag"/>).</summary>
    protected TagIndex.ActiveObjects ObjectsWithTag(string tag) => Host.Tags.ActiveWithTag(tag);
}
