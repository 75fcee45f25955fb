using LaneSiege.Engine.PostProcessing;

namespace LaneSiege.Game.Effects;

/// <summary>The edge detection mode as an effect parameter: it switches, it does not blend.</summary>
public sealed class EdgeDetectModeParameter(EdgeDetectPostProcessing.EdgeDetectMode value, bool overrideState = false)
    : SwitchParameter<EdgeDetectPostProcessing.EdgeDetectMode>(value, overrideState);
