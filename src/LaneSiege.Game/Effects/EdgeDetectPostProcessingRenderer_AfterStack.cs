namespace LaneSiege.Game.Effects;

/// <summary>Renders <see cref="EdgeDetect_AfterStack"/>.</summary>
public sealed class EdgeDetectPostProcessingRenderer_AfterStack : EdgeDetectPostProcessingRenderer<EdgeDetect_AfterStack>;
