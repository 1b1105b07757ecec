using System.Buffers.Binary;
using System.Collections.ObjectModel;
using System.Runtime.CompilerServices;

namespace Licencia.Desktop;

/// <summary>
/// Background music made in code: each track is a short loop of whole bars, returned as a 16-bit
/// stereo WAV. Every note is written modulo the loop length, so tails ring over the seam into the
/// first bars and the loop repeats without a click. Filters and echoes run circularly for the same
/// reason. Nothing is cached here; the caller keeps the bytes it wants.
/// </summary>
public static class MusicSynth
{
    public const int SampleRate = 22050;

    public static IReadOnlyList<string> Tracks { get; } =
        new ReadOnlyCollection<string>(["menu", "exam", "quiz", "calm"]);

    /// <summary>Each loop's tempo and length in bars.</summary>
    private static readonly Dictionary<string, (double Bpm, int Bars)> Tempo = new(StringComparer.Ordinal)
    {
        ["menu"] = (100, 8),
        ["exam"] = (90, 8),
        ["quiz"] = (115, 8),
        ["calm"] = (84, 8),
    };

    // A whole number of samples per beat keeps every bar the same length and the loop exact.
    private static int SamplesPerBeat(double bpm) => (int)Math.Round(SampleRate * 60.0 / bpm);

    private static int LoopSamples(string track) => SamplesPerBeat(Tempo[track].Bpm) * 4 * Tempo[track].Bars;

    /// <summary>The longest loop, so shared buffers are made once at the size every loop fits.</summary>
    private static readonly int LongestLoop = Tempo.Keys.Max(LoopSamples);

    /// <param name="scratch">Buffers to render in, lent from one call to the next (one thread at a time).</param>
    public static byte[] Wav(string track, Scratch? scratch = null)
    {
        ArgumentNullException.ThrowIfNull(track);
        scratch ??= new Scratch();
        Render r = track switch
        {
            "menu" => Menu(scratch),
            "exam" => Exam(scratch),
            "quiz" => Quiz(scratch),
            "calm" => Calm(scratch),
            _ => throw new ArgumentException($"Unknown music track '{track}'.", nameof(track)),
        };
        return r.ToWav();
    }

    // D major, I–V–vi–IV, two bars per chord: bright arpeggio, offbeat hats, soft kick.
    private static Render Menu(Scratch scratch)
    {
        var r = new Render("menu", seed: 0x3E11u, scratch);
        int[][] chords = [[62, 66, 69], [61, 64, 69], [62, 66, 71], [62, 67, 71]];
        int[] bass = [38, 45, 47, 43];
        int[] arp = [0, 1, 2, 3, 2, 1, 3, 1];
        for (int c = 0; c < 4; c++)
        {
            double at = c * 8;
            r.Pad(at, 8, chords[c], gain: 0.055f, attack: 0.45, release: 1.1, detuneCents: 7);
            for (int bar = 0; bar < 2; bar++)
            {
                double b0 = at + bar * 4;
                r.Bass(b0, 1.5, bass[c], 0.30f);
                r.Bass(b0 + 2, 1.0, bass[c], 0.24f);
                r.Bass(b0 + 3, 0.75, bass[c] + 7, 0.18f);
                for (int i = 0; i < 8; i++)
                {
                    int idx = arp[i];
                    int note = idx < 3 ? chords[c][idx] + 12 : chords[c][0] + 24;
                    float v = i % 2 == 0 ? 0.11f : 0.08f;
                    r.Pluck(b0 + i * 0.5, note, v, decay: 0.32, pan: i % 2 == 0 ? -0.3f : 0.3f, vibratoCents: 6);
                }
                r.Kick(b0, 0.35f);
                r.Kick(b0 + 2, 0.28f);
                for (int i = 0; i < 4; i++) r.Hat(b0 + i + 0.5, 0.2f, 0.035, 0.3f);
            }
        }
        r.Echo(beats: 0.75, first: 0.28f, second: 0.14f);
        r.LowPass(6500);
        return r;
    }

    // C major, vi–IV–I–V, two bars per chord: pulsing eighth bass, quiet arpeggio, soft kick and hats.
    private static Render Exam(Scratch scratch)
    {
        var r = new Render("exam", seed: 0xE8A3u, scratch);
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        int[] bass = [45, 41, 48, 43];
        int[] arp = [0, 1, 2, 1];
        for (int c = 0; c < 4; c++)
        {
            double at = c * 8;
            r.Pad(at, 8, chords[c], gain: 0.05f, attack: 0.8, release: 1.4, detuneCents: 6);
            for (int bar = 0; bar < 2; bar++)
            {
                double b0 = at + bar * 4;
                for (int i = 0; i < 8; i++)
                    r.Bass(b0 + i * 0.5, 0.38, bass[c], i % 2 == 0 ? 0.24f : 0.16f);
                for (int i = 0; i < 8; i++)
                {
                    int note = chords[c][arp[i % 4]] + 12;
                    r.Pluck(b0 + i * 0.5, note, 0.06f, decay: 0.26, pan: i % 2 == 0 ? -0.25f : 0.25f, vibratoCents: 4);
                }
                r.Kick(b0, 0.26f);
                r.Kick(b0 + 2, 0.2f);
                for (int i = 0; i < 8; i++) r.Hat(b0 + i * 0.5, i % 2 == 1 ? 0.13f : 0.065f, 0.028, 0.25f);
            }
        }
        r.Echo(beats: 0.75, first: 0.22f, second: 0.1f);
        r.LowPass(5000);
        return r;
    }

    // C major, I–V–vi–IV, one bar per chord twice: bouncy melody, offbeat stabs, kick, soft snare.
    private static Render Quiz(Scratch scratch)
    {
        var r = new Render("quiz", seed: 0x9012u, scratch);
        int[][] chords = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69]];
        int[] bass = [48, 43, 45, 41];
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar % 4;
            double b0 = bar * 4;
            r.Pad(b0, 4, chords[c], gain: 0.04f, attack: 0.25, release: 0.7, detuneCents: 8);
            r.Bass(b0, 0.45, bass[c], 0.30f);
            r.Bass(b0 + 1, 0.45, bass[c] + 12, 0.20f);
            r.Bass(b0 + 1.5, 0.45, bass[c], 0.22f);
            r.Bass(b0 + 2, 0.45, bass[c] + 7, 0.20f);
            r.Bass(b0 + 3, 0.45, bass[c] + 12, 0.20f);
            r.Bass(b0 + 3.5, 0.45, bass[c] + 7, 0.18f);
            for (int i = 0; i < 4; i++)
                foreach (int n in chords[c])
                    r.Pluck(b0 + i + 0.5, n, 0.03f, decay: 0.12, pan: 0.35f, vibratoCents: 0);
            r.Kick(b0, 0.34f);
            r.Kick(b0 + 2, 0.30f);
            r.Kick(b0 + 2.5, 0.16f);
            r.Snare(b0 + 1, 0.09f);
            r.Snare(b0 + 3, 0.09f);
            for (int i = 0; i < 8; i++) r.Hat(b0 + i * 0.5, i % 2 == 1 ? 0.12f : 0.06f, 0.03, -0.3f);
        }
        // (beat, midi, beats) over the eight bars; the last phrase leads back into the first.
        double[] melody =
        [
            0, 76, .5, .5, 79, 1, 1.5, 79, .5, 2, 76, .5, 2.5, 74, .5, 3, 72, 1,
            4, 74, .5, 4.5, 71, 1, 5.5, 74, .5, 6, 79, 1, 7, 74, .5, 7.5, 71, .5,
            8, 72, .5, 8.5, 76, 1, 9.5, 81, .5, 10, 79, .5, 10.5, 76, .5, 11, 72, 1,
            12, 77, .5, 12.5, 76, .5, 13, 74, .5, 13.5, 72, .5, 14, 69, 1, 15, 72, .5, 15.5, 74, .5,
            16, 76, .5, 16.5, 79, 1, 17.5, 84, .5, 18, 79, .5, 18.5, 76, .5, 19, 79, 1,
            20, 74, .5, 20.5, 79, 1, 21.5, 83, .5, 22, 79, 1, 23, 74, .5, 23.5, 71, .5,
            24, 72, .5, 24.5, 76, .5, 25, 81, .5, 25.5, 79, .5, 26, 76, .5, 26.5, 72, .5, 27, 69, 1,
            28, 77, .5, 28.5, 81, 1, 29.5, 79, .5, 30, 77, .5, 30.5, 76, .5, 31, 74, 1,
        ];
        for (int i = 0; i < melody.Length; i += 3)
        {
            double len = melody[i + 2];
            r.Pluck(melody[i], (int)melody[i + 1], 0.13f, decay: 0.18 + 0.2 * len, pan: -0.1f, vibratoCents: 10);
        }
        r.Echo(beats: 0.75, first: 0.25f, second: 0.12f);
        r.LowPass(6800);
        return r;
    }

    // F major, Fmaj7–Dm7–Bbmaj7–C, two bars per chord: slow pads, sparse bell notes, long soft bass.
    private static Render Calm(Scratch scratch)
    {
        var r = new Render("calm", seed: 0xCA1Du, scratch);
        int[][] chords = [[53, 57, 60, 64], [53, 57, 60, 62], [53, 57, 58, 62], [52, 55, 60, 64]];
        int[] bass = [41, 38, 34, 36];
        // (beat within the two bars, chord tone, octaves up): a few bell notes per chord.
        double[] bells = [0, 3, 1, 1.5, 1, 1, 3, 2, 1, 4.5, 2, 2, 6, 1, 2];
        for (int c = 0; c < 4; c++)
        {
            double at = c * 8;
            r.Pad(at, 8, chords[c], gain: 0.055f, attack: 1.6, release: 2.6, detuneCents: 9);
            r.Bass(at, 7.5, bass[c], 0.22f);
            for (int i = 0; i < bells.Length; i += 3)
            {
                int note = chords[c][(int)bells[i + 1]] + 12 * (int)bells[i + 2];
                float v = bells[i + 2] > 1 ? 0.05f : 0.07f;
                r.Pluck(at + bells[i], note, v, decay: 0.9, pan: i % 2 == 0 ? -0.35f : 0.35f, vibratoCents: 5);
            }
        }
        r.Echo(beats: 1.5, first: 0.3f, second: 0.16f);
        r.LowPass(4200);
        return r;
    }

    /// <summary>
    /// The mix buses of a render, reused by the next one: generating every loop in a row then leaves
    /// one set of buffers behind (the longest loop's), not four sets of large, short-lived arrays.
    /// </summary>
    public sealed class Scratch
    {
        internal float[] Left = [], Right = [], PluckL = [], PluckR = [], Envelope = [];

        /// <summary>The buffer, at least <paramref name="length"/> long, its first <paramref name="length"/> samples silent.</summary>
        internal static float[] Take(ref float[] buffer, int length)
        {
            if (buffer.Length < length) buffer = new float[Math.Max(length, LongestLoop)];
            else Array.Clear(buffer, 0, length);
            return buffer;
        }
    }

    /// <summary>One loop being rendered: a stereo mix bus plus a pluck bus that gets the echo.</summary>
    private sealed class Render
    {
        // Phases are 32-bit fixed point (one cycle = 2^32), so harmonics are plain multiples that wrap.
        private const int TableBits = 12;
        private const int TableSize = 1 << TableBits;
        private const int FracBits = 32 - TableBits;
        private const float FracScale = 1f / (1 << FracBits);
        private readonly float[] sine = new float[TableSize + 1];
        private readonly float[] padWave = new float[TableSize + 1];
        private readonly float[] bassWave = new float[TableSize + 1];
        private readonly float[] left, right, pluckL, pluckR;
        private readonly int length;
        private readonly double samplesPerBeat;
        private const int Block = 32;
        private readonly Scratch scratch;
        private uint rng;

        public Render(string track, uint seed, Scratch scratch)
        {
            this.scratch = scratch;
            samplesPerBeat = SamplesPerBeat(Tempo[track].Bpm);
            length = LoopSamples(track);
            left = Scratch.Take(ref scratch.Left, length);
            right = Scratch.Take(ref scratch.Right, length);
            pluckL = Scratch.Take(ref scratch.PluckL, length);
            pluckR = Scratch.Take(ref scratch.PluckR, length);
            rng = seed;
            for (int i = 0; i <= TableSize; i++)
            {
                double x = 2 * Math.PI * i / TableSize;
                sine[i] = (float)Math.Sin(x);
                padWave[i] = (float)(Math.Sin(x) + 0.2 * Math.Sin(2 * x) + 0.05 * Math.Sin(3 * x));
                bassWave[i] = (float)(Math.Sin(x) + 0.22 * Math.Sin(2 * x) + 0.06 * Math.Sin(3 * x));
            }
        }

        private int At(double beat) => (int)(Math.Round(beat * samplesPerBeat) % length);

        private static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

        private static uint Inc(double hz) => (uint)Math.Round(hz / SampleRate * 4294967296.0);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static float Look(float[] table, uint phase)
        {
            int i = (int)(phase >> FracBits);
            float f = (phase & ((1u << FracBits) - 1)) * FracScale;
            float a = table[i];
            return a + (table[i + 1] - a) * f;
        }

        private float Noise()
        {
            rng ^= rng << 13;
            rng ^= rng >> 17;
            rng ^= rng << 5;
            return (rng >> 8) * (2f / (1 << 24)) - 1f;
        }

        // A random start phase, so stacked voices never peak together on the downbeat.
        private uint Phase()
        {
            Noise();
            return rng;
        }

        private static (float L, float R) PanGains(float pan)
        {
            double a = (pan + 1) * Math.PI / 4;
            return ((float)Math.Cos(a), (float)Math.Sin(a));
        }

        private static float Smooth(double u)
        {
            float x = (float)Math.Clamp(u, 0, 1);
            return x * x * (3 - 2 * x);
        }

        /// <summary>A held chord: three detuned warm sines per tone, slow attack, long release.</summary>
        public void Pad(double beat, double beats, int[] notes, float gain, double attack, double release, double detuneCents)
        {
            int start = At(beat);
            int hold = (int)(beats * samplesPerBeat);
            int rel = (int)(release * SampleRate);
            int att = (int)(attack * SampleRate);
            int total = hold + rel;
            // One envelope for the whole chord; every voice reads it.
            // Every sample below total is written before it is read, so a reused buffer needs no clearing.
            if (scratch.Envelope.Length < total) scratch.Envelope = new float[total];
            float[] env = scratch.Envelope;
            float holdLevel = att > hold ? Smooth((double)hold / att) : 1f;
            for (int k = 0; k < total; k++)
                env[k] = gain * (k < hold ? (k < att ? Smooth((double)k / att) : 1f) : holdLevel * Sq(1f - (float)(k - hold) / rel));
            float[] l = left, r = right, wave = padWave, sin = sine;
            int len = length;
            for (int n = 0; n < notes.Length; n++)
            {
                for (int v = -1; v <= 1; v++)
                {
                    uint inc = Inc(Hz(notes[n]) * Math.Pow(2, v * detuneCents / 1200));
                    var (gl, gr) = PanGains(v * 0.55f);
                    uint phase = Phase();
                    uint lfo = Phase();
                    // A slow, per-voice swell; it moves so little per block that stepping it is inaudible.
                    uint lfoStep = Inc(0.17 + 0.05 * (n + v + 1)) * Block;
                    int idx = start;
                    for (int k0 = 0; k0 < total; k0 += Block)
                    {
                        int k1 = Math.Min(total, k0 + Block);
                        float swell = 0.88f + 0.12f * Look(sin, lfo);
                        float tl = swell * gl, tr = swell * gr;
                        lfo += lfoStep;
                        for (int k = k0; k < k1; k++)
                        {
                            float x = Look(wave, phase) * env[k];
                            l[idx] += x * tl;
                            r[idx] += x * tr;
                            phase += inc;
                            if (++idx == len) idx = 0;
                        }
                    }
                }
            }
        }

        private static float Sq(float x) => x * x;

        /// <summary>A plucked note: soft triangle-like tone whose upper partials fade first, with late vibrato.</summary>
        public void Pluck(double beat, int midi, float gain, double decay, float pan, double vibratoCents)
        {
            int start = At(beat);
            // Stop at about -50 dB, with a short fade so the cut is silent.
            int total = Math.Min((int)(decay * 5.8 * SampleRate), 4 * SampleRate);
            int att = SampleRate / 250;
            int fade = Math.Min(total / 4, SampleRate / 20);
            var (gl, gr) = PanGains(pan);
            gl *= gain;
            gr *= gain;
            double inc = Inc(Hz(midi));
            float d1 = (float)Math.Exp(-1.0 / (decay * SampleRate));
            float d2 = (float)Math.Exp(-2.2 / (decay * SampleRate));
            float d3 = (float)Math.Exp(-4.0 / (decay * SampleRate));
            float e1 = 1f, e2 = 0.3f, e3 = -0.11f;
            // Vibrato fades in after the attack so the pluck starts in tune; pitch is updated per block.
            double vib = vibratoCents * Math.Log(2) / 1200;
            int vibFrom = SampleRate * 12 / 100, vibRise = SampleRate * 3 / 10;
            uint vibPhase = 0, vibStep = Inc(5.0) * Block;
            float[] l = pluckL, r = pluckR, sin = sine;
            int len = length;
            uint phase = 0;
            int idx = start;
            for (int k0 = 0; k0 < total; k0 += Block)
            {
                int k1 = Math.Min(total, k0 + Block);
                double depth = vib * Math.Clamp((double)(k0 - vibFrom) / vibRise, 0, 1);
                uint step = (uint)(inc * (1 + depth * Look(sin, vibPhase)));
                vibPhase += vibStep;
                for (int k = k0; k < k1; k++)
                {
                    float x = e1 * Look(sin, phase) + e2 * Look(sin, 2 * phase) + e3 * Look(sin, 3 * phase);
                    if (k < att) x *= Smooth((double)k / att);
                    if (k > total - fade) x *= (float)(total - k) / fade;
                    l[idx] += x * gl;
                    r[idx] += x * gr;
                    e1 *= d1; e2 *= d2; e3 *= d3;
                    phase += step;
                    if (++idx == len) idx = 0;
                }
            }
        }

        /// <summary>A round bass note: sine with a little second and third harmonic.</summary>
        public void Bass(double beat, double beats, int midi, float gain)
        {
            int start = At(beat);
            int hold = (int)(beats * samplesPerBeat);
            int att = SampleRate / 120;
            int rel = SampleRate / 12;
            int total = hold + rel;
            uint inc = Inc(Hz(midi));
            float sag = (float)Math.Exp(-1.0 / (0.35 * SampleRate));
            float body = 1f;
            uint phase = 0;
            int idx = start;
            for (int k = 0; k < total; k++)
            {
                float env = k < att ? Smooth((double)k / att) : 1f;
                if (k >= hold) env *= Sq(1f - (float)(k - hold) / rel);
                float level = 0.7f + 0.3f * body;
                float o = Look(bassWave, phase) * env * level * gain;
                left[idx] += o;
                right[idx] += o;
                if (k < hold) body *= sag;
                phase += inc;
                if (++idx == length) idx = 0;
            }
        }

        /// <summary>A soft kick: short sine sweep from about 120 Hz down to 48 Hz.</summary>
        public void Kick(double beat, float gain)
        {
            int start = At(beat);
            int total = (int)(0.42 * SampleRate);
            int att = SampleRate / 600;
            float body = gain, bodyDecay = (float)Math.Exp(-1.0 / (0.14 * SampleRate));
            float sweep = 72, sweepDecay = (float)Math.Exp(-1.0 / (0.03 * SampleRate));
            const float hzToPhase = 4294967296f / SampleRate;
            uint phase = 0;
            int idx = start;
            for (int k = 0; k < total; k++)
            {
                float env = body * (k < att ? Smooth((double)k / att) : 1f) * (1f - (float)k / total);
                float o = Look(sine, phase) * env;
                left[idx] += o;
                right[idx] += o;
                phase += (uint)((48 + sweep) * hzToPhase);
                body *= bodyDecay;
                sweep *= sweepDecay;
                if (++idx == length) idx = 0;
            }
        }

        /// <summary>A closed hat: noise band-passed to the 4–8 kHz region, very short.</summary>
        public void Hat(double beat, float gain, double decay, float pan) =>
            NoiseHit(beat, gain, decay, pan, highHz: 4000, lowHz: 8000, toneHz: 0);

        /// <summary>A soft snare: noise around 1–4 kHz over a short low tone.</summary>
        public void Snare(double beat, float gain) =>
            NoiseHit(beat, gain, 0.08, 0.1f, highHz: 900, lowHz: 4000, toneHz: 190);

        private void NoiseHit(double beat, float gain, double decay, float pan, double highHz, double lowHz, double toneHz)
        {
            int start = At(beat);
            int total = (int)(decay * 6 * SampleRate);
            int att = SampleRate / 1000 + 1;
            var (gl, gr) = PanGains(pan);
            float hp = (float)Math.Exp(-2 * Math.PI * highHz / SampleRate);
            float lp = 1f - (float)Math.Exp(-2 * Math.PI * lowHz / SampleRate);
            float d = (float)Math.Exp(-1.0 / (decay * SampleRate));
            float env = gain;
            float prevIn = 0, hpOut = 0, lpOut = 0;
            uint phase = 0, inc = Inc(toneHz);
            float toneEnv = toneHz > 0 ? 0.8f : 0f;
            float toneDecay = (float)Math.Exp(-1.0 / (0.05 * SampleRate));
            int idx = start;
            for (int k = 0; k < total; k++)
            {
                float x = Noise();
                hpOut = hp * (hpOut + x - prevIn);
                prevIn = x;
                lpOut += lp * (hpOut - lpOut);
                float a = k < att ? Smooth((double)k / att) : 1f;
                float tail = 1f - (float)k / total;
                float o = (lpOut + toneEnv * Look(sine, phase)) * env * a * tail;
                left[idx] += o * gl;
                right[idx] += o * gr;
                env *= d;
                toneEnv *= toneDecay;
                phase += inc;
                if (++idx == length) idx = 0;
            }
        }

        /// <summary>Mixes the pluck bus in with a ping-pong echo (taps wrap around the loop).</summary>
        public void Echo(double beats, float first, float second)
        {
            int d = (int)(beats * samplesPerBeat) % length;
            for (int i = 0; i < length; i++)
            {
                int j1 = i - d; if (j1 < 0) j1 += length;
                int j2 = j1 - d; if (j2 < 0) j2 += length;
                left[i] += pluckL[i] + first * pluckR[j1] + second * pluckL[j2];
                right[i] += pluckR[i] + first * pluckL[j1] + second * pluckR[j2];
            }
        }

        /// <summary>Butterworth low-pass over the whole mix. A first silent pass over the loop
        /// settles the filter state to what the end of the loop leaves, so the seam stays smooth.</summary>
        public void LowPass(double cutoffHz)
        {
            double w = 2 * Math.PI * cutoffHz / SampleRate;
            double alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5));
            double cos = Math.Cos(w);
            double a0 = 1 + alpha;
            float b0 = (float)((1 - cos) / 2 / a0), b1 = (float)((1 - cos) / a0), b2 = b0;
            float a1 = (float)(-2 * cos / a0), a2 = (float)((1 - alpha) / a0);
            foreach (float[] ch in new[] { left, right })
            {
                float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
                for (int pass = 0; pass < 2; pass++)
                {
                    for (int i = 0; i < length; i++)
                    {
                        float x = ch[i];
                        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                        x2 = x1; x1 = x; y2 = y1; y1 = y;
                        if (pass == 1) ch[i] = y;
                    }
                }
            }
        }

        /// <summary>Normalises to a -6 dBFS peak and writes a PCM 16-bit stereo WAV.</summary>
        public byte[] ToWav()
        {
            float peak = 1e-9f;
            for (int i = 0; i < length; i++)
                peak = Math.Max(peak, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
            float scale = 0.5f * 32767f / peak;
            int dataBytes = length * 4;
            var wav = new byte[44 + dataBytes];
            var s = wav.AsSpan();
            "RIFF"u8.CopyTo(s);
            BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
            "WAVE"u8.CopyTo(s[8..]);
            "fmt "u8.CopyTo(s[12..]);
            BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
            BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
            BinaryPrimitives.WriteInt16LittleEndian(s[22..], 2);
            BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 4);
            BinaryPrimitives.WriteInt16LittleEndian(s[32..], 4);
            BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
            "data"u8.CopyTo(s[36..]);
            BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
            int o = 44;
            for (int i = 0; i < length; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(s[o..], (short)MathF.Round(left[i] * scale));
                BinaryPrimitives.WriteInt16LittleEndian(s[(o + 2)..], (short)MathF.Round(right[i] * scale));
                o += 4;
            }
            return wav;
        }
    }
}
