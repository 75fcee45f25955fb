/*
 * Checks what the edge detection effect asks of the camera and the shader for given settings.
 * Tests of the values go through the Render helper, which hands settings straight to a renderer
 * and records its draw calls. The last test sends each variant through a camera's PostStack and an
 * EffectVolume instead, to see at which point it runs. No pixels are compared: the pass, shader
 * values and camera flags are the result.
 */
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Effects;
using Mode = LaneSiege.Game.Effects.EdgeDetectPostProcessing.EdgeDetectMode;

namespace LaneSiege.Game.Tests.Effects;

public sealed class EdgeDetectTests
{
    /// <summary>
    /// The mode decides pass and texture together: depth modes ask for depth alone, the normals
    /// modes for the combined texture, and the luminance mode must ask for none.
    /// </summary>
    [Theory]
    [InlineData(Mode.TriangleDepthNormals, 0, CameraTextures.DepthNormals)]
    [InlineData(Mode.RobertsCrossDepthNormals, 1, CameraTextures.DepthNormals)]
    [InlineData(Mode.SobelDepth, 2, CameraTextures.Depth)]
    [InlineData(Mode.SobelDepthThin, 3, CameraTextures.Depth)]
    [InlineData(Mode.TriangleLuminance, 4, CameraTextures.None)]
    public void Mode_picks_pass_and_camera_texture(Mode mode, int pass, CameraTextures flags)
    {
        var settings = new EdgeDetect_AfterStack();
        settings.mode.Value = mode;
        var (renderer, commands) = Render(settings);

        Assert.Equal(flags, renderer.GetCameraFlags());
        Assert.Equal(pass, Assert.Single(commands.Blits).Pass);
    }

    [Fact]
    public void Defaults_select_thin_sobel_on_depth_and_pass_their_values()
    {
        // The settings are left untouched, so a changed default shows up here.
        var (renderer, commands) = Render(new EdgeDetect_AfterStack());

        Assert.Equal(CameraTextures.Depth, renderer.GetCameraFlags());
        var blit = Assert.Single(commands.Blits);
        Assert.Equal((EdgeDetectPostProcessing.ShaderName, 3), (blit.Shader, blit.Pass));
        Assert.Equal(RenderTarget.CameraColor, blit.Source);
        Assert.Equal(RenderTarget.Screen, blit.Destination);
        // Four equal ones cannot show which setting fills which component; the next test uses
        // distinct values for that.
        Assert.Equal(new Vector4(1, 1, 1, 1), blit.Values["_Sensitivity"]);
        Assert.Equal(0f, blit.Values["_BgFade"]);
        Assert.Equal(1f, blit.Values["_SampleDistance"]);
        Assert.Equal(new Vector4(1, 1, 1, 1), blit.Values["_BgColor"]);
        Assert.Equal(1f, blit.Values["_Exponent"]);
        Assert.Equal(0.2f, blit.Values["_Threshold"]);
    }

    [Fact]
    public void Sensitivities_fill_the_vector_in_its_order()
    {
        var settings = new EdgeDetect_BeforeStack();
        settings.sensitivityDepth.Value = 2;
        settings.sensitivityNormals.Value = 3;
        settings.edgesOnly.Value = 1;
        settings.edgesOnlyBgColor.Value = new Color4(0.1f, 0.2f, 0.3f, 0.4f);
        var (_, commands) = Render(settings);

        var values = Assert.Single(commands.Blits).Values;
        // Depth goes to x, normals to both y and w, and z stays 1: depth 2 and normals 3 give (2,
        // 3, 1, 3).
        Assert.Equal(new Vector4(2, 3, 1, 3), values["_Sensitivity"]);
        Assert.Equal(1f, values["_BgFade"]);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), values["_BgColor"]);
    }

    [Fact]
    public void Renderer_without_settings_asks_for_nothing_and_draws_nothing()
    {
        // Settings is never assigned here, and both Render and GetCameraFlags must cope with that.
        var renderer = new EdgeDetectPostProcessingRenderer_BeforeTransparent();
        var commands = new RecordingEffectCommands();

        renderer.Render(new EffectRenderContext(commands, new ShaderSheetCache()));

        Assert.Equal(CameraTextures.None, renderer.GetCameraFlags());
        Assert.Empty(commands.Blits);
    }

    [Theory]
    [InlineData(typeof(EdgeDetect_BeforeTransparent), InjectionPoint.BeforeTransparent)]
    [InlineData(typeof(EdgeDetect_BeforeStack), InjectionPoint.BeforeStack)]
    [InlineData(typeof(EdgeDetect_AfterStack), InjectionPoint.AfterStack)]
    public void Each_variant_runs_at_the_injection_point_its_name_gives(Type variant, InjectionPoint point)
    {
        var host = new GameHost();
        var camera = host.Add(new SceneObject("Camera"));
        camera.AddComponent<Camera>();
        var stack = camera.AddComponent<PostStack>();
        var profile = host.Add(new SceneObject("Volume")).AddComponent<EffectVolume>().Profile;
        // The variant is known only as a Type at run time, so it is created by reflection, which
        // needs a public parameterless constructor.
        var settings = (PostEffect)Activator.CreateInstance(variant)!;
        settings.SetAllOverrides(true);
        profile.Add(settings);
        host.Step();
        stack.Blend();

        foreach (var p in Enum.GetValues<InjectionPoint>())
        {
            // A fresh recorder for each point keeps earlier draws out of the count, and comparing
            // it with the returned number shows that an effect counted as run really drew.
            var commands = new RecordingEffectCommands();
            var ran = stack.Render(p, new EffectRenderContext(commands, new ShaderSheetCache()));
            Assert.Equal(p == point ? 1 : 0, ran);
            Assert.Equal(ran, commands.Blits.Count);
        }
    }

    /// <summary>
    /// T is inferred from the argument, so the renderer type matches the variant; the settings skip
    /// volumes and blending here.
    /// </summary>
    private static (EdgeDetectPostProcessingRenderer<T> Renderer, RecordingEffectCommands Commands) Render<T>(T settings)
        where T : EdgeDetectPostProcessing
    {
        var renderer = new EdgeDetectPostProcessingRenderer<T> { Settings = settings };
        var commands = new RecordingEffectCommands();
        renderer.Render(new EffectRenderContext(commands, new ShaderSheetCache()));
        return (renderer, commands);
    }
}
