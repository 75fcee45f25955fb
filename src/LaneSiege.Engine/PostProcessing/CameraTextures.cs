namespace LaneSiege.Engine.PostProcessing;

/// <summary>Extra textures an effect needs the camera to render.</summary>
[Flags]
public enum CameraTextures
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
