namespace LaneSiege.Engine.Hosting;

/// <summary>Size of the drawing surface in pixels. Screen points have their origin at the bottom-left corner, y up.</summary>
public sealed class Screen(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    /// <summary>Called by the window when it is resized.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
