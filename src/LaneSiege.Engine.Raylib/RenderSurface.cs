using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// An off-screen target: a colour texture and, when asked, a depth texture that post effects can sample
/// (raylib's own render textures keep depth in a render buffer, which shaders cannot read).
/// </summary>
public sealed class RenderSurface : IDisposable
{
    private bool disposed;

    /// <summary>Creates the framebuffer; needs an open window.</summary>
    public RenderSurface(int width, int height, bool withDepth)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        HasDepth = withDepth;
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        Color = LoadColorTexture(Width, Height);
        Rlgl.FramebufferAttach(fbo, Color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (withDepth)
        {
            Depth = new Texture2D
            {
                Id = Rlgl.LoadTextureDepth(Width, Height, false),
                Width = Width,
                Height = Height,
                Mipmaps = 1,
            };
            Rlgl.FramebufferAttach(fbo, Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }

        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.DisableFramebuffer();
            throw new InvalidOperationException("the GL driver refused the off-screen framebuffer");
        }

        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D { Id = fbo, Texture = Color, Depth = Depth };
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>True when the surface has a sampleable depth texture.</summary>
    public bool HasDepth { get; }

    /// <summary>The colour texture (origin bottom-left, as GL stores it).</summary>
    public Texture2D Color { get; }

    /// <summary>The depth texture; default when <see cref="HasDepth"/> is false.</summary>
    public Texture2D Depth { get; }

    /// <summary>The framebuffer as raylib's render texture, for <c>BeginTextureMode</c>.</summary>
    public RenderTexture2D Target { get; }

    /// <summary>True when the surface has the given size.</summary>
    public bool Fits(int width, int height) => Width == Math.Max(1, width) && Height == Math.Max(1, height);

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Color.Id);
        if (HasDepth)
        {
            Rlgl.UnloadTexture(Depth.Id);
        }
    }

    private static unsafe Texture2D LoadColorTexture(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
