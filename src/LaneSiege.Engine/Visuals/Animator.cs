using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Visuals;

/// <summary>Animation state of an object: bool, float and int parameters and named states that are played at once
/// or cross-faded. Optional transitions switch states when a bool parameter takes a value. The renderer turns
/// states into motion (tweens); the logic only reads and writes this model.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = [];

    /// <summary>The state playing (the target of a running cross-fade counts as current).</summary>
    public string CurrentState { get; private set; } = "Idle";

    /// <summary>The state being faded out; null when no cross-fade runs.</summary>
    public string? PreviousState { get; private set; }

    /// <summary>0..1 progress of the running cross-fade (1 when none).</summary>
    public float FadeProgress { get; private set; } = 1f;

    /// <summary>Seconds spent in the current state, scaled by <see cref="Speed"/>.</summary>
    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, int> Ints => _ints;

    /// <summary>Raised when the current state changes (new state name).</summary>
    public event Action<string>? StateChanged;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => _ints[name] = value;

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string state)
    {
        PreviousState = null;
        FadeProgress = 1f;
        Enter(state);
    }

    /// <summary>Fades from the current state into <paramref name="state"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        if (duration <= 0)
        {
            Play(state);
            return;
        }
        PreviousState = CurrentState;
        _fadeDuration = duration;
        FadeProgress = 0f;
        Enter(state);
    }

    /// <summary>Cross-fade with a layer and a start point; there is one layer, and states always start from their beginning.</summary>
    public void CrossFade(string state, float duration, int layer, float normalizedTime = 0f)
    {
        _ = layer;
        CrossFade(state, duration);
        StateTime = Math.Max(0f, normalizedTime);
    }

    public bool IsInState(string state) => CurrentState == state;

    /// <summary>Switches from <paramref name="from"/> (null: any state) to <paramref name="to"/> when a bool parameter has a value.</summary>
    public void AddTransition(string? from, string to, string boolParameter, bool value, float fadeDuration = 0f) =>
        _transitions.Add(new AnimatorTransition(from, to, boolParameter, value, fadeDuration));

    private float _fadeDuration;

    internal override void OnRegister(GameHost host) => host.Visuals.Add(this);

    internal override void OnUnregister(GameHost host) => host.Visuals.Remove(this);

    internal void Tick(float dt)
    {
        if (IsDestroyed || !Object.ActiveInHierarchy) return;
        StateTime += dt * Speed;
        if (PreviousState is not null)
        {
            FadeProgress = Math.Min(1f, FadeProgress + dt / _fadeDuration);
            if (FadeProgress >= 1f) PreviousState = null;
        }
        foreach (var t in _transitions)
        {
            if (t.To == CurrentState || (t.From is not null && t.From != CurrentState)) continue;
            if (GetBool(t.Parameter) != t.Value) continue;
            CrossFade(t.To, t.FadeDuration);
            break;
        }
    }

    private void Enter(string state)
    {
        var changed = state != CurrentState;
        CurrentState = state;
        StateTime = 0f;
        if (changed) StateChanged?.Invoke(state);
    }
}
