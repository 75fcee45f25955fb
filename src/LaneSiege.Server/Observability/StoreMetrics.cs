using System.Diagnostics.Metrics;

namespace LaneSiege.Server.Observability;

/// <summary>What the database writer reports: each write's time to its commit and each commit's batch size.</summary>
/// <param name="WriteSeconds">Seconds from a write's arrival in the queue to its durable commit.</param>
/// <param name="BatchSize">Writes in one committed transaction.</param>
public sealed record StoreMetrics(Histogram<double> WriteSeconds, Histogram<int> BatchSize);
