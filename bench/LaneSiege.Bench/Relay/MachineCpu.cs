using System.Globalization;

namespace LaneSiege.Bench.Relay;

/// <summary>
/// CPU seconds the whole machine has been busy (all but idle and I/O wait, from /proc/stat); 0 where the system
/// gives none. Over a window, less what the relay and the load used, it is what other programs took meanwhile.
/// </summary>
internal static class MachineCpu
{
    public static double BusySeconds()
    {
        try
        {
            var fields = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            long busy = 0;
            for (var i = 1; i < fields.Length; i++)
            {
                // user nice system idle iowait irq softirq steal guest guest_nice; guest time is in user already.
                if (i is 4 or 5 or 9 or 10)
                    continue;
                busy += long.Parse(fields[i], CultureInfo.InvariantCulture);
            }

            return busy / 100.0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return 0;
        }
    }
}
