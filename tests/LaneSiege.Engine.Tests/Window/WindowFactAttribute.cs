namespace LaneSiege.Engine.Tests.Window;

/// <summary>A test that opens a real window: skipped, not failed, when the machine has no display
/// (run it under <c>xvfb-run</c> there).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayAvailable())
        {
            Skip = "no display: run under xvfb-run to include the window tests";
        }
    }

    private static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
        }

        // The window speaks X11 (Wayland sessions provide XWayland on DISPLAY).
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
