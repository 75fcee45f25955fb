namespace LaneSiege.Game.Effects;

/// <summary>Renders <see cref="EdgeDetect_BeforeStack"/>.</summary>
public sealed class EdgeDetectPostProcessingRenderer_BeforeStack : EdgeDetectPostProcessingRenderer<EdgeDetect_BeforeStack>;
