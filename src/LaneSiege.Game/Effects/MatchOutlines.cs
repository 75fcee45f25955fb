using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Effects;

/// <summary>
/// The outlines of the match scenes: edges found on luminance, so that units and towers stand apart from the
/// field and the roads from the grass around them (a depth detector misses the roads, which lie flat on the
/// field). Drawn before the transparent pass, so particles and glows keep their colour, and under the stack's own effects, so the end screen's aberration bends them with the rest.
/// </summary>
public static class MatchOutlines
{
    public const EdgeDetectPostProcessing.EdgeDetectMode Mode = EdgeDetectPostProcessing.EdgeDetectMode.TriangleLuminance;

    /// <summary>Luminance step that counts as an edge: low enough for road against grass, high enough to leave shading alone.</summary>
    public const float Threshold = 0.14f;

    /// <summary>Outline width in pixels at a 720-pixel-high screen.</summary>
    public const float SampleDistance = 1.5f;

    public const float Exponent = 1f;

    /// <summary>Adds the outlines to a camera's effect profile; <paramref name="on"/> false keeps them off (the
    /// player's setting for slow machines).</summary>
    public static EdgeDetect_BeforeTransparent AddTo(EffectProfile profile, bool on)
    {
        EdgeDetect_BeforeTransparent outlines = profile.Add<EdgeDetect_BeforeTransparent>();
        outlines.enabled.Value = on;
        outlines.mode.Value = Mode;
        outlines.lumThreshold.Value = Threshold;
        outlines.sampleDist.Value = SampleDistance;
        outlines.edgeExp.Value = Exponent;
        outlines.edgesOnly.Value = 0f;
        outlines.edgesOnlyBgColor.Value = Color4.White;
        outlines.SetAllOverrides(true);
        return outlines;
    }
}
