using System.Numerics;
using LaneSiege.Contract.Rooms;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.Raylib;
using LaneSiege.Engine.Tests.Window;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Effects;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Modes;
using LaneSiege.Game.Scenes;
using LaneSiege.Networking;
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
    public void Menu_panels_show_their_own_content_and_the_bar_marks_them()
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        host.MakeCurrent();
        GameScenes.RegisterAll(host);
        using var window = new GameWindow(host, new WindowOptions { TargetFps = 0, Audio = false, Resizable = false });

        // A returning player's menu: a new player's offers no search until the tutorial has opened.
        host.Prefs.SetInt(LaneSiege.Game.Account.PrefKeys.SawTut, 0);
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

        // The settings panel opens over the menu with the outline switch beside the sound ones.
        ui.SettingsB.PerformClick();
        Run(window, 10);
        using Picture settings = Shot(window, "menu-settings");
        AssertDrawn(settings, ui.OutlinesOn, "the outline toggle");
        Assert.True(camera.IsLocked);
    }

    [WindowFact]
    public void Each_tutorial_phase_shows_what_it_explains()
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        host.MakeCurrent();
        // Offline mode comes before connecting, so the one-player tutorial room is made without a
        // server. The room and the side are in place before the tutorial scene loads.
        Net.OfflineMode = true;
        Net.Connect("window");
        Net.CreateRoom("TUTORIAL_window", new RoomOptions { MaxPlayers = 1 });
        CrossString.IsAttack = true;
        GameScenes.RegisterAll(host);
        using var window = new GameWindow(host, new WindowOptions { TargetFps = 0, Audio = false, Resizable = false });
        host.Scenes.LoadScene(TutorialScene.BuildIndex);
        Run(window, 30);
        TutorialCompanion companion = TutorialCompanion.instance ?? throw new InvalidOperationException("no companion");
        // The companion holds scene objects, while the widget that is drawn hangs on their tween
        // as its target. A missing piece, tween or target throws and fails the test.
        Widget Target(SceneObject? piece) => piece!.GetComponent<WidgetTween>()!.Target!;

        // The intro: the cover hides the map.
        using (Picture intro = Shot(window, "tutorial-1-intro"))
        {
            Color centre = intro.Pixel(new Vector2(640, 600));
            Assert.True(centre.R < 40 && centre.G < 40 && centre.B < 50, $"the intro cover is dark, got {centre}");
        }

        // The defender controls with the first bubble and its arrow on the money.
        Run(window, 200);
        using (Picture first = Shot(window, "tutorial-2-first-bubble"))
        {
            AssertDrawn(first, Target(companion.MSG_IMGs[0]), "bubble 0");
            AssertDrawn(first, Target(companion.ArrowIMGs[0]), "arrow 0");
        }

        // Clicks through the first four bubbles in order. The pad arrow is checked just before the
        // fourth click, while that bubble is still up.
        for (var i = 0; i < 4; i++)
        {
            if (i == 3)
            {
                // The third arrow points down at the pad the marker will show.
                using Picture padShot = Shot(window, "tutorial-2b-pad-arrow");
                AssertDrawn(padShot, Target(companion.ArrowIMGs[2]), "arrow 2");
                Rect arrow = Target(companion.ArrowIMGs[2]).ScreenRect;
                Vector3 pad = Camera.MainOf(host)!.WorldToScreenPoint(companion.ClickGroundFX!.Transform.Position);
                Assert.InRange(pad.X, arrow.X, arrow.X + arrow.Width);
                // World-to-screen points count y from the bottom and widgets from the top, hence
                // the flip. With a screen height of 720 and pad.Y of 200, the pad is at 520; an
                // arrow from 440 to 490 passes, because 520 lies within 490 to 550.
                Assert.InRange(host.Screen.Height - pad.Y, arrow.Y + arrow.Height, arrow.Y + arrow.Height + 60);
            }

            ((Button)Target(companion.MSG_IMGs[i])).PerformClick();
            Run(window, 20);
        }

        // The build phase: the camera looks down at the marked pad, the message says what to do.
        Run(window, 90);
        using Picture build = Shot(window, "tutorial-3-build-marker");
        Vector3 marker = Camera.MainOf(host)!.WorldToScreenPoint(companion.ClickGroundFX!.Transform.Position);
        Color gold = build.Pixel(new Vector2(marker.X, host.Screen.Height - marker.Y));
        Assert.True(gold.R > 170 && gold.G > 130 && gold.B < 110, $"the build marker is drawn where the camera sees it, got {gold}");
        AssertDrawn(build, Target(companion.TutorialObjects[4]).Children[1], "the message box");

        // A tap on the pad opens the build menu over it: its tower buttons now cover that part of the picture.
        var nodes = new List<GroundTutorial>();
        host.FindComponents(nodes);
        // MarkedNode counts from zero and the node names from one, so index 4 means "Node5".
        // Single throws if no node or more than one has that name.
        GroundTutorial node = nodes.Single(n => n.Object.Name == "Node" + (TutorialScene.MarkedNode + 1));
        node.OnTap();
        Run(window, 30);
        using (Picture menu = Shot(window, "tutorial-4-build-menu"))
        {
            Rect button = TurretManagerTut.instance!.ShopUI!.Children[0].ScreenRect;
            // Compares with the picture taken before the tap, so build must stay undisposed until
            // here. The first button's area must differ by more than 12 colour steps on average.
            var changed = menu.Difference(build, button);
            Assert.True(changed > 12, $"the build menu's first button is drawn (the picture changed by {changed:0.0} there)");
        }

        // The order matters: the purchase follows the first tap on the node, and the upgrade
        // follows a second tap, made once the tower has been bought. Frames run in between so that
        // each step takes effect.
        TurretManagerTut.instance!.Buy(0);
        Run(window, 10);
        node.OnTap();
        Run(window, 30);
        TurretManagerTut.instance.Upgrade();
        Run(window, 125);
        // The attacker panel is only up for a while: it is expected 125 frames after the upgrade,
        // and the first attack bubble 70 frames later.
        using (Picture attack = Shot(window, "tutorial-5-attacker-panel"))
        {
            Assert.Equal(TutorialCompanion.AttackerTitle, companion.TutMSG!.Content);
            AssertDrawn(attack, Target(companion.TutorialObjects[2]), "the tutorial panel");
        }

        Run(window, 70);
        using (Picture bubble = Shot(window, "tutorial-6-attack-bubble"))
        {
            AssertDrawn(bubble, Target(companion.MSG_IMGs[4]), "bubble 4");
            AssertDrawn(bubble, ((Widget)companion.ATK_UI!).Children[0], "the attacker's bar");
        }

        ((Button)Target(companion.MSG_IMGs[4])).PerformClick();
        Run(window, 20);
        ((Button)Target(companion.MSG_IMGs[5])).PerformClick();
        // Eight spawns over indices 0 to 3, so each of the four is sent twice.
        for (var i = 0; i < 8; i++)
        {
            companion.SpawnUnit(i % 4);
        }

        Run(window, 60);
        // No pixel is checked here; the call still fails the test if the picture cannot be
        // written.
        Shot(window, "tutorial-7-attack").Dispose();
        // Setting the lives to zero brings on the end at once, without waiting for the units to
        // get through.
        DefenderStats.Lives = 0;
        Run(window, 100);
        using Picture end = Shot(window, "tutorial-8-end-panel");
        Assert.True(companion.TutOverPanel!.Active);
        AssertDrawn(end, companion.TutOverPanel.Children[0].Children[0], "the end badge");
    }

    [WindowFact]
    public void A_pvp_match_draws_outlines_unless_the_setting_turns_them_off()
    {
        var host = new GameHost(new HostOptions { FixedDeltaTime = 1f / 30f });
        host.MakeCurrent();
        BotMatch.Start(host, autopilot: true);
        using var window = new GameWindow(host, new WindowOptions { TargetFps = 0, Audio = false, Resizable = false });
        // 750 frames of autopilot play, so that units and towers stand on the map and give the
        // outlines something to draw.
        Run(window, 30 * 25);
        EffectVolume volume = Camera.MainOf(host)!.Object.GetComponent<EffectVolume>()!;
        Assert.True(volume.Profile.TryGet(out EdgeDetect_BeforeTransparent outlines));
        Assert.True(outlines.enabled.Value);
        // Shot runs a frame itself, so the pass counter must have grown after it if the outline
        // effect is really rendered.
        var passes = window.EffectPassCount;
        using Picture on = Shot(window, "pvp-outlines-on");
        Assert.True(window.EffectPassCount > passes, "the outline pass ran");
        // Only this value changes between the two pictures, and they are one frame apart, so the
        // scene is nearly the same in both and the dark pixels can be compared.
        outlines.enabled.Value = false;
        using Picture off = Shot(window, "pvp-outlines-off");

        // Outlines darken the borders of roads, units and towers: many more near-black pixels with them.
        var (darkOn, darkOff) = (on.CountDark(), off.CountDark());
        // CountDark looks at every second pixel in both directions, so a margin of 2000 samples
        // stands for roughly 8000 pixels on screen.
        Assert.True(darkOn > darkOff + 2000, $"{darkOn} dark pixels with outlines, {darkOff} without");
    }

    // An opaque image is drawn in its own colour a little inside its left edge, halfway down (arrows: at their middle).
    private static void AssertDrawn(Picture picture, Widget widget, string what)
    {
        // The rect is read now and not when the picture was taken, so call this before running
        // more frames; a widget that has moved since would be sampled in the wrong place.
        Rect rect = widget.ScreenRect;
        Image image = widget as Image ?? throw new InvalidOperationException(what + " is not an image");
        var x = image.Sprite is SpriteNames.ArrowUp or SpriteNames.ArrowDown ? rect.X + (rect.Width / 2) : rect.X + 14;
        AssertNear(image.DisplayColor, picture.Pixel(new Vector2(x, rect.Y + (rect.Height / 2))), 16, what);
    }

    private static void Run(GameWindow window, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            window.RunFrame();
        }
    }

    /// <summary>
    /// Runs one more frame to write the picture, so each shot also moves the game on by a frame.
    /// The caller must dispose the result.
    /// </summary>
    private static Picture Shot(GameWindow window, string name)
    {
        var keep = Environment.GetEnvironmentVariable("LANESIEGE_KEEP_SHOTS");
        // An unset or empty variable selects a temporary file with a unique name, which the
        // picture deletes on disposal; a kept file has a plain name and stays.
        var path = keep is { Length: > 0 }
            ? Path.Combine(Directory.CreateDirectory(keep).FullName, name + ".png")
            : Path.Combine(Path.GetTempPath(), $"lanesiege-{name}-{Guid.NewGuid():N}.png");
        Assert.True(window.RunFrame(path), "the screenshot was not written");
        return new Picture(path, keep is not { Length: > 0 });
    }

    /// <summary>
    /// Each channel is judged alone and alpha is ignored: with a tolerance of 12, an expected 200
    /// accepts 188 to 212.
    /// </summary>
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
        /// <summary>
        /// The pixels live in native memory that the garbage collector does not free, so Dispose
        /// has to unload them.
        /// </summary>
        private readonly Raylib_cs.Image _image = Raylib_cs.Raylib.LoadImage(path);

        public Color Pixel(Vector2 at) => Raylib_cs.Raylib.GetImageColor(_image, (int)at.X, (int)at.Y);

        /// <summary>Mean difference of the colour channels between two pictures over a rect.</summary>
        public double Difference(Picture other, Rect rect)
        {
            double sum = 0;
            var count = 0;
            for (var y = (int)rect.Y; y < rect.Y + rect.Height; y += 2)
            {
                for (var x = (int)rect.X; x < rect.X + rect.Width; x += 2)
                {
                    Color a = Raylib_cs.Raylib.GetImageColor(_image, x, y);
                    Color b = Raylib_cs.Raylib.GetImageColor(other._image, x, y);
                    // Averages the three channel differences: (10, 20, 30) against (40, 20, 0)
                    // gives (30 + 0 + 30) / 3 = 20.
                    sum += (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B)) / 3.0;
                    count++;
                }
            }

            // An empty rect yields no samples and counts as no difference; the division would
            // otherwise give NaN.
            return count == 0 ? 0 : sum / count;
        }

        /// <summary>Pixels below the top bar that are nearly black.</summary>
        public int CountDark()
        {
            var dark = 0;
            // The bottom 140 rows are left out as well as the top 100, so the bars at both edges
            // do not add to the count.
            for (var y = 100; y < _image.Height - 140; y += 2)
            {
                for (var x = 0; x < _image.Width; x += 2)
                {
                    Color c = Raylib_cs.Raylib.GetImageColor(_image, x, y);
                    // The three channels are summed, so (13, 13, 13) with 39 counts as dark and
                    // (14, 13, 13) with 40 does not.
                    if (c.R + c.G + c.B < 40)
                    {
                        dark++;
                    }
                }
            }

            return dark;
        }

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
