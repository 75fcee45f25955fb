using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Effects;

/// <summary>
/// Settings of the outline effect: edges found on depth, normals or luminance are drawn over the picture.
/// Each field is a parameter the stack's volumes blend; <see cref="mode"/> switches. The variants
/// <see cref="EdgeDetect_BeforeTransparent"/>, <see cref="EdgeDetect_BeforeStack"/> and
/// <see cref="EdgeDetect_AfterStack"/> place it in the frame.
/// </summary>
public class EdgeDetectPostProcessing : PostEffect
{
    /// <summary>The shader the renderer draws with; its pass index is the mode's value.</summary>
    public const string ShaderName = "Hidden/EdgeDetect-PostProcess";

    /// <summary>The edge detector; the value is also the shader pass.</summary>
    public enum EdgeDetectMode
    {
        TriangleDepthNormals = 0,
        RobertsCrossDepthNormals = 1,
        SobelDepth = 2,
        SobelDepthThin = 3,
        TriangleLuminance = 4,
    }

    public EdgeDetectModeParameter mode = new(EdgeDetectMode.SobelDepthThin);

    /// <summary>"_Sensitivity".x</summary>
    public BlendFloat sensitivityDepth = new(1f);

    /// <summary>"_Sensitivity".y and .w</summary>
    public BlendFloat sensitivityNormals = new(1f);

    /// <summary>"_Threshold"</summary>
    public BlendFloat lumThreshold = new(0.2f);

    /// <summary>"_Exponent"</summary>
    public BlendFloat edgeExp = new(1f);

    /// <summary>"_SampleDistance"</summary>
    public BlendFloat sampleDist = new(1f);

    /// <summary>"_BgFade": 1 shows the edges alone over <see cref="edgesOnlyBgColor"/>.</summary>
    public BlendFloat edgesOnly = new(0f);

    /// <summary>"_BgColor"</summary>
    public BlendColor edgesOnlyBgColor = new(Color4.White);
}
