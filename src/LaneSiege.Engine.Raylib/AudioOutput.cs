using LaneSiege.Engine.Visuals;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// The sound device and the clips played on it. When the machine has no audio device every call is a
/// no-op: the game stays silent and never fails because of it. Clips are files in <c>resources/audio</c>
/// named after the clip (<c>click.wav</c>, <c>click.ogg</c> or <c>click.mp3</c>), or else made by code
/// (<see cref="GeneratedClips"/>); an unknown clip is silent.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];
    private readonly Dictionary<string, Sound?> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, AudioVoice> voices = [];
    private readonly List<AudioSource> gone = [];
    private int frame;

    private AudioOutput(bool available) => Available = available;

    /// <summary>True when sound really reaches a device.</summary>
    public bool Available { get; private set; }

    /// <summary>Opens the default playback device, or a silent output when there is none.</summary>
    public static AudioOutput Open()
    {
        if (!DeviceLikelyPresent())
        {
            return new AudioOutput(false);
        }

        Raylib_cs.Raylib.InitAudioDevice();
        return new AudioOutput(Raylib_cs.Raylib.IsAudioDeviceReady());
    }

    /// <summary>A silent output, for windows opened without sound.</summary>
    public static AudioOutput Silent() => new(false);

    /// <summary>The loaded clip, or null when sound is off or no file has that name.</summary>
    public Sound? Clip(string name)
    {
        if (!Available || string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (clips.TryGetValue(name, out var cached))
        {
            return cached;
        }

        Sound? sound = null;
        foreach (var extension in Extensions)
        {
            var relative = $"audio/{name}{extension}";
            if (!IsPlainName(name) || !ResourceFolder.Exists(relative))
            {
                continue;
            }

            var loaded = Raylib_cs.Raylib.LoadSound(ResourceFolder.PathOf(relative));
            if (Raylib_cs.Raylib.IsSoundValid(loaded))
            {
                sound = loaded;
                break;
            }
        }

        if (sound is null && IsPlainName(name) && GeneratedClips.Render(name) is { Length: > 0 } samples)
        {
            sound = FromSamples(samples);
        }

        clips[name] = sound;
        return sound;
    }

    // A generated clip becomes a sound through an in-memory 16-bit WAV file.
    private static Sound? FromSamples(float[] samples)
    {
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", WaveFile.Encode(samples, GeneratedClips.SampleRate));
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
        {
            return null;
        }

        var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        return Raylib_cs.Raylib.IsSoundValid(sound) ? sound : null;
    }

    /// <summary>
    /// Makes the device follow the sources of this frame: starts a source when it was asked to play again,
    /// stops it when stopped, applies volume, mute and pitch, loops or reports the end of its clip, and
    /// plays the one-shots queued on it. Sources no longer listed are silenced.
    /// </summary>
    public void Sync(IReadOnlyList<AudioSource> sources)
    {
        frame++;
        foreach (var source in sources)
        {
            if (!Available)
            {
                source.OneShots.Clear();
                continue;
            }

            if (!voices.TryGetValue(source, out var voice))
            {
                voice = new AudioVoice();
                voices.Add(source, voice);
            }

            voice.SeenFrame = frame;
            Follow(source, voice);
            while (source.OneShots.TryDequeue(out var clip))
            {
                if (Clip(clip) is { } shot)
                {
                    Raylib_cs.Raylib.SetSoundVolume(shot, source.Mute ? 0 : source.Volume);
                    Raylib_cs.Raylib.PlaySound(shot);
                }
            }
        }

        foreach (var (source, voice) in voices)
        {
            if (voice.SeenFrame != frame)
            {
                gone.Add(source);
            }
        }

        foreach (var source in gone)
        {
            Release(voices[source]);
            voices.Remove(source);
        }

        gone.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!Available)
        {
            return;
        }

        foreach (var voice in voices.Values)
        {
            Release(voice);
        }

        voices.Clear();

        foreach (var sound in clips.Values)
        {
            if (sound is { } s)
            {
                Raylib_cs.Raylib.UnloadSound(s);
            }
        }

        clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        Available = false;
    }

    private static void Release(AudioVoice voice)
    {
        if (voice.Sound is { } sound)
        {
            Raylib_cs.Raylib.StopSound(sound);
            Raylib_cs.Raylib.UnloadSoundAlias(sound);
        }

        voice.Sound = null;
    }

    private void Follow(AudioSource source, AudioVoice voice)
    {
        if (voice.Clip != source.Clip)
        {
            // The clip changed: the voice is rebuilt on the new clip at the next play.
            Release(voice);
            voice.Clip = source.Clip;
            if (Clip(source.Clip) is { } clip)
            {
                voice.Sound = Raylib_cs.Raylib.LoadSoundAlias(clip);
            }
        }

        if (voice.Sound is not { } sound)
        {
            voice.PlayCount = source.PlayCount;
            return;
        }

        Raylib_cs.Raylib.SetSoundVolume(sound, source.Mute ? 0 : source.Volume);
        Raylib_cs.Raylib.SetSoundPitch(sound, source.Pitch);
        var sounding = Raylib_cs.Raylib.IsSoundPlaying(sound);
        if (!source.IsPlaying)
        {
            if (sounding)
            {
                Raylib_cs.Raylib.StopSound(sound);
            }
        }
        else if (voice.PlayCount != source.PlayCount)
        {
            Raylib_cs.Raylib.PlaySound(sound);
        }
        else if (!sounding)
        {
            if (source.Loop)
            {
                Raylib_cs.Raylib.PlaySound(sound);
            }
            else
            {
                source.MarkFinished();
            }
        }

        voice.PlayCount = source.PlayCount;
    }

    private static bool IsPlainName(string name) => name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '/') && !name.Contains("..", StringComparison.Ordinal);

    // Opening a device on a machine without one makes the sound library print pages of driver errors,
    // so on Linux look for a sound card or a sound server first.
    private static bool DeviceLikelyPresent()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
    }
}
