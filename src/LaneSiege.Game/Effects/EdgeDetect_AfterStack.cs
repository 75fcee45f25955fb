using LaneSiege.Engine.PostProcessing;

namespace LaneSiege.Game.Effects;

/// <summary>The outline effect run after the stack's built-in effects.</summary>
[PostEffect(typeof(EdgeDetectPostProcessingRenderer_AfterStack), InjectionPoint.AfterStack, "Edge Detect (AfterStack)")]
public sealed class EdgeDetect_AfterStack : EdgeDetectPostProcessing;
