using System.Collections;

namespace LaneSiege.Engine;

/// <summary>A running step routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal int ResumeFrame;

    internal RoutineHandle(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>False once the routine finished, was stopped or its owner was destroyed or deactivated.</summary>
    public bool IsRunning { get; internal set; } = true;
}
