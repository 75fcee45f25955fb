namespace LaneSiege.Services.Database;

/// <summary>
/// The realtime JSON tree. Every operation completes on a worker thread; a failure faults its task with
/// <see cref="DatabaseException"/>.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>The tree's root.</summary>
    IDbRef Root { get; }

    /// <summary>The child at <paramref name="path"/> ("/" between segments) below the root.</summary>
    IDbRef Child(string path);
}
