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
}
