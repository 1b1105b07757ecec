using System.Buffers.Binary;
using System.Text;
using Licencia.Desktop;

namespace Licencia.Tests.Desktop;

public class MusicSynthTests
{
    public static TheoryData<string> TrackNames()
    {
        var data = new TheoryData<string>();
        foreach (var t in MusicSynth.Tracks) data.Add(t);
        return data;
    }

    private static string Tag(byte[] wav, int at) => Encoding.ASCII.GetString(wav, at, 4);

    private static short[] Samples(byte[] wav)
    {
        int count = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)) / 2;
        var samples = new short[count];
        for (int i = 0; i < count; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        return samples;
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Track_is_a_well_formed_pcm_stereo_wav_of_16_to_24_seconds(string track)
    {
        var wav = MusicSynth.Wav(track);
        var s = wav.AsSpan();
        Assert.Equal("RIFF", Tag(wav, 0));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVE", Tag(wav, 8));
        Assert.Equal("fmt ", Tag(wav, 12));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", Tag(wav, 36));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(s[40..]);
        Assert.Equal(wav.Length - 44, dataBytes);
        Assert.Equal(0, dataBytes % 4);

        double seconds = dataBytes / 4 / 22050.0;
        Assert.InRange(seconds, 16.0, 24.0);
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Track_is_audible_without_clipping(string track)
    {
        var samples = Samples(MusicSynth.Wav(track));
        double sum = 0;
        int peak = 0;
        foreach (short v in samples)
        {
            sum += (double)v * v;
            peak = Math.Max(peak, Math.Abs((int)v));
        }
        double rms = Math.Sqrt(sum / samples.Length);
        Assert.True(rms > 1000, $"rms {rms:F0} is too quiet");
        Assert.True(peak < 32767 * 0.95, $"peak {peak} clips");
    }

    [Theory]
    [MemberData(nameof(TrackNames))]
    public void Loop_seam_is_as_smooth_as_the_music_itself(string track)
    {
        var samples = Samples(MusicSynth.Wav(track));
        int frames = samples.Length / 2;
        for (int ch = 0; ch < 2; ch++)
        {
            int At(int f) => samples[2 * ((f % frames + frames) % frames) + ch];
            // Curvature: how far a frame leaves the line through its two neighbours. A cut note
            // shows up here even when the jump itself is no bigger than an ordinary step.
            int Bend(int f) => Math.Abs(At(f + 1) - 2 * At(f) + At(f - 1));

            var steps = new int[frames - 1];
            for (int f = 1; f < frames; f++) steps[f - 1] = Math.Abs(At(f) - At(f - 1));
            Array.Sort(steps);
            int typical = steps[(int)(steps.Length * 0.99)];
            int jump = Math.Abs(At(0) - At(-1));
            Assert.True(jump <= typical, $"channel {ch}: seam jump {jump} above the usual {typical}");

            // Compared with the 20 ms that lead into the seam, where the music just carries on.
            int lead = 0;
            for (int f = 2; f <= 441; f++) lead = Math.Max(lead, Bend(-f));
            int seam = Math.Max(Bend(-1), Bend(0));
            Assert.True(seam <= lead, $"channel {ch}: seam bends by {seam}, the lead-in at most by {lead}");
        }
    }

    [Fact]
    public void Every_call_gives_the_same_bytes_also_in_buffers_a_longer_loop_left_dirty()
    {
        var scratch = new MusicSynth.Scratch();
        foreach (var t in MusicSynth.Tracks.Reverse().Concat(MusicSynth.Tracks))
            Assert.Equal(MusicSynth.Wav(t), MusicSynth.Wav(t, scratch));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Menu")]
    [InlineData("reading")]
    public void Unknown_track_is_refused(string track)
    {
        Assert.Throws<ArgumentException>(() => MusicSynth.Wav(track));
    }
}
