using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Account;

/// <summary>The settings panel's sound widgets and the menu music they drive.</summary>
public sealed class SoundPanel
{
    /// <summary>Sound volume in percent.</summary>
    public Text? SoundVolume;

    /// <summary>Sound volume 0..1.</summary>
    public Slider? SoundSlider;

    public Toggle? MuteOn;
    public Toggle? BatteryOn;

    /// <summary>The menu's music (on the rotating menu's camera object).</summary>
    public AudioSource? MenuAudio;

    /// <summary>Restores the settings (full volume and sound on when unset) and shows them.</summary>
    public void Restore(SoundSettings settings)
    {
        settings.EnsureDefaults();
        Show(settings.Volume, settings.Muted, settings.Battery);
    }

    /// <summary>The slider moved: the volume is stored and heard.</summary>
    public void ChangeVolume(SoundSettings settings, float volume)
    {
        settings.SetVolume(volume);
        ShowVolume(volume);
    }

    /// <summary>The mute toggle changed.</summary>
    public void ChangeMute(SoundSettings settings, bool muted)
    {
        ShowMute(muted);
        settings.SetMute(muted);
    }

    /// <summary>Shows stored settings without raising the widgets' change events.</summary>
    public void Show(float volume, bool muted, bool battery)
    {
        ShowVolumeLabel(volume);
        BatteryOn?.SetIsOnWithoutNotify(battery);
        MuteOn?.SetIsOnWithoutNotify(muted);
        if (SoundSlider is not null)
        {
            SoundSlider.SetValueWithoutNotify(volume);
            SoundSlider.Interactable = !muted;
        }

        if (MenuAudio is not null)
            MenuAudio.Volume = muted ? 0f : SoundSlider?.Value ?? volume;
    }

    /// <summary>A new volume from the slider.</summary>
    public void ShowVolume(float volume)
    {
        if (MenuAudio is not null)
            MenuAudio.Volume = volume;
        ShowVolumeLabel(volume);
    }

    /// <summary>Mute on or off: the slider is usable only with sound on, whose value the music takes.</summary>
    public void ShowMute(bool muted)
    {
        if (SoundSlider is not null)
            SoundSlider.Interactable = !muted;
        if (MenuAudio is not null)
            MenuAudio.Volume = muted ? 0f : SoundSlider?.Value ?? 1f;
    }

    private void ShowVolumeLabel(float volume)
    {
        if (SoundVolume is not null)
            SoundVolume.Content = SoundSettings.VolumeLabel(volume);
    }
}
