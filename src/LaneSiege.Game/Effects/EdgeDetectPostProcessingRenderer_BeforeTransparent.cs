namespace LaneSiege.Game.Effects;

/// <summary>Renders <see cref="EdgeDetect_BeforeTransparent"/>.</summary>
public sealed class EdgeDetectPostProcessingRenderer_BeforeTransparent : EdgeDetectPostProcessingRenderer<EdgeDetect_BeforeTransparent>;
