namespace LaneSiege.Engine.PostProcessing;

/// <summary>Registers a <see cref="PostEffect"/> type with its renderer and injection point.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PostEffectAttribute(Type renderer, InjectionPoint injectionPoint, string name) : Attribute
{
    /// <summary>A type deriving from <see cref="EffectRenderer{T}"/> with a parameterless constructor.</summary>
    public Type Renderer { get; } = renderer;

    public InjectionPoint InjectionPoint { get; } = injectionPoint;

    /// <summary>Display name of the effect.</summary>
    public string Name { get; } = name;
}
