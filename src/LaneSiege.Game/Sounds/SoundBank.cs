using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Sounds;

/// <summary>Makes the synthesised sounds known to the engine by name (rendered when first played).</summary>
public static class SoundBank
{
    private static int registered;

    /// <summary>Registers every clip once per process.</summary>
    public static void RegisterAll()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        foreach (var name in SoundNames.All)
            GeneratedClips.Register(name, () => SoundSynth.Render(name) ?? []);
    }
}
