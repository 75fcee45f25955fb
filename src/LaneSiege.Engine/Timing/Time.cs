namespace LaneSiege.Engine.Timing;

/// <summary>Frame timing of one host. Updated once at the start of every frame.</summary>
public sealed class Time
{
    /// <summary>Scaled seconds the current frame covers.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds the current frame covers.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public float TimeSinceStart { get; internal set; }

    /// <summary>Scaled seconds since the host started; named calls and waits run on it.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Whether game time has reached <paramref name="gameTime"/>, with the slack for float rounding that
    /// named calls and <see cref="WaitSeconds"/> use, so a wait kept by hand ends in the same frame as theirs.</summary>
    public bool HasReached(double gameTime) => GameTime + Scheduler.Epsilon >= gameTime;

    /// <summary>Frames run so far, counting the current one.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the window aims at; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Multiplier of game time; 0 pauses updates that use the frame time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    private float _timeScale = 1f;
}
