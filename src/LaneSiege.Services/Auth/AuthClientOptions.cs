namespace LaneSiege.Services.Auth;

/// <summary>Tuning of <see cref="HttpAuthClient"/>.</summary>
public sealed class AuthClientOptions
{
    /// <summary>A token is refreshed this long before it expires (at most a quarter of its lifetime).</summary>
    public TimeSpan RefreshMargin { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long the start-up restore keeps retrying while the server cannot be reached.</summary>
    public TimeSpan RestoreRetryWindow { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Clock and timers; tests may pass their own.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
