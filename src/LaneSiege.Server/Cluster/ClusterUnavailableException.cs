namespace LaneSiege.Server.Cluster;

/// <summary>A node could not join its cluster at start (Redis did not answer); the message names where it looked, never a password.</summary>
public sealed class ClusterUnavailableException : Exception
{
    public ClusterUnavailableException()
    {
    }

    public ClusterUnavailableException(string message)
        : base(message)
    {
    }

    public ClusterUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
