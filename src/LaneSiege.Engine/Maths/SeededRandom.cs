/*
 * Each draw steps one 64-bit counter and scrambles a copy of it, so results depend only on the
 * seed and the draws already made.
 */
namespace LaneSiege.Engine.Maths;

/// <summary>Deterministic xorshift-style generator (splitmix64): the same seed gives the same sequence on every machine.</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong _state;

    public SeededRandom(int seed) => Reseed(seed);

    public void Reseed(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>
    /// The top 24 bits fit a float exactly, so the result never rounds up to 1.
    /// </summary>
    public float Value => (NextUInt64() >> 40) * (1f / (1 << 24));

    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public int Range(int min, int max)
    {
        // An empty or reversed range returns min without using up a draw.
        if (max <= min) return min;
        // Subtracting as long keeps spans wider than int.MaxValue from overflowing.
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt64() % span));
    }

    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    private ulong NextUInt64()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
