using System.Numerics;
using LaneSiege.Engine.PostProcessing;

namespace LaneSiege.Game.Effects;

/// <summary>Draws the outline effect in one full-screen pass of the edge-detection shader, the pass being the mode.</summary>
public class EdgeDetectPostProcessingRenderer<T> : EffectRenderer<T>
    where T : EdgeDetectPostProcessing
{
    /// <summary>Depth for the Sobel modes, depth and normals for the triangle and Roberts cross modes, nothing for luminance or without settings.</summary>
    public override CameraTextures GetCameraFlags() => Settings?.mode.Value switch
    {
        EdgeDetectPostProcessing.EdgeDetectMode.SobelDepth or EdgeDetectPostProcessing.EdgeDetectMode.SobelDepthThin => CameraTextures.Depth,
        EdgeDetectPostProcessing.EdgeDetectMode.TriangleDepthNormals or EdgeDetectPostProcessing.EdgeDetectMode.RobertsCrossDepthNormals => CameraTextures.DepthNormals,
        _ => CameraTextures.None,
    };

    public override void Render(EffectRenderContext context)
    {
        var settings = Settings;
        if (settings is null)
        {
            return;
        }

        var sheet = context.Sheets.Get(EdgeDetectPostProcessing.ShaderName);
        sheet.SetVector("_Sensitivity", new Vector4(settings.sensitivityDepth, settings.sensitivityNormals, 1f, settings.sensitivityNormals));
        sheet.SetFloat("_BgFade", settings.edgesOnly);
        sheet.SetFloat("_SampleDistance", settings.sampleDist);
        var background = settings.edgesOnlyBgColor.Value;
        sheet.SetVector("_BgColor", new Vector4(background.R, background.G, background.B, background.A));
        sheet.SetFloat("_Exponent", settings.edgeExp);
        sheet.SetFloat("_Threshold", settings.lumThreshold);
        context.Commands.BlitFullscreenTriangle(context.Source, context.Destination, sheet, (int)settings.mode.Value);
    }
}
