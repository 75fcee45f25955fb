using System.Globalization;

namespace LaneSiege.Bench.Relay;

/// <summary>
/// Time a process's threads spent ready to run but waiting for a core (the kernel's scheduler statistics),
/// by thread. Over a window it tells whether the relay or the load generator was short of cores, which
/// lengthens the latency measured without showing in either one's CPU time. Empty where the system keeps none.
/// </summary>
internal static class RunQueueWait
{
    /// <summary>Each thread's wait so far, in seconds.</summary>
    public static Dictionary<string, double> Snapshot(int pid)
    {
        var waits = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    // "run time, wait time, slices", the times in nanoseconds.
                    var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                    waits[Path.GetFileName(task)] = long.Parse(fields[1], CultureInfo.InvariantCulture) / 1e9;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
                {
                    // The thread ended meanwhile.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return waits;
    }

    /// <summary>Seconds waited since <paramref name="before"/> by the threads alive now (a thread that ended took its count along).</summary>
    public static double Since(int pid, Dictionary<string, double> before) =>
        Snapshot(pid).Sum(t => t.Value - before.GetValueOrDefault(t.Key));
}
