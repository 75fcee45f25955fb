using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Raylib;
using LaneSiege.Engine.Tests.Window;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Scenes;
using Color = Raylib_cs.Color;
using Image = LaneSiege.Engine.UI.Image;

namespace LaneSiege.EndToEnd.Tests.Window;

/// <summary>
/// Draws the game's screens in a real window and looks at what a player would see on them: each panel of the
/// rotating menu. Set LANESIEGE_KEEP_SHOTS to a folder to keep the pictures.
/// </summary>
public sealed class GameScreensWindowTests
{
    [WindowFact]
    public void MenuPanelsShowTheirOwnContentAndTheBarMarksThem()
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        host.MakeCurrent();
        GameScenes.RegisterAll(host);
        using var window = new GameWindow(host, new WindowOptions { TargetFps = 0, Audio = false, Resizable = false });
        host.Scenes.LoadScene(MenuScene.BuildIndex);
        Run(window, 3);
        MenuSceneUi ui = MenuScene.CurrentUi ?? throw new InvalidOperationException("no menu");

        // Without services the loading cover stays up; this test looks at what lies under it.
        ui.LoadingCanvas.Enabled = false;
        MenuCamera camera = MenuCamera.instance ?? throw new InvalidOperationException("no menu camera");
        Widget[] signature = [ui.BtnConnectLobby, ui.Panels.DeckFront, ui.Panels.FreeShop, ui.Panels.Contents[3].Find("FriendsBox")!];
        for (var panel = 1; panel <= 4; panel++)
        {
            if (panel > 1)
            {
                camera.CamRotate(panel);
            }

            Run(window, 30);
            Assert.Equal(panel, camera.TempCanvas);
            using var shot = Shot(window, $"menu-panel-{panel}");

            // The panel's own piece is drawn where its layout puts it, in its own colour.
            Widget piece = signature[panel - 1];
            Rect rect = piece.ScreenRect;
            var inside = new Vector2(rect.X + 12, rect.Y + (rect.Height / 2));
            AssertNear(((Image)piece).DisplayColor, shot.Pixel(inside), 12, $"panel {panel}: {piece.Name}");

            // The bar's marker under button n glows; the others are not drawn.
            for (var b = 1; b <= 4; b++)
            {
                Rect line = ((Image)ui.Panels.BarButtons[b - 1].Children[1]).ScreenRect;
                Color c = shot.Pixel(new Vector2(line.X + (line.Width / 2), line.Y + (line.Height / 2)));
                var gold = c.R > 200 && c.G > 170 && c.B < 120;
                Assert.True(gold == (b == panel), $"panel {panel}: marker {b} is {c}");
            }
        }
    }

    private static void Run(GameWindow window, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            window.RunFrame();
        }
    }

    private static Picture Shot(GameWindow window, string name)
    {
        var keep = Environment.GetEnvironmentVariable("LANESIEGE_KEEP_SHOTS");
        var path = keep is { Length: > 0 }
            ? Path.Combine(Directory.CreateDirectory(keep).FullName, name + ".png")
            : Path.Combine(Path.GetTempPath(), $"lanesiege-{name}-{Guid.NewGuid():N}.png");
        Assert.True(window.RunFrame(path), "the screenshot was not written");
        return new Picture(path, keep is not { Length: > 0 });
    }

    private static void AssertNear(Color4 expected, Color actual, int tolerance, string what)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(
            Math.Abs(r - actual.R) <= tolerance && Math.Abs(g - actual.G) <= tolerance && Math.Abs(b - actual.B) <= tolerance,
            $"{what}: expected about ({r}, {g}, {b}), got ({actual.R}, {actual.G}, {actual.B})");
    }

    /// <summary>A saved screenshot, read back for its pixels.</summary>
    private sealed class Picture(string path, bool delete) : IDisposable
    {
        private readonly Raylib_cs.Image _image = Raylib_cs.Raylib.LoadImage(path);

        public Color Pixel(Vector2 at) => Raylib_cs.Raylib.GetImageColor(_image, (int)at.X, (int)at.Y);

        public void Dispose()
        {
            Raylib_cs.Raylib.UnloadImage(_image);
            if (delete)
            {
                File.Delete(path);
            }
        }
    }
}
