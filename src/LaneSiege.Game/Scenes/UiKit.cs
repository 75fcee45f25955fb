/*
 * Builds preconfigured widgets, canvases and a camera from shared colours, so that screens made
 * from them look alike. The label, panel, button and field factories return a widget without a
 * parent, and the caller must add it to a tree. The modal, canvas and camera factories attach what
 * they make to the parent or scene they are given. No state is kept between calls; the only shared
 * data is the read-only palette.
 */
using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Scenes;

/// <summary>Small factories for the widgets of the login and menu scenes, in one look.</summary>
public static class UiKit
{
    public static readonly Color4 Backdrop = new(0.07f, 0.09f, 0.14f, 1f);
    public static readonly Color4 Bar = new(0.05f, 0.07f, 0.1f, 0.85f);
    public static readonly Color4 Box = new(0.14f, 0.18f, 0.26f, 0.97f);
    /// <summary>
    /// Alpha 0.6 lets about 40 percent of what lies behind a modal show through.
    /// </summary>
    public static readonly Color4 Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color4 Gold = new(1f, 0.84f, 0.3f, 1f);
    public static readonly Color4 Diamond = new(0.55f, 0.85f, 1f, 1f);
    public static readonly Color4 Error = new(1f, 0.45f, 0.45f, 1f);
    public static readonly Color4 Primary = new(0.25f, 0.5f, 0.85f, 1f);
    public static readonly Color4 Good = new(0.3f, 0.65f, 0.35f, 1f);
    public static readonly Color4 Warn = new(0.85f, 0.45f, 0.2f, 1f);
    public static readonly Color4 Quiet = new(0.35f, 0.38f, 0.45f, 1f);

    /// <summary>
    /// Wrapping is off, so text longer than its box does not break into lines; a caller that needs
    /// several lines builds its own Text, as the tutorial's hint bubbles do.
    /// </summary>
    public static Text Label(string name, string content, float size, TextAlignment alignment, RectLayout layout) =>
        new(name, content) { FontSize = size, Alignment = alignment, Wrap = false, Layout = layout };

    /// <summary>
    /// Here size is the font size and boxSize the widget's extent; position is an offset from the
    /// anchor.
    /// </summary>
    public static Text Label(string name, string content, float size, Vector2 anchor, Vector2 position, Vector2 boxSize, TextAlignment alignment = TextAlignment.Center) =>
        Label(name, content, size, alignment, RectLayout.Fixed(anchor, position, boxSize));

    public static Panel Panel(string name, Color4 color, RectLayout layout, bool rounded = true) =>
        new(name) { Color = color, Sprite = rounded ? SpriteNames.Rounded : SpriteNames.Plain, Layout = layout };

    /// <summary>A full-screen shade that catches the pointer, with a centred box on it.</summary>
    public static Panel Modal(Widget parent, string name, Vector2 size, out Panel box)
    {
        // The shade starts hidden and the box is its child, so activating the returned shade shows
        // both.
        Panel shade = parent.Add(new Panel(name) { Color = Shade, Active = false });
        box = shade.Add(Panel(name + "Box", Box, RectLayout.Fixed(Anchors.Center, Vector2.Zero, size)));
        return shade;
    }

    public static Button Button(string name, string label, Color4 color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 24)
    {
        var b = new Button(name, label)
        {
            Color = color,
            Sprite = SpriteNames.Rounded,
            Layout = RectLayout.Fixed(anchor, position, size),
        };
        b.Label.FontSize = fontSize;
        // The click sound is hooked up here, so callers add only their own action; a Button
        // constructed directly does not get it.
        b.Clicked += () => Sounds.GameSounds.Play(Sounds.SoundNames.Click, 0.6f);
        return b;
    }

    /// <summary>Enter in <paramref name="field"/> does what <paramref name="button"/> does, while it can be used.</summary>
    public static void Submits(InputField field, Button button) => field.Submitted += _ => button.PerformClick();

    public static InputField Field(string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size, bool password = false)
    {
        var f = new InputField(name, placeholder)
        {
            Layout = RectLayout.Fixed(anchor, position, size),
            IsPassword = password,
            Color = new Color4(0.93f, 0.94f, 0.97f, 1f),
            Sprite = SpriteNames.Rounded,
        };
        return f;
    }

    /// <summary>A screen canvas on a new object of the scene.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder)
    {
        var obj = new SceneObject(name);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        scene.Add(obj);
        return canvas;
    }

    /// <summary>A camera with a plain background, tagged as the main camera.</summary>
    public static SceneObject Camera(Scene scene, Color4 background)
    {
        // The qualified name is needed because plain Camera in an expression here means this
        // method; in the type positions below it still means the class.
        var obj = new SceneObject("Main Camera") { Tag = Engine.Visuals.Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, 6f, -14f);
        // From height 6 to a target at 1.5, across 14 units of depth, the view tilts down by about
        // 18 degrees.
        obj.Transform.LookAt(new Vector3(0f, 1.5f, 0f));
        Camera cam = obj.AddComponent<Camera>();
        cam.BackgroundColor = background;
        scene.Add(obj);
        return obj;
    }
}
