using System.Globalization;

namespace LaneSiege.Bench.Relay;

/// <summary>
/// Seconds a process's threads have spent ready to run but waiting for a core (the kernel's scheduler
/// statistics), summed over its threads; 0 where the system does not keep them. Over a window it tells whether
/// the relay or the load generator was short of cores, which lengthens the latency measured without showing
/// in either one's CPU time.
/// </summary>
internal static class RunQueueWait
{
    public static double Seconds(int pid)
    {
        double total = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                try
                {
                    // "run time, wait time, slices", the times in nanoseconds.
                    var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                    total += long.Parse(fields[1], CultureInfo.InvariantCulture) / 1e9;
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

        return total;
    }
}
