using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.UI;

/// <summary>The root of a widget tree. A screen-space canvas covers the window: its widgets are laid out
/// in a reference resolution (1280×720 unless changed) and scaled uniformly by the smaller of the two
/// screen/reference ratios, so a layout stays whole and readable in any window size. A world-space canvas
/// is a rectangle of <see cref="Size"/> reference units drawn in the scene at its object, each unit
/// <see cref="WorldScale"/> world units long, optionally turned to face the camera. The canvas lives and
/// dies with its object; it takes part while its object is active and <see cref="Enabled"/> is set.</summary>
/// <remarks>For the renderer: <see cref="UiSystem.GetCanvasesInDrawOrder"/> gives the canvases,
/// <see cref="CollectVisible"/> each canvas's widgets with their rects in drawing order. Every
/// <see cref="Image"/> (panels, buttons, sliders, toggles and input fields are images) draws
/// <see cref="Image.Sprite"/> in <see cref="Image.FilledRect"/> with <see cref="Image.DisplayColor"/>;
/// every <see cref="Text"/> draws the lines of <see cref="Text.LayoutLines(Rect, float, ITextMeasurer, List{TextLine})"/>
/// with the rect and scale of its entry; a focused <see cref="InputField"/> may draw a caret after its
/// text. World-space canvases place those rects in the scene with <see cref="ToWorld"/>.</remarks>
public sealed class Canvas : Component
{
    public const float DefaultReferenceWidth = 1280;
    public const float DefaultReferenceHeight = 720;

    private bool? _acceptsPointer;

    public Canvas()
    {
        Root = new Widget("Root") { OwnerCanvas = this };
    }

    /// <summary>The root widget; it fills the canvas unless its layout says otherwise.</summary>
    public Widget Root { get; }

    /// <summary>Canvases with a higher order draw later and take the pointer first.</summary>
    public int SortOrder { get; set; }

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpace;

    /// <summary>Hides the canvas without touching its object.</summary>
    public bool Enabled { get; set; } = true;

    public Vector2 ReferenceResolution { get; set; } = new(DefaultReferenceWidth, DefaultReferenceHeight);

    /// <summary>Window size in pixels: the host's screen.</summary>
    public Vector2 ScreenSize => IsDestroyed ? ReferenceResolution : new Vector2(Host.Screen.Width, Host.Screen.Height);

    /// <summary>World space: the canvas rect in reference units.</summary>
    public Vector2 Size { get; set; } = new(100, 20);

    /// <summary>World space: world units per reference unit.</summary>
    public float WorldScale { get; set; } = 0.01f;

    /// <summary>World space: the point of the rect (fractions, top-left origin) that sits at the object.</summary>
    public Vector2 Pivot { get; set; } = Anchors.Center;

    /// <summary>Whether the canvas takes the pointer. Defaults to true for screen space and false for world
    /// space, so that health bars never swallow taps on the scene; a world-space menu sets it (it is then hit
    /// through the main camera, behind every screen-space canvas).</summary>
    public bool AcceptsPointer
    {
        get => _acceptsPointer ?? RenderMode == RenderMode.ScreenSpace;
        set => _acceptsPointer = value;
    }

    /// <summary>World space: turn the rect to face the camera instead of following the object's rotation.</summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>True when the canvas is shown: enabled, on a live and active object.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && Object.ActiveInHierarchy;

    /// <summary>Pixels per reference unit (screen space); 1 for world space.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == RenderMode.WorldSpace)
            {
                return 1f;
            }

            var screen = ScreenSize;
            var reference = ReferenceResolution;
            return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        }
    }

    /// <summary>The rect the root is laid out in: the window in pixels, or the world-space rect in reference units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var size = RenderMode == RenderMode.WorldSpace ? Size : ScreenSize;
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    /// <summary>Lists every active widget with its rect, in drawing order (parents before children,
    /// earlier siblings before later ones). Nothing is listed when the canvas is hidden.</summary>
    public void CollectVisible(List<WidgetRect> output)
    {
        if (IsVisible && Root.Active)
        {
            Root.CollectVisible(Root.Resolve(), output);
        }
    }

    /// <summary>Converts a screen position (bottom-left origin, y up) to this canvas's UI space.</summary>
    public Vector2 ScreenToUi(Vector2 screen) => new(screen.X, ScreenSize.Y - screen.Y);

    /// <summary>Converts a point of this canvas's UI space to a screen position (bottom-left origin, y up).</summary>
    public Vector2 UiToScreen(Vector2 ui) => new(ui.X, ScreenSize.Y - ui.Y);

    /// <summary>World space: where a point of the canvas rect (reference units, top-left origin) lies in
    /// the scene. The rect is centred on the object by <see cref="Pivot"/> and spans the camera's right and
    /// up directions when <see cref="FaceCamera"/> is set, else the object's.</summary>
    public Vector3 ToWorld(Vector2 point, Vector3 cameraRight, Vector3 cameraUp)
    {
        var (right, up) = FaceCamera ? (cameraRight, cameraUp) : (Transform.Right, Transform.Up);
        var local = point - (Pivot * Size);
        return Transform.Position + (right * (local.X * WorldScale)) - (up * (local.Y * WorldScale));
    }

    internal override void OnRegister(GameHost host) => host.Ui.Register(this);

    internal override void OnUnregister(GameHost host) => host.Ui.Unregister(this);
}
