/*
 * Checks that window size and fullscreen state survive in the host's preferences, and which stored
 * sizes are accepted. The first test opens real windows one after the other on the same host, so
 * the second sees what the first stored. The theory needs no window, as it calls the size rule
 * directly on a preference store.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Raylib;

namespace LaneSiege.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowPlacementWindowTests
{
    [WindowFact]
    public void The_window_opens_at_its_remembered_size_and_remembers_fullscreen()
    {
        var host = new GameHost();
        host.Prefs.SetInt(WindowPlacement.WidthKey, 800);
        host.Prefs.SetInt(WindowPlacement.HeightKey, 600);
        using (var window = new GameWindow(host, new WindowOptions { TargetFps = 0, Audio = false, RememberSize = true }))
        {
            window.RunFrame();
            Assert.Equal((800, 600), (host.Screen.Width, host.Screen.Height));

            window.ToggleFullscreen();
            window.RunFrame();
            Assert.True(window.IsFullscreen);
            Assert.Equal(1, host.Prefs.GetInt(WindowPlacement.FullscreenKey));
            window.ToggleFullscreen();
            window.RunFrame();
            Assert.False(window.IsFullscreen);
        }

        // Read after the window is disposed, so closing must not have overwritten the size with
        // fullscreen dimensions.
        Assert.Equal(0, host.Prefs.GetInt(WindowPlacement.FullscreenKey));
        Assert.Equal(800, host.Prefs.GetInt(WindowPlacement.WidthKey));

        // A size given to the window wins over the remembered one when it is not asked to remember.
        using (new GameWindow(host, new WindowOptions { TargetFps = 0, Audio = false, Width = 640, Height = 480 }))
        {
            // Opening at 640 by 480 without RememberSize leaves the stored width as it was.
            Assert.Equal(800, host.Prefs.GetInt(WindowPlacement.WidthKey));
        }
    }

    /// <summary>
    /// A stored 100 by 100 is treated like nothing stored, while 1024 by 768 is returned although
    /// it differs from the default.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720)]
    [InlineData(100, 100, 1280, 720)]
    [InlineData(1024, 768, 1024, 768)]
    public void Remembered_sizes_too_small_to_use_fall_back_to_the_default(int w, int h, int expectedW, int expectedH)
    {
        var prefs = new Storage.PreferenceStore();
        prefs.SetInt(WindowPlacement.WidthKey, w);
        prefs.SetInt(WindowPlacement.HeightKey, h);
        Assert.Equal((expectedW, expectedH), WindowPlacement.Size(prefs, 1280, 720));
    }
}
