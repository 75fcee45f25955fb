using System.Diagnostics;

namespace LaneSiege.Engine.Hosting;

/// <summary>Where a host's frames spend their time, stage by stage, for benchmarks and profiling (set
/// <see cref="GameHost.StageTimes"/>). Totals add up from when it was set or last reset. With
/// <see cref="ByBehaviour"/> update and late update are also timed per behaviour type, which costs two clock reads
/// per behaviour and so slows the frame it measures.</summary>
public sealed class FrameStageTimes
{
    private readonly long[] _ticks = new long[Enum.GetValues<FrameStage>().Length];
    private readonly long[] _bytes = new long[Enum.GetValues<FrameStage>().Length];
    // Room for the behaviour types of a crowded scene from the start: a type first timed in mid-measurement then
    // adds no bytes of the breakdown's own to the frame it is timed in.
    private readonly Dictionary<Type, (long Ticks, long Bytes)> _byType = new(256);
    private long _lap;
    private long _lapBytes;
    private long _refiling;

    /// <summary>Also time every behaviour's update and late update by its type.</summary>
    public bool ByBehaviour { get; set; }

    /// <summary>Frames measured.</summary>
    public long Frames { get; private set; }

    /// <summary>Milliseconds spent in a stage.</summary>
    public double Milliseconds(FrameStage stage) => ToMilliseconds(_ticks[(int)stage]);

    /// <summary>Bytes a stage allocated beyond what building, starting and destroying objects did in it.</summary>
    public long BytesBeyondChurn(FrameStage stage) => _bytes[(int)stage];

    /// <summary>Milliseconds spent re-filing moved colliders in the physics grid (inside whichever stage queried it).</summary>
    public double RefilingMilliseconds => ToMilliseconds(_refiling);

    /// <summary>Milliseconds and bytes of update and late update by behaviour type (with <see cref="ByBehaviour"/>),
    /// slowest first. The bytes count what the hooks allocated beyond the objects they built and destroyed.</summary>
    public IReadOnlyList<(Type Type, double Milliseconds, long Bytes)> BehaviourCosts() =>
        _byType.OrderByDescending(p => p.Value.Ticks).Select(p => (p.Key, ToMilliseconds(p.Value.Ticks), p.Value.Bytes)).ToList();

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        _byType.Clear();
        _refiling = 0;
        Frames = 0;
    }

    internal void BeginFrame(long churnBytes)
    {
        Frames++;
        _lapBytes = GC.GetAllocatedBytesForCurrentThread() - churnBytes;
        _lap = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends a stage: the time and the bytes beyond object churn since the previous lap go to it.</summary>
    internal void Lap(FrameStage stage, long churnBytes)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[(int)stage] += now - _lap;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - churnBytes;
        _bytes[(int)stage] += bytes - _lapBytes;
        _lapBytes = bytes;
        _lap = Stopwatch.GetTimestamp();
    }

    internal void AddRefiling(long ticks) => _refiling += ticks;

    internal void AddBehaviour(Type type, long ticks, long bytes)
    {
        ref var total = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_byType, type, out _);
        total.Ticks += ticks;
        total.Bytes += bytes;
    }

    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
