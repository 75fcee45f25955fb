namespace LaneSiege.Engine.Hosting;

/// <summary>Device services: external links, internet reachability, the screen-sleep setting.
/// The window may replace the link opener; headless hosts only record what was asked.</summary>
public sealed class Platform
{
    private readonly List<string> _openedUrls = [];

    /// <summary>Opens a link in the system browser; replaced by the desktop program. Headless it only records the link.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>Links asked for, in order (for tests and the headless log).</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>True when the network looks usable; the desktop program keeps it up to date.</summary>
    public bool InternetReachable { get; set; } = true;

    /// <summary><see cref="ScreenSleepTimeout"/> value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary><see cref="ScreenSleepTimeout"/> value that leaves it to the system.</summary>
    public const int SystemSetting = -2;

    /// <summary>Seconds of inactivity before the screen sleeps, or <see cref="NeverSleep"/> / <see cref="SystemSetting"/>.</summary>
    public int ScreenSleepTimeout { get; set; } = SystemSetting;

    /// <summary>Set by the window when it runs a real display.</summary>
    public bool IsHeadless { get; set; } = true;

    public void OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return; // only web links may leave the game
        _openedUrls.Add(url);
        try { UrlOpener?.Invoke(url); }
        catch (Exception e) { Console.Error.WriteLine($"Could not open {url}: {e.Message}"); }
    }
}
