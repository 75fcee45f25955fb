using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Sounds;

/// <summary>Plays a clip when its object starts (a shot leaving its tower, a burst of an effect).</summary>
public sealed class SoundOnStart : Behaviour
{
    public string Clip = "";

    /// <summary>Level of this use of the clip, times the settings' volume.</summary>
    public float Mix = 1f;

    protected override void Start()
    {
        if (Clip.Length > 0)
            GameSounds.Play(Clip, Mix);
    }
}
