using LaneSiege.Engine.Storage;
using LaneSiege.Engine.UI;
using LaneSiege.Game.Account;

namespace LaneSiege.Game.Scenes;

/// <summary>The player's choice of outlines in the matches, kept in the preferences (on unless turned off).</summary>
public static class OutlineSetting
{
    public static bool IsOn(PreferenceStore prefs) => prefs.GetInt(PrefKeys.Outlines, 1) != 0;

    /// <summary>Shows the stored choice on the settings panel's toggle and stores every change of it.</summary>
    public static void Bind(PreferenceStore prefs, Toggle toggle)
    {
        toggle.SetIsOnWithoutNotify(IsOn(prefs));
        toggle.ValueChanged += on => prefs.SetInt(PrefKeys.Outlines, on ? 1 : 0);
    }
}
