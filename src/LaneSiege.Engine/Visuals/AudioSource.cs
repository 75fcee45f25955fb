using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Engine.Visuals;

/// <summary>A sound player on an object. The window plays the clip (a resource name); headless hosts keep the state only.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    /// <summary>Resource name of the sound.</summary>
    public string Clip { get; set; } = "";

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Counts calls of <see cref="Play"/>, so the window can tell a restart from a sound still playing.</summary>
    public int PlayCount { get; private set; }

    /// <summary>One-shot clips asked for since the window last took them.</summary>
    public Queue<string> OneShots { get; } = new();

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    public void PlayOneShot(string clip) => OneShots.Enqueue(clip);

    /// <summary>The window reports that a non-looping clip ended.</summary>
    public void MarkFinished() => IsPlaying = false;

    internal override void OnRegister(GameHost host)
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }
}
