using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Raylib;
using LaneSiege.Engine.Raylib.Demo;
using LaneSiege.Engine.Visuals;
using Raylib_cs;

namespace LaneSiege.Engine.Tests.Window;

/// <summary>Draws the demo scene in a real window and looks at the saved picture's pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemoSceneWindowTests
{
    [WindowFact]
    public void Demo_scene_draws_shapes_panel_and_background()
    {
        var host = new GameHost();
        DemoScene.Load(host);
        var path = Path.Combine(Path.GetTempPath(), $"lanesiege-window-{Guid.NewGuid():N}.png");
        try
        {
            int width, height;
            Vector3 sphereOnScreen;
            using (var window = new GameWindow(host, new WindowOptions { TargetFps = 0, Audio = false }))
            {
                for (var i = 0; i < 5; i++)
                {
                    window.RunFrame();
                }

                Assert.True(window.RunFrame(path), "the screenshot was not written");
                Assert.True(window.EffectPassCount > 0, "the post-processing stack drew nothing");
                (width, height) = (host.Screen.Width, host.Screen.Height);

                // Every shader shipped in resources compiles on this GL (the effects skip broken ones silently).
                using var shaders = new ShaderLibrary();
                var folder = Path.Combine(ResourceFolder.Root, "shaders");
                foreach (var file in Directory.EnumerateFiles(folder, "*.fs", SearchOption.AllDirectories))
                {
                    var name = Path.ChangeExtension(Path.GetRelativePath(folder, file), null).Replace('\\', '/');
                    shaders.Get(name);
                }

                // Where the engine's camera says the sphere is, for taps and screen-space markers.
                var sphere = host.Scenes.ActiveScene.FindRoot("Sphere") ?? throw new InvalidOperationException("the demo has no sphere");
                sphereOnScreen = Camera.MainOf(host)!.WorldToScreenPoint(sphere.Transform.Position);
            }

            var image = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                Assert.Equal((width, height), (image.Width, image.Height));

                // The panel is opaque and drawn over the scene after the effects, so it keeps its exact colour.
                var scale = MathF.Min(width / 1280f, height / 720f);
                var panel = DemoScene.PanelRect;
                var inPanel = new Vector2(panel.X + 14, panel.Y + panel.Height - 14) * scale;
                AssertNear(DemoScene.PanelColor, Pixel(image, inPanel), 3);

                // The cube sits at the centre of the view: lit, but clearly its own red.
                var centre = Pixel(image, new Vector2(width / 2f, height / 2f));
                Assert.True(centre.R > 120 && centre.G < 90 && centre.B < 90, $"expected the red cube at the centre, got {centre}");

                // The picture agrees with the engine's projection (screen points have y up).
                var yellow = Pixel(image, new Vector2(sphereOnScreen.X, height - sphereOnScreen.Y));
                Assert.True(yellow.R > 150 && yellow.G > 120 && yellow.B < 90, $"expected the yellow sphere where the camera projects it, got {yellow}");

                // The sky in the top-right corner is the camera's background colour.
                var camera = Camera.MainOf(host) ?? throw new InvalidOperationException("the demo has no main camera");
                AssertNear(camera.BackgroundColor, Pixel(image, new Vector2(width - 40, 40)), 6);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static Color Pixel(Raylib_cs.Image image, Vector2 at) => Raylib_cs.Raylib.GetImageColor(image, (int)at.X, (int)at.Y);

    private static void AssertNear(Color4 expected, Color actual, int tolerance)
    {
        var (r, g, b, _) = expected.ToBytes();
        Assert.True(
            Math.Abs(r - actual.R) <= tolerance && Math.Abs(g - actual.G) <= tolerance && Math.Abs(b - actual.B) <= tolerance,
            $"expected about ({r}, {g}, {b}), got ({actual.R}, {actual.G}, {actual.B})");
    }
}
