namespace LaneSiege.Engine.PostProcessing;

/// <summary>Draws <see cref="ChromaticAberration"/> in one full-screen pass; the shader reads "_Intensity" (0..1).</summary>
public sealed class ChromaticAberrationRenderer : EffectRenderer<ChromaticAberration>
{
    public override void Render(EffectRenderContext context)
    {
        if (Settings is null)
        {
            return;
        }

        var sheet = context.Sheets.Get(ChromaticAberration.ShaderName);
        sheet.SetFloat("_Intensity", Math.Clamp(Settings.intensity.Value, 0f, 1f));
        context.Commands.BlitFullscreenTriangle(context.Source, context.Destination, sheet, 0);
    }
}
