using LaneSiege.Engine.Storage;

namespace LaneSiege.Engine.Raylib;

/// <summary>The window's remembered size and fullscreen state, kept in the host's preferences.</summary>
public static class WindowPlacement
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>Smallest remembered size taken back (a window shrunk to nothing opens at the default).</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>The remembered size, or the fallback when none (or a useless one) is stored.</summary>
    public static (int Width, int Height) Size(PreferenceStore prefs, int width, int height)
    {
        var w = prefs.GetInt(WidthKey);
        var h = prefs.GetInt(HeightKey);
        return w >= MinWidth && h >= MinHeight && w <= 16384 && h <= 16384 ? (w, h) : (width, height);
    }

    /// <summary>True when the window was left filling the screen.</summary>
    public static bool Fullscreen(PreferenceStore prefs) => prefs.GetInt(FullscreenKey) == 1;

    /// <summary>Remembers the windowed size and the fullscreen state (the host writes changed preferences
    /// at the end of its frame); only what changed is set.</summary>
    public static void Store(PreferenceStore prefs, int width, int height, bool fullscreen)
    {
        if (width >= MinWidth && height >= MinHeight && (prefs.GetInt(WidthKey) != width || prefs.GetInt(HeightKey) != height))
        {
            prefs.SetInt(WidthKey, width);
            prefs.SetInt(HeightKey, height);
        }

        if (prefs.GetInt(FullscreenKey) != (fullscreen ? 1 : 0) || !prefs.HasKey(FullscreenKey))
        {
            prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        }
    }
}
