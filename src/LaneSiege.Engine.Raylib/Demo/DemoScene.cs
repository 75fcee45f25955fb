/*
 * Builds a demonstration scene entirely in code. Load registers a builder callback with the host
 * and requests the scene; Build then fills it with a camera, post effects, shapes, a line ring, a
 * particle burst and UI. The private helpers create objects and return the ones that later steps
 * wire together. The order in Build matters: the cube must exist before its health bar, and the
 * burst timer and the sweep before the panel, which connects its button to one and its progress
 * images and status text to the other.
 */
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.Raylib.Demo;

/// <summary>
/// A small scene that shows the engine's pieces until the game's own scenes exist: lit shapes of every
/// kind on a ground plane (the capsule dissolving by its material's "_Noise"), a particle burst, a line ring, a health bar over the cube, and a screen-space
/// panel with a button, a text field and a progress bar.
/// </summary>
public static class DemoScene
{
    /// <summary>Build index the demo registers under.</summary>
    public const int BuildIndex = 0;

    public const string Name = "Demo";

    /// <summary>The panel's rect in reference units (top-left origin), and its colour (opaque, so that it reads the same over any scene).</summary>
    public static readonly Rect PanelRect = new(24, 24, 380, 300);

    public static readonly Color4 PanelColor = new(0.1f, 0.12f, 0.18f, 1f);

    public static readonly Color4 CubeColor = new(0.85f, 0.2f, 0.18f);

    /// <summary>Strength of the demo's chromatic aberration.</summary>
    public const float AberrationIntensity = 0.6f;

    /// <summary>
    /// Registers the demo with the host's scenes and loads it (it is built at the next step).
    /// <paramref name="addEffects"/> may add further effects to the demo's global effect profile.
    /// </summary>
    public static void Load(GameHost host, Action<EffectProfile>? addEffects = null)
    {
        // The lambda captures addEffects, so that callback runs when the scene is built, not
        // during this call. Registration comes first because LoadScene asks for the scene by this
        // index.
        host.Scenes.Register(BuildIndex, Name, scene => Build(scene, addEffects));
        host.Scenes.LoadScene(BuildIndex);
    }

    /// <summary>Fills <paramref name="scene"/> with the demo's objects.</summary>
    public static void Build(Scene scene, Action<EffectProfile>? addEffects = null)
    {
        var camera = scene.Add(new SceneObject("Main Camera") { Tag = Camera.MainCameraTag });
        camera.Transform.Position = new Vector3(0, 6.5f, -11f);
        // Aimed after the position is set, because the direction depends on where the camera
        // stands: 5.5 down over 11 forward, about 27 degrees below the horizon.
        camera.Transform.LookAt(new Vector3(0, 1, 0));
        camera.AddComponent<Camera>().BackgroundColor = new Color4(0.16f, 0.22f, 0.33f);
        // The window looks for this component on the camera's own object; without it the picture
        // is copied to the window with no effects, whatever the volume below holds.
        camera.AddComponent<PostStack>();
        var volume = scene.Add(new SceneObject("Post Volume")).AddComponent<EffectVolume>();
        volume.Profile.Add<ChromaticAberration>().intensity.Value = AberrationIntensity;
        addEffects?.Invoke(volume.Profile);

        // Ground level is y = 0. Each solid below is placed at half its height so that it stands
        // on the plane, for example the cone with height 1.5 at y = 0.75.
        Shape(scene, "Ground", ShapeKind.Plane, new Vector3(0, 0, 0), new Vector3(26, 1, 26), new Color4(0.3f, 0.45f, 0.28f));
        var cube = Shape(scene, "Cube", ShapeKind.Cube, new Vector3(0, 1, 0), new Vector3(2, 2, 2), CubeColor);
        cube.AddComponent<Spinner>();
        Shape(scene, "Sphere", ShapeKind.Sphere, new Vector3(-4.2f, 1, 1.5f), new Vector3(2, 2, 2), new Color4(0.95f, 0.8f, 0.2f));
        Shape(scene, "Cylinder", ShapeKind.Cylinder, new Vector3(4.2f, 1, 1.5f), new Vector3(1.6f, 2, 1.6f), new Color4(0.25f, 0.5f, 0.9f));
        Shape(scene, "Cone", ShapeKind.Cone, new Vector3(-2.6f, 0.75f, -3f), new Vector3(1.4f, 1.5f, 1.4f), new Color4(0.65f, 0.35f, 0.85f));
        Shape(scene, "Capsule", ShapeKind.Capsule, new Vector3(2.8f, 1, -3f), new Vector3(1, 2, 1), new Color4(0.95f, 0.55f, 0.2f))
            .AddComponent<DissolvePulse>();

        var ring = scene.Add(new SceneObject("Ring"));
        var line = ring.AddComponent<LineStrip>();
        line.Loop = true;
        line.Width = 0.12f;
        line.Color = new Color4(0.3f, 0.95f, 1f);
        const int points = 64;
        line.PositionCount = points;
        for (var i = 0; i < points; i++)
        {
            // Equal steps of 5.625 degrees: point 16 is a quarter turn, at (0, 0.05, 6.5), and
            // point 63 stops one step short of the full circle, so Loop has to draw the closing
            // segment.
            var a = i * MathF.Tau / points;
            // The small height keeps the line from lying in the same plane as the ground, where
            // the two would compete in the depth test.
            line.SetPosition(i, new Vector3(6.5f * MathF.Cos(a), 0.05f, 6.5f * MathF.Sin(a)));
        }

        var fountain = scene.Add(new SceneObject("Burst"));
        // Just above the cube, whose top is at y = 2.
        fountain.Transform.Position = new Vector3(0, 2.3f, 0);
        fountain.Transform.LookAt(new Vector3(0, 10, 0));
        var emitter = fountain.AddComponent<ParticleEmitter>();
        // With this off and a zero rate, the emitter is left to the bursts that BurstTimer asks
        // for, 60 particles each by default.
        emitter.PlayOnAwake = false;
        emitter.RateOverTime = 0;
        emitter.ConeAngle = 35;
        emitter.StartSpeed = 4.5f;
        emitter.StartLifetime = 1.6f;
        emitter.StartSize = 0.35f;
        emitter.Gravity = 3f;
        emitter.StartColor = new Color4(1f, 0.75f, 0.25f);
        // Alpha ends at 0, so particles fade out while they redden instead of vanishing abruptly.
        emitter.EndColor = new Color4(1f, 0.2f, 0.1f, 0f);
        var bursts = fountain.AddComponent<BurstTimer>();
        // Burst does nothing while Emitter is null, so both the timer and the panel's button
        // depend on this assignment.
        bursts.Emitter = emitter;

        // Only the fill image comes back, since that is what the sweep changes: from full down to
        // 40 percent over each period, then full again.
        var healthBar = HealthBar(scene, cube);
        var sweep = scene.Add(new SceneObject("Sweep")).AddComponent<ProgressSweep>();
        sweep.Health = healthBar;
        Panel(scene, bursts, sweep);
    }

    private static SceneObject Shape(Scene scene, string name, ShapeKind kind, Vector3 position, Vector3 size, Color4 color)
    {
        var obj = scene.Add(new SceneObject(name));
        obj.Transform.Position = position;
        var shape = obj.AddComponent<MeshShape>();
        shape.Kind = kind;
        // The size goes on the shape and not on the transform, so a child such as the health bar
        // is placed in plain world-sized units.
        shape.Size = size;
        // Each shape gets its own material, so DissolvePulse changes the capsule alone.
        shape.Material = new Material(color);
        return obj;
    }

    private static Image HealthBar(Scene scene, SceneObject above)
    {
        var bar = new SceneObject("Health Bar");
        scene.Add(bar);
        bar.Transform.SetParent(above.Transform, keepWorld: false);
        // Relative to the cube's centre at y = 1, which puts the bar at y = 2.8, 0.8 above the
        // cube's top.
        bar.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        var canvas = bar.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.Size = new Vector2(180, 22);
        // Converts canvas units to world units: 180 by 22 becomes 2.16 by 0.264, slightly wider
        // than the cube.
        canvas.WorldScale = 0.012f;
        canvas.Root.Add(new Image("Back") { Color = new Color4(0.1f, 0.1f, 0.1f, 0.85f) });
        // Inset by 3 on each side, which leaves 174 by 16 for the fill and shows the back as a
        // border.
        return canvas.Root.Add(new Image("Fill") { Color = new Color4(0.3f, 0.9f, 0.35f), Layout = RectLayout.Stretch(3, 3, 3, 3) });
    }

    private static void Panel(Scene scene, BurstTimer bursts, ProgressSweep sweep)
    {
        var canvas = scene.Add(new SceneObject("UI")).AddComponent<Canvas>();
        var panel = canvas.Root.Add(new Panel("Panel")
        {
            Color = PanelColor,
            Layout = RectLayout.Fixed(Anchors.TopLeft, PanelRect.Position, PanelRect.Size, Anchors.TopLeft),
        });
        // Positions from here on are relative to the panel: x = 20 and a width of 340 leave equal
        // margins in its 380 width, and the last row ends at 274 of 300.
        panel.Add(new Text("Title", "LaneSiege engine demo")
        {
            FontSize = 26,
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(20, 16), new Vector2(340, 34), Anchors.TopLeft),
        });
        var button = panel.Add(new Button("Burst", "Particle burst")
        {
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(20, 64), new Vector2(200, 48), Anchors.TopLeft),
        });
        button.Label.FontSize = 20;
        // A click adds a burst and leaves the timer's repeating schedule as it is.
        button.Clicked += bursts.Burst;
        panel.Add(new InputField("Name", "Your name")
        {
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(20, 128), new Vector2(340, 44), Anchors.TopLeft),
        }).TextDisplay.FontSize = 20;
        panel.Add(new Text("ProgressLabel", "Loading")
        {
            FontSize = 18,
            Color = new Color4(0.8f, 0.85f, 0.95f),
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(20, 188), new Vector2(340, 24), Anchors.TopLeft),
        });
        // Has the same rectangle as the progress image added after it, so it shows as the track
        // wherever that image is not filled.
        panel.Add(new Image("ProgressBack")
        {
            Sprite = SpriteNames.Rounded,
            Color = new Color4(0.22f, 0.25f, 0.32f),
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(20, 216), new Vector2(340, 22), Anchors.TopLeft),
        });
        sweep.Progress = panel.Add(new Image("Progress")
        {
            Sprite = SpriteNames.Rounded,
            Color = new Color4(0.35f, 0.7f, 1f),
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(20, 216), new Vector2(340, 22), Anchors.TopLeft),
        });
        // Starts empty because ProgressSweep writes the frame count into it at each update.
        sweep.Status = panel.Add(new Text("Status", "")
        {
            FontSize = 16,
            Color = new Color4(0.6f, 0.65f, 0.75f),
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(20, 252), new Vector2(340, 22), Anchors.TopLeft),
        });
    }
}
