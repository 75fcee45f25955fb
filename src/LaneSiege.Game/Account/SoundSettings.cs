using System.Globalization;
using LaneSiege.Engine.Storage;

namespace LaneSiege.Game.Account;

/// <summary>The menu's sound and battery settings as the preference store keeps them.</summary>
public sealed class SoundSettings
{
    private readonly PreferenceStore _prefs;

    public SoundSettings(PreferenceStore prefs) => _prefs = prefs;

    /// <summary>The stored volume; 1 when missing.</summary>
    public float Volume => _prefs.GetFloat(PrefKeys.SoundVolume);

    /// <summary>Whether the sound is muted.</summary>
    public bool Muted => _prefs.GetInt(PrefKeys.Mute) != 0;

    /// <summary>Battery saving: on when missing.</summary>
    public bool Battery => !_prefs.HasKey(PrefKeys.Battery) || _prefs.GetInt(PrefKeys.Battery) == 1;

    /// <summary>The volume label: volume × 100 rounded half to even.</summary>
    public static string VolumeLabel(float volume) =>
        ((int)Math.Round(volume * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes full volume and sound on when either key is missing.</summary>
    public void EnsureDefaults()
    {
        if (_prefs.HasKey(PrefKeys.SoundVolume) && _prefs.HasKey(PrefKeys.Mute))
            return;
        _prefs.SetFloat(PrefKeys.SoundVolume, 1.0f);
        _prefs.SetInt(PrefKeys.Mute, 0);
    }

    public void SetVolume(float volume) => _prefs.SetFloat(PrefKeys.SoundVolume, volume);

    public void SetMute(bool muted) => _prefs.SetInt(PrefKeys.Mute, muted ? 1 : 0);

    public void SetBattery(bool on) => _prefs.SetInt(PrefKeys.Battery, on ? 1 : 0);
}
