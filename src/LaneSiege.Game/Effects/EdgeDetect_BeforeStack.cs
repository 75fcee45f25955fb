using LaneSiege.Engine.PostProcessing;

namespace LaneSiege.Game.Effects;

/// <summary>The outline effect run before the stack's built-in effects.</summary>
[PostEffect(typeof(EdgeDetectPostProcessingRenderer_BeforeStack), InjectionPoint.BeforeStack, "Edge Detect (BeforeStack)")]
public sealed class EdgeDetect_BeforeStack : EdgeDetectPostProcessing;
