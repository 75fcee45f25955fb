using LaneSiege.Engine.PostProcessing;

namespace LaneSiege.Game.Tests.Effects;

/// <summary>Keeps every full-screen pass a renderer asks for, with a copy of the sheet's values at that moment.</summary>
internal sealed class RecordingEffectCommands : IEffectCommands
{
    public List<(RenderTarget Source, RenderTarget Destination, string Shader, int Pass, Dictionary<string, object> Values)> Blits { get; } = [];

    public void BlitFullscreenTriangle(RenderTarget source, RenderTarget destination, ShaderSheet sheet, int pass)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in sheet.Floats)
        {
            values[k] = v;
        }

        foreach (var (k, v) in sheet.Vectors)
        {
            values[k] = v;
        }

        foreach (var (k, v) in sheet.Ints)
        {
            values[k] = v;
        }

        Blits.Add((source, destination, sheet.ShaderName, pass, values));
    }
}
