namespace LaneSiege.Engine.PostProcessing;

/// <summary>A built-in effect of the stack: splits the red and blue channels apart towards the edges of
/// the picture, like a cheap lens. Off at intensity 0.</summary>
[PostEffect(typeof(ChromaticAberrationRenderer), InjectionPoint.Stack, "Chromatic Aberration")]
public sealed class ChromaticAberration : PostEffect
{
    /// <summary>Name of the shader resource the window runs it with.</summary>
    public const string ShaderName = "ChromaticAberration";

    /// <summary>Strength from 0 (off) to 1.</summary>
    public BlendFloat intensity = new(0f);

    public override bool IsEnabledAndSupported() => enabled.Value && intensity.Value > 0f;
}
