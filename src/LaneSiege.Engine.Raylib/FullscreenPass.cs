using System.Numerics;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>Draws one full-screen triangle that samples a source texture, into a surface or the window.</summary>
public static class FullscreenPass
{
    /// <summary>
    /// Runs <paramref name="uniforms"/>' shader over <paramref name="source"/> into <paramref name="destination"/>
    /// (the window when null). The source is bound as <c>texture0</c>; <c>_MainTex_TexelSize</c> is set.
    /// </summary>
    public static void Draw(Texture2D source, RenderSurface? destination, ShaderUniforms? uniforms)
    {
        if (destination is not null)
        {
            Raylib_cs.Raylib.BeginTextureMode(destination.Target);
        }

        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        if (uniforms is not null)
        {
            uniforms.SetVector("_MainTex_TexelSize", new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
            Raylib_cs.Raylib.BeginShaderMode(uniforms.Shader);
            uniforms.Apply();
        }

        Triangle(source, destination?.Width ?? Raylib_cs.Raylib.GetRenderWidth(), destination?.Height ?? Raylib_cs.Raylib.GetRenderHeight());

        if (uniforms is not null)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        if (destination is not null)
        {
            Raylib_cs.Raylib.EndTextureMode();
        }
    }

    // Screen space has y down while GL textures have their origin at the bottom, so v runs from 1 at the top.
    private static void Triangle(Texture2D source, int width, int height)
    {
        // Begin resets the batch texture when the draw mode changes, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(source.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, -1);
        Rlgl.Vertex2f(0, 2 * height);
        Rlgl.TexCoord2f(2, 1);
        Rlgl.Vertex2f(2 * width, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
