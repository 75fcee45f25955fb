/*
 * Checks that the game scenes put outline settings on their main camera and that the player's
 * stored choice decides whether they draw. The match test goes the whole way from preference to
 * recorded draw call, the tutorial and co-op test stops at the volume's profile, and the last test
 * covers the toggle that writes the preference.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Account;
using LaneSiege.Game.Effects;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Tests.Match;
using LaneSiege.Networking;

namespace LaneSiege.Game.Tests.Effects;

public sealed class MatchOutlinesTests
{
    /// <summary>
    /// A null leaves the key unset, which must count as on just like a stored 1.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_match_camera_draws_luminance_outlines_before_the_transparent_pass_unless_turned_off(int? stored, bool drawn)
    {
        MatchScene match = MatchScene.Load(tweak: scene =>
        {
            if (stored is { } value)
            {
                scene.Host.Prefs.SetInt(PrefKeys.Outlines, value);
            }
        });

        // The preference is read when the scene is built: build it again now that the key is set.
        match.Host.Scenes.LoadScene(PvpScene.BuildIndex);
        match.Host.Step(2);
        var camera = Camera.MainOf(match.Host)!;
        PostStack stack = camera.Object.GetComponent<PostStack>()!;
        stack.Blend();
        var commands = new RecordingEffectCommands();
        var ran = stack.Render(InjectionPoint.BeforeTransparent, new EffectRenderContext(commands, new ShaderSheetCache()));

        Assert.Equal(drawn ? 1 : 0, ran);
        if (drawn)
        {
            var blit = Assert.Single(commands.Blits);
            // Pass 4 is the luminance triangle mode, which asks the camera for no depth or normals
            // texture.
            Assert.Equal((EdgeDetectPostProcessing.ShaderName, 4), (blit.Shader, blit.Pass));
            Assert.Equal(MatchOutlines.Threshold, blit.Values["_Threshold"]);
            Assert.Equal(MatchOutlines.SampleDistance, blit.Values["_SampleDistance"]);
            Assert.Equal(0f, blit.Values["_BgFade"]);
        }
    }

    [Theory]
    [InlineData(TutorialScene.BuildIndex)]
    [InlineData(CoopScene.BuildIndex)]
    public void The_tutorial_and_coop_cameras_draw_them_too(int sceneIndex)
    {
        GameHost host = MatchHost.Create(7);
        // The scenes are loaded inside a room; offline mode is switched on first so that
        // connecting needs no server.
        Net.OfflineMode = true;
        Net.Connect("test");
        Net.CreateRoom("outlines", new LaneSiege.Contract.Rooms.RoomOptions());
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(sceneIndex);
        host.Step(2);
        EffectVolume volume = Camera.MainOf(host)!.Object.GetComponent<EffectVolume>()!;
        Assert.True(volume.Profile.TryGet(out EdgeDetect_BeforeTransparent outlines));
        Assert.Equal(MatchOutlines.Mode, outlines.mode.Value);
        Assert.True(outlines.enabled.Value);
    }

    [Fact]
    public void The_settings_toggle_shows_and_stores_the_choice()
    {
        var host = new GameHost();
        host.MakeCurrent();
        var toggle = new LaneSiege.Engine.UI.Toggle("OutlinesOn", "Match outlines", true);
        // The toggle starts on while the stored value is 0, so the first check passes only if Bind
        // copies the preference into the toggle.
        host.Prefs.SetInt(PrefKeys.Outlines, 0);
        OutlineSetting.Bind(host.Prefs, toggle);
        Assert.False(toggle.IsOn);
        // From here the direction is reversed: setting the toggle must write through to the
        // preferences.
        toggle.IsOn = true;
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Outlines));
        toggle.IsOn = false;
        Assert.False(OutlineSetting.IsOn(host.Prefs));
    }
}
