namespace LaneSiege.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "LaneSiege";

    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second the window waits for; 0 draws as fast as it can (fixed-step runs, screenshots).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Open the sound device (silent without one either way).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Open at the size and fullscreen state the window was last left in (kept in the host's
    /// preferences) and remember them on closing.</summary>
    public bool RememberSize { get; init; }

    /// <summary>Keep raylib's own log to warnings and errors.</summary>
    public bool QuietLog { get; init; } = true;
}
