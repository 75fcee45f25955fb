namespace LaneSiege.Engine.PostProcessing;

/// <summary>Renders one effect from its blended settings. <see cref="Settings"/> is null until the stack has blended
/// a frame in which the effect is present.</summary>
public abstract class EffectRenderer<T> : EffectRendererBase where T : PostEffect
{
    public T? Settings { get; set; }

    internal override void SetSettingsUntyped(PostEffect? settings) => Settings = (T?)settings;
}
