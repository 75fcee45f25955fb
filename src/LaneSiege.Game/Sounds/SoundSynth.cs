/*
 * Turns a clip name into a buffer of mono samples. Render picks a recipe method, which allocates a
 * silent buffer and layers sound into it, mostly through Tone, Hiss and Pad; these add to what is
 * there, so layers may overlap. Sums are neither clamped nor normalised, so the level arguments
 * alone decide the peaks. Phases, filter memory and noise generators are locals and the seeds are
 * fixed, so no call affects another. Recipes give times in seconds, and Rate converts them to
 * sample indices.
 */
namespace LaneSiege.Game.Sounds;

/// <summary>
/// The game's sounds, made from oscillators, noise and envelopes (no recorded audio ships). Each clip is
/// rendered once, mono, at the engine's generated-clip rate, already mixed to its level: interface
/// clicks and hits quiet, shots moderate, stings and the wall breaking loudest, music softly under all.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Held as a float so that i / Rate in the sample loops gives fractional seconds.
    /// </summary>
    private const float Rate = Engine.Visuals.GeneratedClips.SampleRate;

    /// <summary>Renders the named clip; null for a name this synth does not make.</summary>
    public static float[]? Render(string name) => name switch
    {
        SoundNames.Click => Click(),
        SoundNames.Whoosh => Whoosh(),
        SoundNames.Build => Build(),
        SoundNames.Sell => Coins(),
        SoundNames.Spawn => Spawn(),
        SoundNames.ShotBolt => Twang(),
        SoundNames.ShotMortar => Boom(0.42f, 0.4f),
        SoundNames.ShotLance => Swish(),
        SoundNames.ShotFrost => Frost(),
        SoundNames.ShotLaser => Zap(),
        SoundNames.ShotTwin => Pops(),
        SoundNames.ShotWall => Pop(0.22f),
        SoundNames.Hit => Hit(),
        SoundNames.Death => Death(),
        SoundNames.LaneEnd => Alarm(),
        SoundNames.WallBreak => Crumble(),
        SoundNames.ChestOpen => Chest(),
        SoundNames.LevelUp => Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.11f, 0.45f),
        SoundNames.Win => Fanfare(),
        SoundNames.Lose => Lament(),
        SoundNames.MenuMusic => MenuLoop(),
        SoundNames.BattleMusic => BattleLoop(),
        _ => null,
    };

    /// <summary>
    /// The cast drops a partial sample. New arrays are zeroed, which the adding helpers rely on.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Phase is counted in cycles, not radians, in all four waves: 0.25 gives the sine's peak of 1.
    /// </summary>
    private static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    /// <summary>
    /// Only the fraction of the phase counts, so callers let it grow without wrapping: 2.25 gives
    /// 1, 2.75 gives -1.
    /// </summary>
    private static float Square(float phase) => (phase - MathF.Floor(phase)) < 0.5f ? 1f : -1f;

    private static float Triangle(float phase)
    {
        var p = phase - MathF.Floor(phase);
        // Rises from -1 at 0 to 1 at half a cycle, then falls back; 0.25 and 0.75 both give 0.
        return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
    }

    private static float Saw(float phase) => (2f * (phase - MathF.Floor(phase))) - 1f;

    // A fixed-seed noise source: every run renders the same clips.
    private sealed class Noise(uint seed)
    {
        private uint _state = seed;

        public float Next()
        {
            // Relies on uint overflow wrapping modulo 2^32; a checked context would throw here.
            _state = (_state * 1664525u) + 1013904223u;
            // The shift keeps the top 24 bits, which a float holds exactly. Dividing by 2^23 gives
            // 0 to just under 2, so the result lies from -1 to just under 1.
            return ((_state >> 8) / 8388608f) - 1f;
        }
    }

    /// <summary>
    /// Falls to about 0.37 after `time` seconds and only approaches zero, so Tone and Hiss need a
    /// separate release.
    /// </summary>
    private static float Decay(float t, float time) => MathF.Exp(-t / time);

    /// <summary>
    /// Testing t &gt;= time first also makes a zero attack return 1 instead of dividing zero by
    /// zero.
    /// </summary>
    private static float Attack(float t, float time) => t >= time ? 1f : t / time;

    /// <summary>Adds a tone whose frequency slides from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Tone(float[] into, float start, float length, float from, float to, float level, Func<float, float> wave, float decay, float attack = 0.004f)
    {
        var phase = 0f;
        var first = (int)(start * Rate);
        // Clips the tone to the buffer's end; a start past the end gives a negative count and adds
        // nothing. The start must not be negative.
        var count = Math.Min(into.Length - first, (int)(length * Rate));
        for (var i = 0; i < count; i++)
        {
            var t = i / Rate;
            var f = from + ((to - from) * (t / length));
            // Summed step by step because the frequency slides. From 100 to 200 Hz over one second
            // this reaches about 150 cycles, where f * t would give 200 and bend the pitch too
            // far.
            phase += f / Rate;
            // The last 10 ms ramp to zero so the cut doesn't click. It counts from the tone's own
            // length, so a tone clipped by the buffer's end misses this fade.
            var release = MathF.Min(1f, (length - t) / 0.01f);
            into[first + i] += wave(phase) * level * Attack(t, attack) * Decay(t, decay) * release;
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cutoff (0..1) may sweep.</summary>
    private static void Hiss(float[] into, float start, float length, float level, float decay, float cutFrom, float cutTo, uint seed, float attack = 0.003f)
    {
        var noise = new Noise(seed);
        var low = 0f;
        var first = (int)(start * Rate);
        var count = Math.Min(into.Length - first, (int)(length * Rate));
        for (var i = 0; i < count; i++)
        {
            var t = i / Rate;
            var cut = cutFrom + ((cutTo - cutFrom) * (t / length));
            // Moves the output a fraction `cut` of the way to the new noise value: 1 passes the
            // noise unchanged, a small value leaves a dull rumble.
            low += cut * (noise.Next() - low);
            var release = MathF.Min(1f, (length - t) / 0.01f);
            into[first + i] += low * level * Attack(t, attack) * Decay(t, decay) * release;
        }
    }

    private static float[] Click()
    {
        var b = Buffer(0.06f);
        Tone(b, 0f, 0.05f, 1500f, 1100f, 0.3f, Sine, 0.012f, 0.001f);
        Hiss(b, 0f, 0.02f, 0.12f, 0.004f, 0.6f, 0.6f, 3);
        return b;
    }

    private static float[] Whoosh()
    {
        var b = Buffer(0.5f);
        var noise = new Noise(11);
        var low = 0f;
        var band = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Rate;
            // Half a sine over the clip, 0 at both ends and 1 in the middle; the 0.5 must match
            // the buffer's length. It also drives the cutoff from 0.03 up to 0.28 and back.
            var shape = MathF.Sin(MathF.PI * t / 0.5f);
            var cut = 0.03f + (0.25f * shape);
            low += cut * (noise.Next() - low);
            // A slower low-pass follows the first one; subtracting it below removes the deep part
            // and leaves a band of noise.
            band += 0.02f * (low - band);
            b[i] = (low - band) * 0.9f * shape * shape;
        }

        return b;
    }

    private static float[] Build()
    {
        var b = Buffer(0.55f);
        Tone(b, 0f, 0.2f, 170f, 70f, 0.45f, Sine, 0.06f);
        Hiss(b, 0f, 0.08f, 0.25f, 0.02f, 0.3f, 0.1f, 5);
        Tone(b, 0.16f, 0.18f, 150f, 70f, 0.35f, Sine, 0.05f);
        Tone(b, 0.2f, 0.35f, 880f, 880f, 0.12f, Sine, 0.12f);
        Tone(b, 0.2f, 0.35f, 1320f, 1320f, 0.06f, Sine, 0.08f);
        return b;
    }

    private static float[] Coins()
    {
        var b = Buffer(0.35f);
        Tone(b, 0f, 0.09f, 988f, 988f, 0.14f, Square, 0.05f);
        Tone(b, 0.07f, 0.26f, 1319f, 1319f, 0.14f, Square, 0.08f);
        return b;
    }

    private static float[] Spawn()
    {
        var b = Buffer(0.2f);
        Tone(b, 0f, 0.18f, 300f, 620f, 0.16f, Triangle, 0.08f);
        return b;
    }

    // A plucked string (a delay line that averages itself), the crossbow's twang.
    private static float[] Twang()
    {
        var b = Buffer(0.25f);
        // The line holds one cycle of 196 Hz, so its length sets the pitch.
        var period = (int)(Rate / 196f);
        var line = new float[period];
        var noise = new Noise(17);
        for (var i = 0; i < period; i++)
            line[i] = noise.Next();
        for (var i = 0; i < b.Length; i++)
        {
            var j = i % period;
            var next = line[(j + 1) % period];
            // Averaging neighbours wears down high partials faster than low ones, so the noise
            // mellows into a string tone; 0.996 adds a small loss on each pass.
            line[j] = 0.5f * (line[j] + next) * 0.996f;
            b[i] = line[j] * 0.32f * MathF.Min(1f, (b.Length - i) / (0.02f * Rate));
        }

        // Must follow the loop above, which assigns samples instead of adding to them.
        Hiss(b, 0f, 0.05f, 0.1f, 0.01f, 0.5f, 0.2f, 18);
        return b;
    }

    /// <summary>
    /// Both decays scale with the clip's length: at 0.42 s the tone's is 0.126 s, leaving about 4%
    /// at the end.
    /// </summary>
    private static float[] Boom(float seconds, float level)
    {
        var b = Buffer(seconds);
        Tone(b, 0f, seconds, 110f, 38f, level, Sine, seconds * 0.3f);
        Hiss(b, 0f, seconds, level * 0.5f, seconds * 0.2f, 0.25f, 0.04f, 23);
        return b;
    }

    private static float[] Swish()
    {
        var b = Buffer(0.25f);
        Hiss(b, 0f, 0.25f, 0.35f, 0.09f, 0.5f, 0.15f, 29, 0.03f);
        Tone(b, 0f, 0.2f, 700f, 500f, 0.06f, Saw, 0.05f);
        return b;
    }

    private static float[] Frost()
    {
        var b = Buffer(0.45f);
        Hiss(b, 0f, 0.45f, 0.22f, 0.2f, 0.7f, 0.4f, 31, 0.05f);
        Tone(b, 0f, 0.45f, 2093f, 2200f, 0.05f, Sine, 0.2f, 0.05f);
        Tone(b, 0.05f, 0.4f, 2637f, 2500f, 0.04f, Sine, 0.18f, 0.05f);
        return b;
    }

    private static float[] Zap()
    {
        var b = Buffer(0.22f);
        Tone(b, 0f, 0.22f, 1800f, 260f, 0.16f, Saw, 0.08f);
        // Stays 10 Hz above the saw throughout the slide, so the two beat against each other.
        Tone(b, 0f, 0.22f, 1810f, 270f, 0.1f, Square, 0.06f);
        return b;
    }

    private static float[] Pop(float level)
    {
        var b = Buffer(0.1f);
        Hiss(b, 0f, 0.1f, level, 0.02f, 0.5f, 0.2f, 37);
        Tone(b, 0f, 0.08f, 320f, 180f, level * 0.8f, Sine, 0.03f, 0.001f);
        return b;
    }

    private static float[] Pops()
    {
        var b = Buffer(0.18f);
        var one = Pop(0.26f);
        for (var i = 0; i < one.Length; i++)
        {
            b[i] += one[i];
            // The second pop starts 70 ms in, before the first 100 ms one has ended, and finishes
            // at 0.17 s, inside the buffer.
            var k = i + (int)(0.07f * Rate);
            if (k < b.Length)
                b[k] += one[i] * 0.85f;
        }

        return b;
    }

    private static float[] Hit()
    {
        var b = Buffer(0.08f);
        Hiss(b, 0f, 0.08f, 0.25f, 0.015f, 0.35f, 0.1f, 41);
        Tone(b, 0f, 0.07f, 520f, 300f, 0.18f, Triangle, 0.02f, 0.001f);
        return b;
    }

    private static float[] Death()
    {
        var b = Buffer(0.45f);
        Tone(b, 0f, 0.35f, 440f, 110f, 0.16f, Square, 0.15f);
        Hiss(b, 0.05f, 0.4f, 0.25f, 0.12f, 0.2f, 0.03f, 43);
        return b;
    }

    private static float[] Alarm()
    {
        var b = Buffer(0.6f);
        // A decay of 1 s keeps these 0.15 s notes nearly level (about 86% at the end); only the
        // last one dies away.
        Tone(b, 0f, 0.15f, 660f, 660f, 0.13f, Square, 1f);
        Tone(b, 0.15f, 0.15f, 440f, 440f, 0.13f, Square, 1f);
        Tone(b, 0.3f, 0.15f, 660f, 660f, 0.13f, Square, 1f);
        Tone(b, 0.45f, 0.15f, 440f, 440f, 0.13f, Square, 0.2f);
        return b;
    }

    private static float[] Crumble()
    {
        var b = Buffer(1.2f);
        Tone(b, 0f, 0.9f, 80f, 30f, 0.7f, Sine, 0.3f);
        Hiss(b, 0f, 1.2f, 0.6f, 0.35f, 0.12f, 0.03f, 47);
        for (var k = 0; k < 7; k++)
            Hiss(b, 0.08f + (k * 0.13f), 0.12f, 0.35f - (k * 0.04f), 0.03f, 0.4f, 0.2f, 53 + (uint)k);
        return b;
    }

    private static float[] Chest()
    {
        var b = Buffer(1.1f);
        var phase = 0f;
        for (var i = 0; i < (int)(0.3f * Rate); i++)
        {
            var t = i / Rate;
            // The pitch wobbles between 70 and 120 Hz, about six times a second, hence the summed
            // phase.
            phase += (95f + (25f * MathF.Sin(t * 40f))) / Rate;
            b[i] += Saw(phase) * 0.08f * Attack(t, 0.05f) * MathF.Min(1f, (0.3f - t) / 0.05f);
        }

        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (var n = 0; n < notes.Length; n++)
        {
            Tone(b, 0.3f + (n * 0.09f), 0.5f, notes[n], notes[n], 0.12f, Sine, 0.2f);
            Tone(b, 0.3f + (n * 0.09f), 0.5f, notes[n] * 2f, notes[n] * 2f, 0.04f, Sine, 0.1f);
        }

        return b;
    }

    private static float[] Arpeggio(float[] notes, float step, float hold)
    {
        // The last note starts one step before `hold` is counted, so a step of silence remains:
        // four notes at 0.11 with a hold of 0.45 end at 0.78 s of 0.89 s.
        var b = Buffer((notes.Length * step) + hold);
        for (var n = 0; n < notes.Length; n++)
        {
            var last = n == notes.Length - 1;
            // Earlier notes run half a step into the next one.
            var length = last ? hold : step * 1.5f;
            Tone(b, n * step, length, notes[n], notes[n], 0.13f, Square, last ? 0.25f : 0.08f);
            Tone(b, n * step, length, notes[n] * 0.5f, notes[n] * 0.5f, 0.12f, Triangle, last ? 0.3f : 0.1f);
        }

        return b;
    }

    private static float[] Fanfare()
    {
        var b = Buffer(1.5f);
        float[] notes = [523.25f, 659.25f, 783.99f];
        for (var n = 0; n < notes.Length; n++)
        {
            Tone(b, n * 0.14f, 0.16f, notes[n], notes[n], 0.16f, Square, 0.2f);
            Tone(b, n * 0.14f, 0.16f, notes[n] * 0.5f, notes[n] * 0.5f, 0.14f, Triangle, 0.2f);
        }

        // The chord enters at 0.42 s, three steps of 0.14 s, right after the run of notes.
        foreach (var f in new[] { 1046.5f, 783.99f, 659.25f, 523.25f })
            Tone(b, 0.42f, 1.05f, f, f, 0.09f, Triangle, 0.5f);
        Tone(b, 0.42f, 1.05f, 1046.5f, 1046.5f, 0.08f, Square, 0.4f);
        return b;
    }

    private static float[] Lament()
    {
        var b = Buffer(1.6f);
        float[] notes = [392f, 349.23f, 311.13f];
        for (var n = 0; n < notes.Length; n++)
            Tone(b, n * 0.25f, 0.28f, notes[n], notes[n], 0.15f, Triangle, 0.3f);
        // Starts on the fourth 0.25 s step, sags slightly in pitch and ends exactly with the
        // buffer.
        Tone(b, 0.75f, 0.85f, 261.63f, 255f, 0.18f, Triangle, 0.5f);
        Tone(b, 0.75f, 0.85f, 130.81f, 128f, 0.12f, Square, 0.4f);
        return b;
    }

    // A slow pad over Am, F, C, G with a soft arpeggio on top; 16 beats at 60 per minute, loops cleanly.
    private static float[] MenuLoop()
    {
        const float beat = 1f;
        var b = Buffer(16f * beat);
        float[][] chords =
        [
            [220f, 261.63f, 329.63f],
            [174.61f, 220f, 261.63f],
            [261.63f, 329.63f, 392f],
            [196f, 246.94f, 293.66f],
        ];
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * 4f * beat;
            foreach (var f in chords[c])
                Pad(b, start, 4f * beat, f, 0.045f);
            Pad(b, start, 4f * beat, chords[c][0] * 0.5f, 0.05f);
            for (var n = 0; n < 8; n++)
            {
                // Climbs the chord, then repeats it an octave up: for the first chord 220, 261.63,
                // 329.63, 440 and so on. The last note ends at 15.95 s, so the loop point cuts
                // nothing.
                var f = chords[c][n % 3] * (n >= 3 ? 2f : 1f);
                Tone(b, start + (n * 0.5f * beat), 0.45f, f, f, 0.035f, Sine, 0.2f, 0.01f);
            }
        }

        return b;
    }

    // Driving but quiet: kick on the beat, a hat off it, and a bass figure; 32 beats at 120 per minute.
    private static float[] BattleLoop()
    {
        const float beat = 0.5f;
        var b = Buffer(32f * beat);
        float[] bass = [110f, 110f, 130.81f, 98f];
        for (var i = 0; i < 32; i++)
        {
            var t = i * beat;
            Tone(b, t, 0.25f, 120f, 45f, 0.2f, Sine, 0.07f, 0.001f);
            Hiss(b, t + (beat * 0.5f), 0.05f, 0.05f, 0.012f, 0.9f, 0.9f, 61 + (uint)i);
            // The root changes every 8 beats, so the four entries cover the 32 beats exactly.
            var root = bass[i / 8];
            // Every fourth beat jumps up a fifth, such as 110 to 165 Hz.
            var note = (i % 4) == 3 ? root * 1.5f : root;
            Tone(b, t, beat * 0.9f, note, note, 0.07f, Saw, 0.25f, 0.005f);
            // Once per root, a long note two octaves up; the last starts at 14 s and ends at 15.75
            // s, before the loop point.
            if (i % 8 == 4)
                Tone(b, t, beat * 3.5f, root * 4f, root * 4f, 0.025f, Triangle, 1f, 0.2f);
        }

        return b;
    }

    // A soft chord tone: two slightly detuned triangles that swell and fade within their bar.
    private static void Pad(float[] into, float start, float length, float f, float level)
    {
        var first = (int)(start * Rate);
        var count = Math.Min(into.Length - first, (int)(length * Rate));
        var a = 0f;
        var c = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / Rate;
            a += f / Rate;
            // The slight detune makes a slow beat: at 220 Hz the second triangle runs at 220.88
            // Hz, just under one swell a second.
            c += f * 1.004f / Rate;
            // Zero at both ends of the bar, so neighbouring pads and the loop point join without a
            // separate attack or release.
            var swell = MathF.Sin(MathF.PI * t / length);
            into[first + i] += (Triangle(a) + Triangle(c)) * 0.5f * level * swell;
        }
    }
}
