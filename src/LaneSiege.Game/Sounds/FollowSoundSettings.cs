using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Sounds;

/// <summary>Keeps an effect's audio source (the menu's whoosh) at the volume of the sound settings: silent
/// while "Mute" is set, else "SoundVolume" times its own level.</summary>
public sealed class FollowSoundSettings : Behaviour
{
    public AudioSource? Source;

    /// <summary>The clip's own level, times the settings' volume.</summary>
    public float Mix = 0.8f;

    protected override void LateUpdate()
    {
        if (Source is not null)
            Source.Volume = Host.Prefs.GetInt("Mute") != 0 ? 0f : Host.Prefs.GetFloat("SoundVolume", 1f) * Mix;
    }
}
