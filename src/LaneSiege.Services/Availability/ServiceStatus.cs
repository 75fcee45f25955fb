namespace LaneSiege.Services.Availability;

/// <summary>Answer of the availability check; anything but <see cref="Available"/> means the services cannot be used.</summary>
public enum ServiceStatus
{
    /// <summary>The server answered its health check.</summary>
    Available,

    /// <summary>The server could not be reached.</summary>
    Unreachable,

    /// <summary>The server answered but reports itself unhealthy.</summary>
    Unhealthy,
}
