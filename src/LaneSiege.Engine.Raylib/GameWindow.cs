using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// The desktop window of one <see cref="GameHost"/>. Each <see cref="RunFrame"/> steps the host once (the
/// update, which never draws) and then draws the result (which only reads the host's model): every camera's
/// view of the scenes through its post-processing stack, then the screen-space canvases by sort order.
/// Mouse and keyboard feed the host's input; audio sources play on the sound device, if there is one.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static readonly InjectionPoint[] AfterTransparent = [InjectionPoint.BeforeStack, InjectionPoint.Stack, InjectionPoint.AfterStack];
    private readonly GameHost host;
    private readonly ShaderLibrary shaders = new();
    private readonly FontSet font;
    private readonly SpriteTextures sprites = new();
    private readonly UiRenderer ui;
    private readonly SceneRenderer scene;
    private readonly EffectCommands effects;
    private readonly ShaderSheetCache sheets = new();
    private readonly AudioOutput audio;
    private readonly SceneDrawList drawList = new();
    private readonly List<Canvas> canvases = [];
    private RenderSurface? cameraSurface;
    private EffectRenderContext? effectContext;
    private readonly bool remember;
    private bool disposed;
    private int targetFps;
    private int windowedWidth;
    private int windowedHeight;

    /// <summary>Opens the window, loads shaders and the font, and attaches the mouse and keyboard to the host.</summary>
    public GameWindow(GameHost host, WindowOptions? options = null)
    {
        this.host = host;
        options ??= new WindowOptions();
        if (!DisplayCheck.Available())
        {
            throw new InvalidOperationException("no display to open a window on (DISPLAY is not set or not reachable)");
        }

        Raylib_cs.Raylib.SetTraceLogLevel(options.QuietLog ? TraceLogLevel.Warning : TraceLogLevel.Info);
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        remember = options.RememberSize;
        var (width, height) = remember ? WindowPlacement.Size(host.Prefs, options.Width, options.Height) : (options.Width, options.Height);
        Raylib_cs.Raylib.InitWindow(width, height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no display or no OpenGL 3.3)");
        }

        // Escape belongs to the game (it closes panels), not to raylib's quit shortcut.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        InputLatch.Install();
        targetFps = options.TargetFps;
        Raylib_cs.Raylib.SetTargetFPS(targetFps);
        font = new FontSet();
        ui = new UiRenderer(font, sprites);
        scene = new SceneRenderer(shaders, ui);
        effects = new EffectCommands(shaders);
        audio = options.Audio ? AudioOutput.Open() : AudioOutput.Silent();
        host.Input.Source = new RaylibInputSource();
        host.Ui.TextMeasurer = font;
        host.Platform.IsHeadless = false;
        host.Platform.UrlOpener ??= BrowserLauncher.Open;
        if (remember && WindowPlacement.Fullscreen(host.Prefs))
        {
            ToggleFullscreen();
        }

        SyncScreenSize();
    }

    /// <summary>True while the window fills the screen (F11 toggles it).</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>True while the frames-per-second overlay shows (F3 toggles it).</summary>
    public bool ShowsFrameRate { get; private set; }

    /// <summary>True once the user closed the window.</summary>
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>True when sound reaches a device.</summary>
    public bool AudioAvailable => audio.Available;

    /// <summary>Post-processing passes drawn since the window opened.</summary>
    public int EffectPassCount => effects.PassCount;

    /// <summary>
    /// Steps the host one frame and draws it. With <paramref name="screenshotPath"/> the drawn frame is
    /// also saved as a PNG; returns false only when that save failed.
    /// </summary>
    public bool RunFrame(string? screenshotPath = null)
    {
        SyncScreenSize();
        FollowTargetFrameRate();
        host.Step();
        WindowKeys();
        return Draw(screenshotPath);
    }

    /// <summary>Switches between a window and a borderless window that fills the screen.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            windowedWidth = Raylib_cs.Raylib.GetScreenWidth();
            windowedHeight = Raylib_cs.Raylib.GetScreenHeight();
        }

        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        if (remember)
        {
            WindowPlacement.Store(host.Prefs, windowedWidth, windowedHeight, IsFullscreen);
        }
    }

    // The window's own keys, read from the frame's input like the game's: F11 fullscreen, F3 the frame rate.
    private void WindowKeys()
    {
        if (host.Input.GetKeyDown(Engine.Input.Key.F11))
        {
            ToggleFullscreen();
        }

        if (host.Input.GetKeyDown(Engine.Input.Key.F3))
        {
            ShowsFrameRate = !ShowsFrameRate;
        }
    }

    private void DrawFrameRate()
    {
        var fps = Raylib_cs.Raylib.GetFPS();
        var ms = Raylib_cs.Raylib.GetFrameTime() * 1000f;
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{fps} FPS  {ms:0.0} ms");
        var size = 18f * MathF.Max(1f, Raylib_cs.Raylib.GetScreenHeight() / 720f);
        var width = font.MeasureWidth(text, size);
        Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(6, 6, width + 16, size + 10), new Color(0, 0, 0, 170));
        font.Draw(text, new System.Numerics.Vector2(14, 11), size, new Color(140, 255, 140, 255));
    }

    /// <summary>Draws the host's current state without stepping it; optionally saves it as a PNG.</summary>
    public bool Draw(string? screenshotPath = null)
    {
        drawList.Gather(host);
        audio.Sync(drawList.AudioSources);

        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Color.Black);
        foreach (var camera in drawList.Cameras)
        {
            DrawCamera(camera);
        }

        canvases.Clear();
        host.Ui.GetCanvasesInDrawOrder(canvases);
        foreach (var canvas in canvases)
        {
            if (canvas.RenderMode == RenderMode.ScreenSpace && canvas.IsVisible)
            {
                ui.DrawCanvas(canvas);
            }
        }

        canvases.Clear();
        if (ShowsFrameRate)
        {
            DrawFrameRate();
        }

        var saved = screenshotPath is null || ScreenCapture.SavePng(screenshotPath);
        Raylib_cs.Raylib.EndDrawing();
        return saved;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (remember)
        {
            var (width, height) = IsFullscreen ? (windowedWidth, windowedHeight) : (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            WindowPlacement.Store(host.Prefs, width, height, IsFullscreen);
            if (host.Prefs.IsDirty && host.Prefs.Path is not null)
            {
                host.Prefs.Save();
            }
        }

        if (host.Input.Source is RaylibInputSource)
        {
            host.Input.Source = new Engine.Input.InjectedInputSource();
        }

        audio.Dispose();
        effects.Dispose();
        cameraSurface?.Dispose();
        scene.Dispose();
        sprites.Dispose();
        font.Dispose();
        shaders.Dispose();
        InputLatch.Reset();
        Raylib_cs.Raylib.CloseWindow();
    }

    // A paced window follows the frame rate the game asks for; an unpaced one (fixed-step runs) stays unpaced.
    private void FollowTargetFrameRate()
    {
        var wanted = host.Time.TargetFrameRate;
        if (targetFps > 0 && wanted > 0 && wanted != targetFps)
        {
            targetFps = wanted;
            Raylib_cs.Raylib.SetTargetFPS(wanted);
        }
    }

    private void SyncScreenSize()
    {
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        if (width > 0 && height > 0 && (host.Screen.Width != width || host.Screen.Height != height))
        {
            host.Screen.Resize(width, height);
            if (remember && !IsFullscreen)
            {
                WindowPlacement.Store(host.Prefs, width, height, fullscreen: false);
            }
        }
    }

    private void DrawCamera(Camera camera)
    {
        var width = Raylib_cs.Raylib.GetRenderWidth();
        var height = Raylib_cs.Raylib.GetRenderHeight();
        if (cameraSurface is null || !cameraSurface.Fits(width, height))
        {
            cameraSurface?.Dispose();
            cameraSurface = new RenderSurface(width, height, withDepth: true);
        }

        var matrices = CameraMatrices.Of(camera, (float)cameraSurface.Width / cameraSurface.Height);
        var stack = camera.Object.GetComponent<PostStack>();

        // Blending the volumes is part of preparing this camera's picture; it only derives the settings
        // the effect renderers read and changes nothing the game sees.
        stack?.Blend();
        var context = stack is null ? null : (effectContext ??= new EffectRenderContext(effects, sheets));
        if (context is not null)
        {
            context.Camera = camera;
            context.Width = width;
            context.Height = height;
        }

        effects.Bind(cameraSurface, matrices);

        Raylib_cs.Raylib.BeginTextureMode(cameraSurface.Target);
        scene.DrawOpaque(drawList, camera, matrices);
        Raylib_cs.Raylib.EndTextureMode();

        RunEffects(stack, context, InjectionPoint.BeforeTransparent, RenderTarget.CameraColor);

        Raylib_cs.Raylib.BeginTextureMode(cameraSurface.Target);
        scene.DrawTransparent(drawList, camera, matrices);
        Raylib_cs.Raylib.EndTextureMode();

        // The last effect of the frame draws straight into the window, which saves two full-screen copies.
        var last = LastPointWithEffects(stack);
        foreach (var point in AfterTransparent)
        {
            RunEffects(stack, context, point, point == last ? RenderTarget.Screen : RenderTarget.CameraColor);
        }

        if (last is null)
        {
            FullscreenPass.Draw(cameraSurface.Color, null, null);
        }
    }

    private static InjectionPoint? LastPointWithEffects(PostStack? stack)
    {
        InjectionPoint? last = null;
        if (stack is not null)
        {
            foreach (var point in AfterTransparent)
            {
                if (stack.ActiveRenderers(point).Any())
                {
                    last = point;
                }
            }
        }

        return last;
    }

    private static void RunEffects(PostStack? stack, EffectRenderContext? context, InjectionPoint point, RenderTarget destination)
    {
        if (stack is null || context is null)
        {
            return;
        }

        context.Source = RenderTarget.CameraColor;
        context.Destination = destination;
        stack.Render(point, context);
    }
}
