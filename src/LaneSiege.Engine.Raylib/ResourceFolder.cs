namespace LaneSiege.Engine.Raylib;

/// <summary>
/// The <c>resources</c> folder that the build copies next to the binaries: shaders, fonts and sounds,
/// looked up by a relative name such as <c>shaders/Blit.fs</c>.
/// </summary>
public static class ResourceFolder
{
    /// <summary>Absolute path of the resources folder.</summary>
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>
    /// Absolute path of a resource. The name is relative, uses '/' and may not climb out of the folder.
    /// </summary>
    public static string PathOf(string relativeName)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativeName);
        if (Path.IsPathRooted(relativeName) || relativeName.Split('/', '\\').Contains(".."))
        {
            throw new ArgumentException($"resource name must be relative to the resources folder: {relativeName}", nameof(relativeName));
        }

        return Path.Combine(Root, relativeName.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>True when the named resource file exists.</summary>
    public static bool Exists(string relativeName) => File.Exists(PathOf(relativeName));
}
