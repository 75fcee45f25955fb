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
    private bool disposed;
    private int targetFps;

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
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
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
        SyncScreenSize();
    }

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
        return Draw(screenshotPath);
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
