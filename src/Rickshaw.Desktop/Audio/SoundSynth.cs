namespace Rickshaw.Desktop;

/// <summary>A synthesized clip: 16-bit mono PCM at <see cref="SoundSynth.SampleRate"/>.</summary>
/// <param name="Name">The clip's name, as sources ask for it.</param>
/// <param name="Samples">The PCM samples.</param>
/// <param name="Loops">Made to repeat without a seam.</param>
internal sealed record SynthClip(string Name, short[] Samples, bool Loops)
{
    /// <summary>Length in seconds.</summary>
    public float Seconds => Samples.Length / (float)SoundSynth.SampleRate;
}

/// <summary>Makes the game's sounds from oscillators, plucked strings and noise, so the game ships no audio files.</summary>
/// <remarks>
/// Looping clips are rendered into a ring: a note's tail that runs past the end is added at the start, and every
/// periodic part has a whole number of cycles in the clip, so the loop point cannot be heard.
/// </remarks>
internal static class SoundSynth
{
    /// <summary>Samples per second.</summary>
    public const int SampleRate = 22050;

    // Peak level of a finished clip; headroom keeps several sources from clipping the mix.
    private const float Peak = 0.8f;

    /// <summary>The names of the clips, in the order <see cref="All"/> makes them.</summary>
    public static readonly string[] Names = ["click", "ring", "music", "engine", "siren", "win", "horn", "tick", "thud"];

    /// <summary>Makes every clip.</summary>
    public static SynthClip[] All() => [Click(), Ring(), Music(), Engine(), Siren(), Win(), Horn(), Tick(), Thud()];

    /// <summary>A short bright blip for buttons.</summary>
    public static SynthClip Click()
    {
        var buffer = new float[Samples(0.05f)];
        var rng = new Random(7);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Exp(-t / 0.008f) * Attack(t, 0.001f);
            buffer[i] = env * (MathF.Sin(Tau * 1500f * t) + 0.35f * MathF.Sin(Tau * 3000f * t) + 0.15f * (float)(rng.NextDouble() * 2 - 1));
        }

        return Finish("click", buffer, loops: false, Peak * 0.7f);
    }

    /// <summary>The clock's tick in its last half minute: a dry wooden knock, lower than the click.</summary>
    public static SynthClip Tick()
    {
        var buffer = new float[Samples(0.08f)];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Exp(-t / 0.012f) * Attack(t, 0.0008f);
            buffer[i] = env * (MathF.Sin(Tau * 880f * t) + 0.5f * MathF.Sin(Tau * 1760f * t * (1f - (2f * t))));
        }

        return Finish("tick", buffer, loops: false, Peak * 0.8f);
    }

    /// <summary>An old telephone bell: two rings and a pause, repeating.</summary>
    public static SynthClip Ring()
    {
        const float Length = 3f;
        var buffer = new float[Samples(Length)];
        foreach (var start in (ReadOnlySpan<float>)[0f, 0.6f])
        {
            const float Burst = 0.4f;
            var from = Samples(start);
            var count = Samples(Burst);
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                var fade = Attack(t, 0.01f) * Attack(Burst - t, 0.03f);
                // The clapper strikes twenty times a second, which is what makes a bell ring rather than hum.
                var strike = 0.55f + 0.45f * MathF.Sin(Tau * 20f * t);
                var tone = MathF.Sin(Tau * 440f * t) + MathF.Sin(Tau * 480f * t) + 0.3f * MathF.Sin(Tau * 1320f * t);
                buffer[from + i] += fade * strike * tone;
            }
        }

        return Finish("ring", buffer, loops: true, Peak * 0.8f);
    }

    /// <summary>A cheerful bazaar loop: a plucked melody in a Hijaz-like mode over a drone bass and hand drums.</summary>
    public static SynthClip Music()
    {
        const float Bpm = 128f;
        const int Steps = 64;
        var step = 60f / Bpm / 4f;
        var length = Samples(Steps * step);
        var buffer = new float[length];
        var rng = new Random(1234);

        // (sixteenth, MIDI note, length in sixteenths): D Eb F# G A Bb C D, the mode's augmented second gives the colour.
        (int At, int Note, int Len)[] melody =
        [
            (0, 69, 2), (2, 74, 2), (4, 72, 1), (5, 70, 1), (6, 69, 2), (8, 70, 1), (9, 69, 1), (10, 67, 1), (11, 66, 1), (12, 67, 4),
            (16, 66, 1), (17, 67, 1), (18, 69, 2), (20, 70, 2), (22, 69, 2), (24, 67, 1), (25, 66, 1), (26, 63, 2), (28, 62, 4),
            (32, 62, 1), (33, 66, 1), (34, 69, 2), (36, 74, 2), (38, 75, 2), (40, 74, 1), (41, 72, 1), (42, 70, 1), (43, 69, 1), (44, 70, 2), (46, 72, 2),
            (48, 74, 2), (50, 72, 1), (51, 70, 1), (52, 69, 2), (54, 67, 1), (55, 66, 1), (56, 67, 2), (58, 66, 1), (59, 63, 1), (60, 62, 4),
        ];
        foreach (var (at, note, len) in melody)
        {
            Pluck(buffer, Samples(at * step), Midi(note), Math.Max(0.35f, len * step * 1.6f), 0.5f, rng);
            // A quieter octave-up twin, slightly late, like a second string on a santoor.
            Pluck(buffer, Samples(at * step + 0.012f), Midi(note + 12) * 1.002f, len * step, 0.12f, rng);
        }

        for (var bar = 0; bar < 4; bar++)
        {
            var b = bar * 16;
            var root = bar == 1 ? 43 : 38;
            foreach (var (at, note) in (ReadOnlySpan<(int, int)>)[(0, root), (3, root), (6, root + 7), (8, root), (11, root), (14, root + 7)])
            {
                Bass(buffer, Samples((b + at) * step), Midi(note), step * 2.5f);
            }

            foreach (var at in (ReadOnlySpan<int>)[0, 6, 8])
            {
                Dha(buffer, Samples((b + at) * step), 0.9f);
            }

            foreach (var at in (ReadOnlySpan<int>)[3, 4, 10, 12, 14])
            {
                Na(buffer, Samples((b + at) * step), 0.45f, rng);
            }

            for (var at = 1; at < 16; at += 2)
            {
                Na(buffer, Samples((b + at) * step), 0.08f, rng);
            }
        }

        return Finish("music", buffer, loops: true, Peak * 0.75f);
    }

    /// <summary>A two-stroke idle: a firing pulse thirty times a second; a source's pitch speeds it up.</summary>
    public static SynthClip Engine()
    {
        const int Firings = 30;
        var buffer = new float[SampleRate];
        var rng = new Random(99);
        for (var k = 0; k < Firings; k++)
        {
            var start = k * SampleRate / Firings;
            // Firings are not quite even in a real engine; the unevenness is what makes it sound mechanical.
            var strength = 0.8f + 0.2f * (float)rng.NextDouble();
            for (var i = 0; i < SampleRate / 8; i++)
            {
                var t = i / (float)SampleRate;
                var env = MathF.Exp(-t / 0.014f) * Attack(t, 0.0015f) * strength;
                var v = MathF.Sin(Tau * 70f * t) + 0.5f * MathF.Sin(Tau * 140f * t + 0.6f) + 0.35f * (float)(rng.NextDouble() * 2 - 1);
                buffer[(start + i) % buffer.Length] += env * v;
            }
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            // A low hum under the pulses; 30 Hz fits the one-second loop exactly.
            var t = i / (float)SampleRate;
            buffer[i] += 0.25f * MathF.Sin(Tau * 30f * t);
        }

        return Finish("engine", buffer, loops: true, Peak * 0.6f);
    }

    /// <summary>A police wail rising and falling twice.</summary>
    public static SynthClip Siren()
    {
        const float Cycle = 1.2f;
        var length = Samples(2 * Cycle);
        var freq = new float[length];
        var total = 0.0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)SampleRate;
            freq[i] = 800f + 320f * MathF.Sin(Tau * t / Cycle - MathF.PI / 2);
            total += freq[i] / SampleRate;
        }

        // Stretch the pitch a hair so the phase ends on a whole cycle and the loop joins without a click.
        var stretch = Math.Round(total) / total;
        var buffer = new float[length];
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var p = (float)(phase * Math.Tau);
            buffer[i] = MathF.Sin(p) + 0.3f * MathF.Sin(3 * p) + 0.12f * MathF.Sin(5 * p);
            phase += freq[i] * stretch / SampleRate;
        }

        return Finish("siren", buffer, loops: true, Peak * 0.5f);
    }

    /// <summary>A rickshaw's horn: two reedy tones a third apart, half a second.</summary>
    public static SynthClip Horn()
    {
        const float Length = 0.45f;
        var buffer = new float[Samples(Length)];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = Attack(t, 0.015f) * Attack(Length - t, 0.05f);
            var v = 0f;
            foreach (var f in (ReadOnlySpan<float>)[415f, 523f])
            {
                // A square-ish reed: odd harmonics falling off.
                for (var h = 1; h <= 7; h += 2)
                {
                    v += MathF.Sin(Tau * f * h * t) / h;
                }
            }

            buffer[i] = env * v;
        }

        return Finish("horn", buffer, loops: false, Peak * 0.6f);
    }

    /// <summary>A hit: a low body blow falling in pitch, with a crunch of sheet metal on top, a third of a second.</summary>
    public static SynthClip Thud()
    {
        const float Length = 0.35f;
        var buffer = new float[Samples(Length)];
        var rng = new Random(31);
        var phase = 0f;
        var crunch = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;

            // The blow drops from 95 Hz to 45 Hz as it dies, which is what makes it heavy.
            var f = 45f + (50f * MathF.Exp(-t / 0.05f));
            phase += Tau * f / SampleRate;
            var body = MathF.Sin(phase) * MathF.Exp(-t / 0.09f) * Attack(t, 0.002f);

            // Filtered noise for the crunch, gone in a few hundredths of a second.
            crunch += 0.35f * ((float)(rng.NextDouble() * 2 - 1) - crunch);
            var metal = crunch * MathF.Exp(-t / 0.025f) * 0.6f;
            buffer[i] = (body + metal) * Attack(Length - t, 0.03f);
        }

        return Finish("thud", buffer, loops: false, Peak * 0.9f);
    }

    /// <summary>A short brass fanfare for a completed level.</summary>
    public static SynthClip Win()
    {
        var buffer = new float[Samples(1.8f)];
        (float At, int Note, float Len)[] notes = [(0f, 72, 0.14f), (0.15f, 76, 0.14f), (0.3f, 79, 0.14f), (0.45f, 84, 1.2f)];
        foreach (var (at, note, len) in notes)
        {
            var f = Midi(note);
            var from = Samples(at);
            var count = Math.Min(Samples(len + 0.15f), buffer.Length - from);
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)SampleRate;
                var env = Attack(t, 0.02f) * (t < len ? 1f - 0.3f * t / len : 0.7f * MathF.Exp(-(t - len) / 0.05f));
                // A little vibrato on the held note makes it sing.
                var vib = t > 0.2f ? 1f + 0.006f * MathF.Sin(Tau * 5.5f * t) : 1f;
                var v = 0f;
                for (var h = 1; h <= 6; h++)
                {
                    v += MathF.Sin(Tau * f * vib * h * t) / h;
                }

                buffer[from + i] += env * v;
            }
        }

        FadeEnd(buffer, 0.05f);
        return Finish("win", buffer, loops: false, Peak);
    }

    /// <summary>Encodes a clip as a canonical PCM WAV file.</summary>
    public static byte[] EncodeWav(short[] samples, int sampleRate = SampleRate)
    {
        const int Header = 44;
        var dataBytes = samples.Length * 2;
        var wav = new byte[Header + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BitConverter.TryWriteBytes(s[4..], Header - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BitConverter.TryWriteBytes(s[16..], 16);
        BitConverter.TryWriteBytes(s[20..], (short)1);
        BitConverter.TryWriteBytes(s[22..], (short)1);
        BitConverter.TryWriteBytes(s[24..], sampleRate);
        BitConverter.TryWriteBytes(s[28..], sampleRate * 2);
        BitConverter.TryWriteBytes(s[32..], (short)2);
        BitConverter.TryWriteBytes(s[34..], (short)16);
        "data"u8.CopyTo(s[36..]);
        BitConverter.TryWriteBytes(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BitConverter.TryWriteBytes(s[(Header + i * 2)..], samples[i]);
        }

        return wav;
    }

    private const float Tau = MathF.Tau;

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float Attack(float t, float seconds) => t <= 0 ? 0f : t >= seconds ? 1f : t / seconds;

    // Karplus–Strong: a burst of noise circulating in a delay line one period long, softened on every pass.
    private static void Pluck(float[] ring, int start, float freq, float seconds, float gain, Random rng)
    {
        var period = Math.Max(2, (int)MathF.Round(SampleRate / freq));
        var line = new float[period];
        for (var i = 0; i < period; i++)
        {
            line[i] = (float)(rng.NextDouble() * 2 - 1);
        }

        var count = Samples(seconds);
        var fadeFrom = count - Samples(0.04f);
        var previous = 0f;
        for (var i = 0; i < count; i++)
        {
            var j = i % period;
            var v = line[j];
            line[j] = 0.996f * 0.5f * (v + previous);
            previous = v;
            var fade = i < fadeFrom ? 1f : (count - i) / (float)(count - fadeFrom);
            ring[(start + i) % ring.Length] += gain * v * fade;
        }
    }

    private static void Bass(float[] ring, int start, float freq, float seconds)
    {
        var count = Samples(seconds);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var env = Attack(t, 0.005f) * MathF.Exp(-t / (seconds * 0.45f)) * Attack(seconds - t, 0.02f);
            var v = MathF.Sin(Tau * freq * t) + 0.3f * MathF.Sin(Tau * 2 * freq * t);
            ring[(start + i) % ring.Length] += 0.42f * env * v;
        }
    }

    // The low open stroke of a hand drum: a thump whose pitch falls.
    private static void Dha(float[] ring, int start, float gain)
    {
        var count = Samples(0.3f);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var f = 70f + 90f * MathF.Exp(-t / 0.03f);
            phase += f / SampleRate;
            var env = Attack(t, 0.002f) * MathF.Exp(-t / 0.09f);
            ring[(start + i) % ring.Length] += gain * 0.6f * env * MathF.Sin(Tau * phase);
        }
    }

    // The bright rim stroke: a ringing partial over a tap of noise.
    private static void Na(float[] ring, int start, float gain, Random rng)
    {
        var count = Samples(0.12f);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var env = Attack(t, 0.001f) * MathF.Exp(-t / 0.03f);
            var noise = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t / 0.006f);
            ring[(start + i) % ring.Length] += gain * 0.5f * env * (MathF.Sin(Tau * 880f * t) + 0.35f * noise);
        }
    }

    private static void FadeEnd(float[] buffer, float seconds)
    {
        var n = Math.Min(buffer.Length, Samples(seconds));
        for (var i = 0; i < n; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)n;
        }
    }

    private static SynthClip Finish(string name, float[] buffer, bool loops, float peak)
    {
        var max = 1e-6f;
        foreach (var v in buffer)
        {
            max = Math.Max(max, MathF.Abs(v));
        }

        var gain = peak / max * short.MaxValue;
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(buffer[i] * gain), short.MinValue, short.MaxValue);
        }

        return new SynthClip(name, pcm, loops);
    }
}
