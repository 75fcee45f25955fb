using LaneSiege.Engine.Timing;

namespace LaneSiege.Engine.Hosting;

/// <summary>Settings for a <see cref="GameHost"/>. The defaults give a headless host with a fixed 1/30 s frame.</summary>
public sealed class HostOptions
{
    /// <summary>The clock; when null a <see cref="FixedStepClock"/> of <see cref="FixedDeltaTime"/> is used.</summary>
    public IClock? Clock { get; set; }

    /// <summary>
    /// The outside world's time, which a server's answers arrive by whatever the game's speed: how long a
    /// request has been on its way. Null uses monotonic real time; tests step a manual clock instead.
    /// </summary>
    public IClock? WallClock { get; set; }

    /// <summary>Frame time of the default fixed-step clock.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 30f;

    /// <summary>Longest frame the game sees, so a stall does not make things jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Preference file; null keeps preferences in memory only.</summary>
    public string? PreferencesPath { get; set; }

    /// <summary>
    /// Seed of the host's random source. The fixed default keeps a bare host (tests, benches) repeatable; the
    /// desktop program draws a new seed for every launch unless it is given one.
    /// </summary>
    public int Seed { get; set; } = 12345;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Frames an asynchronous scene load takes before it reports 0.9.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    /// <summary>Side of a physics grid cell in world units.</summary>
    public float PhysicsCellSize { get; set; } = 8f;

    /// <summary>Answers web GET requests; null uses a real HTTP client.</summary>
    public Func<string, CancellationToken, Task<string>>? WebFetcher { get; set; }
}
