using LaneSiege.Engine.PostProcessing;

namespace LaneSiege.Game.Effects;

/// <summary>The outline effect run before transparent objects are drawn.</summary>
[PostEffect(typeof(EdgeDetectPostProcessingRenderer_BeforeTransparent), InjectionPoint.BeforeTransparent, "Edge Detect (BeforeTransparent)")]
public sealed class EdgeDetect_BeforeTransparent : EdgeDetectPostProcessing;
