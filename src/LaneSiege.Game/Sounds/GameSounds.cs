using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Sounds;

/// <summary>The one place game code starts a sound: <c>GameSounds.Play(SoundNames.Build)</c>.</summary>
public static class GameSounds
{
    /// <summary>Plays a clip on the current host's sound player (made on first use); nothing without a host.</summary>
    public static void Play(string clip, float mix = 1f)
    {
        if (GameHost.Current is { } host)
            PlayerOf(host).Play(clip, mix);
    }

    /// <summary>The host's sound player, created (and kept across scenes) when missing.</summary>
    public static SoundPlayer PlayerOf(GameHost host)
    {
        if (host.Tags.FindWithTag(SoundPlayer.ObjectTag)?.GetComponent<SoundPlayer>() is { } player)
            return player;
        SoundBank.RegisterAll();
        var obj = new SceneObject("SoundPlayer") { Tag = SoundPlayer.ObjectTag };
        obj.AddComponent<AudioSource>();
        player = obj.AddComponent<SoundPlayer>();
        host.Add(obj);
        host.Scenes.DontDestroyOnLoad(obj);
        return player;
    }
}
