/*
 * Builds the whole WAV in memory: a 44-byte header whose sizes follow from the sample count, then
 * the samples as little-endian 16-bit values.
 */
namespace LaneSiege.Engine.Raylib;

/// <summary>Mono samples (-1..1) as the bytes of a 16-bit PCM WAV file, for the sound library to load from memory.</summary>
internal static class WaveFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        using var memory = new MemoryStream((samples.Length * 2) + 44);
        using (var writer = new BinaryWriter(memory, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            writer.Write("RIFF"u8);
            // Counts the bytes after this field: 36 of remaining header plus two per sample, so
            // 100 samples give 236.
            writer.Write(36 + (samples.Length * 2));
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)1);
            writer.Write(sampleRate);
            writer.Write(sampleRate * 2);
            writer.Write((short)2);
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(samples.Length * 2);
            foreach (var sample in samples)
            {
                // Clamping before the cast makes an overdriven sample clip, 1.5 becoming 32767,
                // instead of wrapping round.
                writer.Write((short)Math.Clamp(sample * 32767f, -32767f, 32767f));
            }
        }

        return memory.ToArray();
    }
}
