namespace LaneSiege.Services;

/// <summary>The per-profile config folder: $XDG_CONFIG_HOME (or ~/.config)/LaneSiege/&lt;profile&gt;/, as the preference store uses.</summary>
public static class ConfigFolder
{
    /// <summary>The folder of <paramref name="profile"/>; not created.</summary>
    public static string For(string profile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(profile);
        if (profile.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || profile is "." or "..")
            throw new ArgumentException("A profile name must be a plain folder name.", nameof(profile));
        var root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "LaneSiege", profile);
    }
}
