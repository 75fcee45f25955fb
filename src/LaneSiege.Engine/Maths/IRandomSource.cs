using LaneSiege.Engine.Hosting;

namespace LaneSiege.Engine.Maths;

/// <summary>A seedable source of random numbers; the host's one is seeded from <see cref="HostOptions.Seed"/>.</summary>
public interface IRandomSource
{
    /// <summary>Integer in [min, max).</summary>
    int Range(int min, int max);

    /// <summary>Float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>Float in [0, 1).</summary>
    float Value { get; }

    /// <summary>Starts the sequence again from a seed.</summary>
    void Reseed(int seed);
}
