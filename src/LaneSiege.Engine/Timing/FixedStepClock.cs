namespace LaneSiege.Engine.Timing;

/// <summary>A clock that moves forward by a fixed step each time <see cref="Advance"/> is called.
/// The host advances it once at the start of every frame, so every frame lasts exactly one step.</summary>
public sealed class FixedStepClock : IClock
{
    private long _steps;

    public FixedStepClock(double step)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        Step = step;
    }

    /// <summary>Seconds added per <see cref="Advance"/>.</summary>
    public double Step { get; }

    /// <summary>Step count times the step, so long runs do not drift.</summary>
    public double Now => _steps * Step;

    public void Advance() => _steps++;
}
