/*
 * Checks sound at three levels: the synthesised samples, the player that applies the settings, and
 * the game events that trigger clips. GameSounds.PlayerOf gives the player belonging to a host,
 * and its counts record which clips were asked for. The event tests read those counts, so they
 * need no audio output. The settings test also looks at the AudioSource to see what was really
 * started.
 */
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Scenes;
using LaneSiege.Game.Sounds;
using LaneSiege.Game.Tests.Match;

namespace LaneSiege.Game.Tests.Sounds;

public sealed class SoundTests
{
    [Fact]
    public void Every_clip_renders_as_audible_sound_within_full_scale_and_the_music_loops_are_long()
    {
        foreach (var name in SoundNames.All)
        {
            var samples = SoundSynth.Render(name);
            Assert.True(samples is { Length: > 0 }, $"{name} rendered nothing");
            var peak = samples!.Max(MathF.Abs);
            // The lower bound catches a clip that renders but is practically silent, the upper one
            // a clip that would be cut off at full scale.
            Assert.True(peak is > 0.05f and <= 1f, $"{name} peaks at {peak}");
            // A second render must give the same samples, so synthesis may not depend on unseeded
            // randomness or leftover state.
            Assert.Equal(samples, SoundSynth.Render(name));
        }

        Assert.True(SoundSynth.Render(SoundNames.MenuMusic)!.Length >= 8 * GeneratedClips.SampleRate);
        Assert.True(SoundSynth.Render(SoundNames.BattleMusic)!.Length >= 8 * GeneratedClips.SampleRate);
        Assert.Null(SoundSynth.Render("no-such-clip"));
    }

    /// <summary>
    /// An expected value of -1 means that nothing may start, through mute or zero volume. Otherwise
    /// the result is setting times mix, as in 0.5 × 0.6 = 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0.6f, 0.6f)]
    [InlineData(0.5f, 0, 0.6f, 0.3f)]
    [InlineData(0.5f, 1, 0.6f, -1f)]
    [InlineData(0f, 0, 1f, -1f)]
    public void One_shots_follow_the_volume_and_mute_settings(float volume, int mute, float mix, float expected)
    {
        var host = new GameHost();
        host.MakeCurrent();
        host.Platform.IsHeadless = false;
        host.Prefs.SetFloat("SoundVolume", volume);
        host.Prefs.SetInt("Mute", mute);
        var player = GameSounds.PlayerOf(host);
        host.Step();

        GameSounds.Play(SoundNames.Build, mix);

        var source = player.Object.GetComponent<AudioSource>()!;
        // The request is counted even when mute or zero volume keeps it from the source, so a
        // count alone does not prove that anything was audible.
        Assert.Equal(1, player.Count(SoundNames.Build));
        if (expected < 0f)
        {
            Assert.Empty(source.OneShots);
        }
        else
        {
            Assert.Equal([SoundNames.Build], source.OneShots);
            Assert.Equal(expected, source.Volume, 3);
        }
    }

    [Fact]
    public void Menu_events_start_their_sounds_a_click_a_level_up_and_a_chest_opening()
    {
        var host = new GameHost();
        host.MakeCurrent();
        var obj = new SceneObject("Menu");
        var messages = obj.AddComponent<LaneSiege.Game.Menu.ShowMessage>();
        var chest = obj.AddComponent<LaneSiege.Game.Progression.ChestOpenAnimScript>();
        host.Add(obj);
        // Steps once so that the added components are running before the events below are raised.
        host.Step();
        var canvas = new SceneObject("Canvas").AddComponent<LaneSiege.Engine.UI.Canvas>();
        host.Add(canvas.Object);
        var button = canvas.Root.Add(LaneSiege.Game.Scenes.UiKit.Button("B", "OK", LaneSiege.Game.Scenes.UiKit.Primary, LaneSiege.Engine.UI.Anchors.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40)));
        host.Step();

        button.PerformClick();
        messages.LvlUP(1, 2);
        chest.CallAnim();

        // The chest sounds as its lid goes, after its lock and its decoration have dissolved.
        host.Step(90);

        var player = GameSounds.PlayerOf(host);
        Assert.Equal(1, player.Count(SoundNames.Click));
        Assert.Equal(1, player.Count(SoundNames.LevelUp));
        Assert.Equal(1, player.Count(SoundNames.ChestOpen));
    }

    [Fact]
    public void A_match_starts_the_sounds_of_its_events()
    {
        var match = MatchScene.Load(bot: true, autopilot: true);
        // Two automatic sides play to the end, with 260 s as the limit.
        match.Until(() => match.Match.GameIsOverBool, maxSeconds: 260);
        match.Host.Step(5);

        var counts = GameSounds.PlayerOf(match.Host).Counts;
        // Lists the heard clips and their counts as the failure message, since a bare false would
        // not show which sounds were missing.
        string Heard() => string.Join(", ", counts.Select(c => $"{c.Key}={c.Value}"));
        Assert.True(counts.GetValueOrDefault(SoundNames.Build) > 0, Heard());
        Assert.True(counts.GetValueOrDefault(SoundNames.Spawn) > 0, Heard());
        Assert.True(counts.GetValueOrDefault(SoundNames.Hit) > 0, Heard());
        Assert.True(counts.GetValueOrDefault(SoundNames.Death) > 0, Heard());
        Assert.True(counts.GetValueOrDefault(SoundNames.ShotWall) > 0, Heard());
        // Wall shots are checked above, so this asks for at least one other kind of shot.
        Assert.Contains(counts.Keys, k => k.StartsWith("shot-", StringComparison.Ordinal) && k != SoundNames.ShotWall);
        // The sum must be 1: one result sound, played once, and not both.
        Assert.Equal(1, counts.GetValueOrDefault(SoundNames.Win) + counts.GetValueOrDefault(SoundNames.Lose));
        // Ties the sound to the stored result: the win clip is heard exactly when the result line
        // holds PlayedLastGame=1.
        Assert.Equal(BotMatch.ResultLine(match.Host.Prefs).Contains("PlayedLastGame=1", StringComparison.Ordinal), counts.ContainsKey(SoundNames.Win));
    }
}
