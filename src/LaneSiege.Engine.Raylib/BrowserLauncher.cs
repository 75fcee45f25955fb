using System.Diagnostics;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// Opens web links in the system browser. The link goes to the opener as a single argument, never through
/// a shell, so no character in it can run a command.
/// </summary>
public static class BrowserLauncher
{
    /// <summary>Opens an absolute http or https link; anything else is ignored.</summary>
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return;
        }

        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!start.UseShellExecute)
        {
            start.ArgumentList.Add(uri.AbsoluteUri);
        }

        using var process = Process.Start(start);
    }
}
