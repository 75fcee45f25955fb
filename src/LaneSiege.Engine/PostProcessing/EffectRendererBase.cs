namespace LaneSiege.Engine.PostProcessing;

/// <summary>Untyped view of a renderer for the stack.</summary>
public abstract class EffectRendererBase
{
    internal abstract void SetSettingsUntyped(PostEffect? settings);

    /// <summary>The camera textures this effect needs with its current settings.</summary>
    public virtual CameraTextures GetCameraFlags() => CameraTextures.None;

    /// <summary>Renders from the context's source to its destination.</summary>
    public abstract void Render(EffectRenderContext context);
}
