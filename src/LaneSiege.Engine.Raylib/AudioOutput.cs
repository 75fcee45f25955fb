using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>
/// The sound device and the clips played on it. When the machine has no audio device every call is a
/// no-op: the game stays silent and never fails because of it. Clips are files in <c>resources/audio</c>
/// named after the clip (<c>click.wav</c>, <c>click.ogg</c> or <c>click.mp3</c>); an unknown clip is silent.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];
    private readonly Dictionary<string, Sound?> clips = new(StringComparer.Ordinal);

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

        clips[name] = sound;
        return sound;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (!Available)
        {
            return;
        }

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
