namespace LaneSiege.Services;

/// <summary>The per-profile config folder: $XDG_CONFIG_HOME (or ~/.config)/LaneSiege/&lt;profile&gt;/, as the preference store uses.</summary>
public static class ConfigFolder
{
    /// <summary>The folder of <paramref name="profile"/>; not created.</summary>
    public static string For(string profile = "default")
    {
        // Same rule as the preference store, so both land in one folder and a name cannot leave it.
        if (string.IsNullOrEmpty(profile) || profile.Length > 64 || !profile.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ArgumentException("A profile name uses 1 to 64 letters, digits, '-' or '_'.", nameof(profile));
        var root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "LaneSiege", profile);
    }
}
