using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Sounds;

/// <summary>
/// Plays the game's one-shot sounds through one audio source that lives across scenes, at the volume of
/// the sound settings ("SoundVolume", silent while "Mute" is set). It counts what it was asked to play,
/// so a headless run can tell which sounds an event started, and drops a clip asked for again within a
/// few hundredths of a second (twenty hits in one frame sound like one).
/// </summary>
public sealed class SoundPlayer : Behaviour
{
    public const string ObjectTag = "SoundPlayer";

    /// <summary>Seconds in which a repeat of one clip is dropped.</summary>
    public const float RepeatGap = 0.05f;

    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _lastPlayed = new(StringComparer.Ordinal);
    private AudioSource? _source;

    /// <summary>How often a clip was started (dropped repeats and muted plays included).</summary>
    public int Count(string clip) => _counts.GetValueOrDefault(clip);

    /// <summary>All clips started so far with their counts.</summary>
    public IReadOnlyDictionary<string, int> Counts => _counts;

    /// <summary>Starts a clip at <paramref name="mix"/> times the settings' volume.</summary>
    public void Play(string clip, float mix)
    {
        _counts[clip] = _counts.GetValueOrDefault(clip) + 1;
        var now = Time.TimeSinceStart;
        if (_lastPlayed.TryGetValue(clip, out var last) && now - last < RepeatGap && now >= last)
            return;
        _lastPlayed[clip] = now;
        if (Host.Platform.IsHeadless)
            return;
        var volume = Host.Prefs.GetInt("Mute") != 0 ? 0f : Host.Prefs.GetFloat("SoundVolume", 1f);
        if (volume <= 0f)
            return;
        _source ??= Object.GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        _source.Volume = volume * mix;
        _source.PlayOneShot(clip);
    }
}
