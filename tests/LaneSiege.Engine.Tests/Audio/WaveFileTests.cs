/*
 * Checks WaveFile.Encode by handing its bytes to Raylib's own loader and comparing the decoded
 * wave's properties with the input.
 */
using LaneSiege.Engine.Raylib;

namespace LaneSiege.Engine.Tests.Audio;

public sealed class WaveFileTests
{
    [Fact]
    public void Generated_samples_load_as_a_mono_16_bit_wave_of_the_same_length()
    {
        // The two extra samples, 3 and -3, lie beyond full scale; 2205 + 2 gives the 2207 samples
        // expected below.
        var samples = Enumerable.Range(0, 2205).Select(i => MathF.Sin(i * 0.05f) * 0.8f).Append(3f).Append(-3f).ToArray();
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", WaveFile.Encode(samples, 22050));
        try
        {
            Assert.True(Raylib_cs.Raylib.IsWaveValid(wave));
            Assert.Equal((uint)samples.Length, wave.SampleCount);
            Assert.Equal((22050u, 1u, 16u), (wave.SampleRate, wave.Channels, wave.SampleSize));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }
}
