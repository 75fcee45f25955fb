namespace LaneSiege.Engine.PostProcessing;

/// <summary>Where in the frame an effect runs.</summary>
public enum InjectionPoint
{
    /// <summary>After opaque objects, before transparent ones.</summary>
    BeforeTransparent,

    /// <summary>Before the stack's built-in effects.</summary>
    BeforeStack,

    /// <summary>After the stack's built-in effects.</summary>
    AfterStack,

    /// <summary>The stack's built-in effects (such as <see cref="ChromaticAberration"/>), run between
    /// <see cref="BeforeStack"/> and <see cref="AfterStack"/>.</summary>
    Stack,
}
