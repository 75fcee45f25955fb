namespace LaneSiege.Services.Availability;

/// <summary>Checks before use that the hosted services can be reached.</summary>
public interface IServiceAvailability
{
    /// <summary>Asks once; completes on a worker thread and never faults.</summary>
    Task<ServiceStatus> CheckAsync();
}
