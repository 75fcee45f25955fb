using LaneSiege.Engine.Visuals;

namespace LaneSiege.Engine.PostProcessing;

/// <summary>What a renderer gets for one pass: its source and destination, the command sink and the sheets.</summary>
public sealed class EffectRenderContext(IEffectCommands commands, ShaderSheetCache sheets)
{
    public IEffectCommands Commands { get; } = commands;

    public ShaderSheetCache Sheets { get; } = sheets;

    public RenderTarget Source { get; set; } = RenderTarget.CameraColor;

    public RenderTarget Destination { get; set; } = RenderTarget.Screen;

    public Camera? Camera { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }
}
