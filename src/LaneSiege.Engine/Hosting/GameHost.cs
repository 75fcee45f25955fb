using System.Numerics;
using LaneSiege.Engine.Collision;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.Storage;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Engine.Web;

namespace LaneSiege.Engine.Hosting;

/// <summary>One running game: its scenes, time, physics, input, UI, preferences and services.
/// <see cref="Step()"/> runs one frame in this order: finish scene loads → start of new behaviours → input and UI
/// event routing → update → due named calls and step routines → late update → particles, animators and
/// trigger checks → pending destroys → preference save. Drawing is the window's business after the step.
/// Several hosts may live in one process; class-level state goes through <see cref="HostLocal{T}"/>.</summary>
public sealed class GameHost
{
    [ThreadStatic] private static GameHost? t_current;
    private static int s_nextLocalSlot;

    private readonly IClock _clock;
    private readonly double _startTime;
    private double _lastTime;
    private object?[] _locals = new object?[16];
    private bool _stepping;
    private int _churnDepth;
    private long _churnStart;

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        _clock = Options.Clock ?? new FixedStepClock(Options.FixedDeltaTime);
        WallClock = Options.WallClock ?? new RealClock();
        _startTime = _lastTime = _clock.Now;
        t_current = this;
        Time = new Time();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry();
        Tags = new TagIndex();
        Physics = new Physics(this, Options.PhysicsCellSize);
        Visuals = new VisualModels(this);
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        Random = new SeededRandom(Options.Seed);
        Prefs = new PreferenceStore(Options.PreferencesPath);
        Platform = new Platform();
        Web = new WebClient(Options.WebFetcher);
        Input = new InputState();
        Ui = new UiSystem(this);
    }

    /// <summary>The host running on this thread: set on construction, by <see cref="MakeCurrent"/> and by every <see cref="Step()"/>.</summary>
    public static GameHost? Current => t_current;

    public HostOptions Options { get; }

    public IClock Clock => _clock;

    /// <summary>Real time outside the game, for waiting on the world (a server's answer) rather than on game time.</summary>
    public IClock WallClock { get; }

    public Time Time { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public Physics Physics { get; }

    public TagIndex Tags { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public PreferenceStore Prefs { get; }

    public Screen Screen { get; }

    public IRandomSource Random { get; }

    public Platform Platform { get; }

    public WebClient Web { get; }

    /// <summary>Messages and errors written by game code.</summary>
    public GameLog Log { get; } = new();

    /// <summary>Exceptions thrown by game hooks during frames; the frame goes on after each.</summary>
    public int ErrorCount { get; private set; }

    public Exception? LastError { get; private set; }

    /// <summary>Raised for each exception a hook threw. Without handlers the error goes to standard error.</summary>
    public event Action<Exception>? Error;

    /// <summary>When set, every frame adds the time of each of its stages there (benchmarks, profiling).</summary>
    public FrameStageTimes? StageTimes { get; set; }

    /// <summary>Raised at the end of every step (after destroys), e.g. for the window to draw.</summary>
    public event Action? FrameEnded;

    internal Lifecycle Lifecycle { get; }

    internal Scheduler Scheduler { get; }

    internal RoutineRunner Routines { get; }

    internal VisualModels Visuals { get; }

    public void MakeCurrent() => t_current = this;

    /// <summary>Scene objects registered with this host so far, children included: what the frame loop created,
    /// for telling the allocation of new objects apart from the rest.</summary>
    public long ObjectsCreated => Lifecycle.ObjectsRegistered;

    /// <summary>Registered scene objects destroyed so far, children included.</summary>
    public long ObjectsDestroyed => Lifecycle.ObjectsUnregistered;

    /// <summary>Bytes this thread allocated while the host built, woke, started and destroyed objects: what the
    /// objects created and destroyed cost, told apart from what the frame loop allocates by itself.</summary>
    public long ObjectChurnBytes { get; private set; }

    /// <summary>Opens a stretch of object creation or destruction (nested ones count once).</summary>
    internal void BeginChurn()
    {
        if (_churnDepth++ == 0) _churnStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void EndChurn()
    {
        if (--_churnDepth == 0) ObjectChurnBytes += GC.GetAllocatedBytesForCurrentThread() - _churnStart;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        if (_stepping) throw new InvalidOperationException("Step was called from inside a frame.");
        _stepping = true;
        try
        {
            RunFrame();
        }
        finally
        {
            _stepping = false;
        }
    }

    private void RunFrame()
    {
        t_current = this;
        var times = StageTimes;
        times?.BeginFrame(ObjectChurnBytes);
        AdvanceTime();
        Scenes.ProcessLoads();
        Lifecycle.RunStarts();
        times?.Lap(FrameStage.Starts, ObjectChurnBytes);
        Input.BeginFrame();
        Ui.ProcessFrame();
        times?.Lap(FrameStage.Input, ObjectChurnBytes);
        Lifecycle.RunUpdates();
        times?.Lap(FrameStage.Update, ObjectChurnBytes);
        Scheduler.RunDue();
        times?.Lap(FrameStage.NamedCalls, ObjectChurnBytes);
        Routines.RunFrame();
        times?.Lap(FrameStage.Routines, ObjectChurnBytes);
        Lifecycle.RunLateUpdates();
        times?.Lap(FrameStage.LateUpdate, ObjectChurnBytes);
        Visuals.RunFrame();
        times?.Lap(FrameStage.Visuals, ObjectChurnBytes);
        Physics.RunFrame();
        times?.Lap(FrameStage.Triggers, ObjectChurnBytes);
        Lifecycle.RunPendingDestroys();
        Lifecycle.EndFrame();
        if (Prefs.IsDirty) Guard(Prefs.Save);
        times?.Lap(FrameStage.Destroys, ObjectChurnBytes);
        FrameEnded?.Invoke();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until game time has advanced by at least <paramref name="seconds"/>.</summary>
    public void RunFor(double seconds)
    {
        var end = Time.GameTime + seconds - Scheduler.Epsilon;
        do Step(); while (Time.GameTime < end);
    }

    /// <summary>Creates an object from a template in the active scene (or under <paramref name="parent"/>); it wakes before this returns.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginChurn();
        try
        {
            var obj = template.Build();
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            if (parent is not null) obj.Transform.SetParent(parent, keepWorld: true);
            else Scenes.ActiveScene.Add(obj);
            return obj;
        }
        finally
        {
            EndChurn();
        }
    }

    public SceneObject Instantiate(Template template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    public SceneObject Instantiate(string templateName, Vector3 position, Quaternion rotation) =>
        Instantiate(Templates.Get(templateName), position, rotation);

    /// <summary>Adds a loose object to the active scene (it wakes at once).</summary>
    public SceneObject Add(SceneObject obj) => Scenes.ActiveScene.Add(obj);

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj is null) return;
        Lifecycle.Destroy(obj, delay);
    }

    /// <summary>The first component of type T on an active object of the loaded scenes (active scene first, then
    /// the survivors), depth first in scene order; null when none. A scan: for start-up lookups, not per frame.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var scene in (ReadOnlySpan<Scene>)[Scenes.ActiveScene, Scenes.Survivors])
        {
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c is not null && c is not Component { IsDestroyed: true }) return c;
            }
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of type T on active objects of the loaded scenes.</summary>
    public void FindComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        var scratch = new List<T>();
        foreach (var scene in (ReadOnlySpan<Scene>)[Scenes.ActiveScene, Scenes.Survivors])
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(scratch);
                results.AddRange(scratch);
            }
        }
    }

    /// <summary>Removes one component from its object at the end of this frame (its OnDisable and OnDestroy run first).</summary>
    public void Destroy(Component? component)
    {
        if (component is null) return;
        Lifecycle.Destroy(component);
    }

    /// <summary>Destroys an object at once, outside the frame order (tests and teardown).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        BeginChurn();
        try { Lifecycle.DestroyNow(obj); }
        finally { EndChurn(); }
    }

    internal static int AllocateLocalSlot() => Interlocked.Increment(ref s_nextLocalSlot) - 1;

    internal object? GetLocal(int slot) => slot < _locals.Length ? _locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        _locals[slot] = value;
    }

    internal void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { ReportError(e); }
    }

    internal void ReportError(Exception e)
    {
        ErrorCount++;
        LastError = e;
        var handler = Error;
        if (handler is null) Console.Error.WriteLine($"[frame {Time.FrameCount}] {e}");
        else handler(e);
    }

    private void AdvanceTime()
    {
        if (_clock is FixedStepClock fixedClock) fixedClock.Advance();
        var now = _clock.Now;
        var raw = Math.Clamp(now - _lastTime, 0, Options.MaximumDeltaTime);
        _lastTime = now;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)raw;
        Time.DeltaTime = (float)(raw * Time.TimeScale);
        Time.GameTime += raw * Time.TimeScale;
        Time.TimeSinceStart = (float)(now - _startTime);
    }
}
