
namespace LaneSiege.Engine.PostProcessing;

/// <summary>Names an image of the post chain: the camera's colour, a temporary buffer, or the screen. The window
/// resolves it to a render texture.</summary>
public readonly record struct RenderTarget(int Id)
{
    public static readonly RenderTarget CameraColor = new(0);
    public static readonly RenderTarget Screen = new(-1);
}
