using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LaneSiege.Bench;

/// <summary>CPU time the calling thread has run, in milliseconds: unlike the wall clock it leaves out the time the
/// thread waited for a core, so frame costs stay comparable on a loaded machine. Wall time where the system gives none.</summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    private static readonly bool Available = OperatingSystem.IsLinux() && TryRead(out _);

    public static double NowMilliseconds() =>
        Available && TryRead(out var ms) ? ms : Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    public static bool IsThreadTime => Available;

    private static bool TryRead(out double milliseconds)
    {
        milliseconds = 0;
        if (ClockGetTime(ThreadCpuTimeId, out var ts) != 0)
            return false;
        milliseconds = (ts.Seconds * 1000.0) + (ts.Nanoseconds / 1e6);
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
