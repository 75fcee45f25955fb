namespace LaneSiege.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib does not survive a failed display connection (it goes on
/// into GL calls and crashes the process), so the check comes before it is asked to open one.
/// </summary>
public static class DisplayCheck
{
    /// <summary>True when there is a display to open a window on (always assumed on Windows and macOS).</summary>
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        // The window speaks X11; Wayland sessions provide XWayland on DISPLAY.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return false;
        }

        // A local display ":N" has its socket in /tmp/.X11-unix; a remote one cannot be checked here.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            return File.Exists($"/tmp/.X11-unix/X{number}");
        }

        return true;
    }
}
