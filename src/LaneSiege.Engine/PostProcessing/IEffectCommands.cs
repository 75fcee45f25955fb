namespace LaneSiege.Engine.PostProcessing;

/// <summary>Drawing commands an effect renderer may issue; the window runs them on GLSL shaders.</summary>
public interface IEffectCommands
{
    /// <summary>Draws one full-screen triangle sampling <paramref name="source"/> into <paramref name="destination"/>
    /// with the sheet's shader and pass <paramref name="pass"/>.</summary>
    void BlitFullscreenTriangle(RenderTarget source, RenderTarget destination, ShaderSheet sheet, int pass);
}
