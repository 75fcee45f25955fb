namespace LaneSiege.Engine.Visuals;

/// <summary>
/// Sounds made by code instead of loaded from files: a name and a function that renders mono samples
/// (-1..1) at <see cref="SampleRate"/>. The window renders a clip the first time it is played and a file
/// of the same name in the resources wins over it; headless hosts never render anything.
/// </summary>
public static class GeneratedClips
{
    /// <summary>Samples per second of every generated clip.</summary>
    public const int SampleRate = 22050;

    private static readonly Dictionary<string, Func<float[]>> Makers = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>Registers (or replaces) how a clip is made.</summary>
    public static void Register(string name, Func<float[]> render)
    {
        lock (Gate)
        {
            Makers[name] = render;
        }
    }

    /// <summary>True when a clip of that name can be made.</summary>
    public static bool Has(string name)
    {
        lock (Gate)
        {
            return Makers.ContainsKey(name);
        }
    }

    /// <summary>Renders the clip, or null when none has that name.</summary>
    public static float[]? Render(string name)
    {
        Func<float[]>? render;
        lock (Gate)
        {
            Makers.TryGetValue(name, out render);
        }

        return render?.Invoke();
    }
}
