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

/// <summary>Renders one effect from its blended settings. <see cref="Settings"/> is null until the stack has blended
/// a frame in which the effect is present.</summary>
public abstract class EffectRenderer<T> : EffectRendererBase where T : PostEffect
{
    public T? Settings { get; set; }

    internal override void SetSettingsUntyped(PostEffect? settings) => Settings = (T?)settings;
}
