/*
 * Checks the synthesised clips by their samples, loop flag and length, with no sound played. The
 * clips are built once, into a dictionary keyed by name that the clip tests share and just read,
 * so two clips of one name would fail the class before a test body runs. The loudness test takes
 * its names from SoundSynth.Names, while the others list theirs by hand, so a new clip needs its
 * own rows there. The WAV test works apart from the clips and reads an encoded header at fixed
 * byte offsets.
 */
using System.Buffers.Binary;

namespace Rickshaw.Desktop.Tests;

public class SoundSynthTests
{
    private static readonly Dictionary<string, SynthClip> Clips = SoundSynth.All().ToDictionary(c => c.Name);

    public static TheoryData<string> Names => new(SoundSynth.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_heard_without_clipping(string name)
    {
        var clip = Clips[name];

        // Widened to int first, because Math.Abs throws on short.MinValue, which has no positive
        // short. The upper bound of 30,000 stays below the 32,767 at which samples would flatten.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        // The root mean square catches what the peak misses: one sample of 20,000 among 10,000
        // zeros passes the peak check but has an rms of only 200.
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.InRange(peak, 8_000, 30_000);
        Assert.True(rms > 1_000, $"{name} is almost silent (rms {rms:F0})");
    }

    [Theory]
    [InlineData("click", false, 0.02, 0.2)]
    [InlineData("ring", true, 2, 5)]
    [InlineData("music", true, 4, 12)]
    [InlineData("engine", true, 0.5, 2)]
    [InlineData("siren", true, 1, 4)]
    [InlineData("win", false, 0.8, 3)]
    [InlineData("thud", false, 0.15, 0.6)]
    public void Clips_have_their_kind_and_a_sensible_length(string name, bool loops, double minSeconds, double maxSeconds)
    {
        var clip = Clips[name];

        Assert.Equal(loops, clip.Loops);
        Assert.InRange(clip.Seconds, minSeconds, maxSeconds);
    }

    [Theory]
    [InlineData("ring")]
    [InlineData("music")]
    [InlineData("engine")]
    [InlineData("siren")]
    public void A_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var s = Clips[name].Samples;

        // The seam may be no steeper than the steepest step inside the clip; a click would be far steeper.
        var steepest = 0;
        for (var i = 1; i < s.Length; i++)
        {
            steepest = Math.Max(steepest, Math.Abs(s[i] - s[i - 1]));
        }

        // When the clip repeats, s[0] is heard straight after s[^1], so that pair is one more step
        // and is held to the same limit.
        Assert.True(Math.Abs(s[0] - s[^1]) <= steepest, $"{name}: seam {Math.Abs(s[0] - s[^1])} vs steepest step {steepest}");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("win")]
    public void A_one_shot_starts_and_ends_near_silence(string name)
    {
        var s = Clips[name].Samples;

        Assert.InRange(Math.Abs((int)s[0]), 0, 1_000);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 1_000);
    }

    [Fact]
    public void Wav_encoding_writes_a_canonical_16_bit_mono_header_and_the_samples()
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue];

        var wav = SoundSynth.EncodeWav(samples, 22050).AsSpan();

        Assert.Equal("RIFF"u8.ToArray(), wav[..4].ToArray());
        // The RIFF size leaves out its own first 8 bytes: 44 bytes of header less 8 is 36, plus
        // five samples of 2 bytes.
        Assert.Equal(36 + 10, BinaryPrimitives.ReadInt32LittleEndian(wav[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16].ToArray());
        // In order: PCM format, one channel, sample rate, bytes per second (22050 × 2), bytes per
        // sample frame, bits per sample.
        Assert.Equal((1, 1, 22050, 44100, 2, 16), (
            BinaryPrimitives.ReadInt16LittleEndian(wav[20..]), BinaryPrimitives.ReadInt16LittleEndian(wav[22..]),
            BinaryPrimitives.ReadInt32LittleEndian(wav[24..]), BinaryPrimitives.ReadInt32LittleEndian(wav[28..]),
            BinaryPrimitives.ReadInt16LittleEndian(wav[32..]), BinaryPrimitives.ReadInt16LittleEndian(wav[34..])));
        Assert.Equal("data"u8.ToArray(), wav[36..40].ToArray());
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav[40..]));
        // Samples start at byte 44, so the fifth is at 44 + 4 × 2 = 52.
        Assert.Equal(short.MinValue, BinaryPrimitives.ReadInt16LittleEndian(wav[52..]));
    }
}
