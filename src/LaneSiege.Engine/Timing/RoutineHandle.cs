using System.Collections;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Timing;

/// <summary>A running step routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    // The running step and, only once a step yields a nested routine, the steps waiting under it: most routines
    // never nest, so they allocate no stack.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    internal object? Waiting;
    internal double ResumeAt;
    internal int ResumeFrame;

    // Neighbours among the owner's running routines (see Behaviour.FirstRoutine).
    internal RoutineHandle? PrevOfOwner;
    internal RoutineHandle? NextOfOwner;

    internal RoutineHandle(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
    }

    /// <summary>Routines on the stack (0 once finished or stopped).</summary>
    internal int Depth => _top is null ? 0 : 1 + (_outer?.Count ?? 0);

    internal IEnumerator Top => _top!;

    internal void Push(IEnumerator routine)
    {
        if (_top is not null) (_outer ??= new Stack<IEnumerator>()).Push(_top);
        _top = routine;
    }

    internal void Pop() => _top = _outer is { Count: > 0 } ? _outer.Pop() : null;

    internal void Clear()
    {
        _top = null;
        _outer?.Clear();
    }

    public Behaviour Owner { get; }

    /// <summary>False once the routine finished, was stopped or its owner was destroyed or deactivated.</summary>
    public bool IsRunning { get; internal set; } = true;
}
