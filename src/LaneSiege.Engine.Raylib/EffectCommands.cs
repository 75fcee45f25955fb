using System.Numerics;
using LaneSiege.Engine.PostProcessing;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// Runs the post-processing stack's full-screen passes on GLSL shaders. <see cref="RenderTarget.CameraColor"/>
/// is the camera's colour surface, other ids are temporary surfaces of the same size, and
/// <see cref="RenderTarget.Screen"/> is the window. Every pass also gets the camera's depth texture
/// (<c>_CameraDepthTexture</c>), its clip planes (<c>_ClipPlanes</c>: near, far) and its projection scale
/// (<c>_ProjScale</c>: tan(fov/2)·aspect, tan(fov/2)); the pass index arrives as <c>_Pass</c>.
/// </summary>
public sealed class EffectCommands(ShaderLibrary shaders) : IEffectCommands, IDisposable
{
    private const int ScratchId = int.MaxValue;
    private readonly Dictionary<int, RenderSurface> temporaries = [];
    private readonly Dictionary<string, ShaderUniforms?> uniforms = new(StringComparer.Ordinal);
    private RenderSurface? camera;
    private CameraMatrices matrices;

    /// <summary>Number of passes run since the window opened (for tests and diagnostics).</summary>
    public int PassCount { get; private set; }

    /// <summary>Points the commands at the camera being drawn: its colour and depth surface and its matrices.</summary>
    public void Bind(RenderSurface cameraSurface, CameraMatrices cameraMatrices)
    {
        camera = cameraSurface;
        matrices = cameraMatrices;
    }

    /// <inheritdoc />
    public void BlitFullscreenTriangle(RenderTarget source, RenderTarget destination, ShaderSheet sheet, int pass)
    {
        var cameraSurface = camera ?? throw new InvalidOperationException("no camera surface bound");
        var from = Resolve(source, cameraSurface) ?? throw new ArgumentException("the screen cannot be read as a source", nameof(source));
        var shader = Uniforms(sheet.ShaderName);
        if (shader is null)
        {
            // A missing or broken shader leaves the picture as it was rather than stopping the game.
            if (source != destination)
            {
                FullscreenPass.Draw(from.Color, Resolve(destination, cameraSurface), null);
            }

            return;
        }

        foreach (var (name, value) in sheet.Floats)
        {
            shader.SetFloat(name, value);
        }

        foreach (var (name, value) in sheet.Ints)
        {
            shader.SetInt(name, value);
        }

        foreach (var (name, value) in sheet.Vectors)
        {
            shader.SetVector(name, value);
        }

        shader.SetInt("_Pass", pass);
        shader.SetTexture("_CameraDepthTexture", cameraSurface.Depth);
        shader.SetVector("_ClipPlanes", new Vector4(matrices.Near, matrices.Far, 0, 0));
        shader.SetVector("_ProjScale", new Vector4(matrices.ProjectionScale, 0, 0));
        PassCount++;

        if (source == destination)
        {
            // A texture cannot be sampled while it is being drawn into: go through a scratch surface.
            var scratch = Temporary(ScratchId, cameraSurface);
            FullscreenPass.Draw(from.Color, scratch, shader);
            FullscreenPass.Draw(scratch.Color, from, null);
            return;
        }

        FullscreenPass.Draw(from.Color, Resolve(destination, cameraSurface), shader);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var surface in temporaries.Values)
        {
            surface.Dispose();
        }

        temporaries.Clear();
    }

    private RenderSurface? Resolve(RenderTarget target, RenderSurface cameraSurface)
    {
        if (target == RenderTarget.Screen)
        {
            return null;
        }

        return target == RenderTarget.CameraColor ? cameraSurface : Temporary(target.Id, cameraSurface);
    }

    private RenderSurface Temporary(int id, RenderSurface like)
    {
        if (temporaries.TryGetValue(id, out var surface) && surface.Fits(like.Width, like.Height))
        {
            return surface;
        }

        surface?.Dispose();
        surface = new RenderSurface(like.Width, like.Height, withDepth: false);
        temporaries[id] = surface;
        return surface;
    }

    private ShaderUniforms? Uniforms(string shaderName)
    {
        if (!uniforms.TryGetValue(shaderName, out var u))
        {
            try
            {
                u = new ShaderUniforms(shaders.Get(shaderName));
            }
            catch (Exception e) when (e is FileNotFoundException or InvalidOperationException or ArgumentException)
            {
                Console.Error.WriteLine($"post effect skipped: {e.Message}");
                u = null;
            }

            uniforms.Add(shaderName, u);
        }

        return u;
    }
}
