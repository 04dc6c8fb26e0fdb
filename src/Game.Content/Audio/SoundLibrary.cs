using Hearth;

namespace Vorn.Content;

/// <summary>Keys of the game's sound clips (load with "Audios/" + key).</summary>
public static class SoundKeys
{
    public const string Prefix = "Audios/";
    public const string Button = "btn_1";
    public const string Tap = "tap_1";
    public const string Hit = "hit_1";
    public const string Kill = "kill_1";
    public const string Unlock = "unlock_1";
    public const string LevelUp = "levelup_1";
    public const string Coin = "coin_1";
    public const string Reward = "reward_1";
    public const string HomeMusic = "bgm_home";

    public static readonly IReadOnlyList<string> All = new[] { Button, Tap, Hit, Kill, Unlock, LevelUp, Coin, Reward, HomeMusic };

    public static string Path(string key) => Prefix + key;
}

/// <summary>Synthesised sound effects and the home music loop, 16-bit mono PCM, made on first use.</summary>
public static class SoundLibrary
{
    public const int Rate = 44100;

    public static void Register(ResourceRegistry resources)
    {
        foreach (var key in SoundKeys.All)
        {
            string k = key;
            resources.RegisterSound(SoundKeys.Path(k), () => new SoundClip(SoundKeys.Path(k), Make(k), Rate));
        }
    }

    internal static short[] Make(string key) => key switch
    {
        SoundKeys.Button => Render(0.09f, b => b.Tone(0, 0.08f, 880, 660, 0.5f, Wave.Sine)),
        SoundKeys.Tap => Render(0.12f, b => { b.Tone(0, 0.1f, 1320, 990, 0.35f, Wave.Triangle); b.Noise(0, 0.03f, 0.15f, 1); }),
        SoundKeys.Hit => Render(0.18f, b => { b.Noise(0, 0.09f, 0.45f, 2); b.Tone(0, 0.16f, 180, 70, 0.6f, Wave.Sine); }),
        SoundKeys.Kill => Render(0.6f, b => { b.Tone(0, 0.5f, 320, 60, 0.5f, Wave.Square); b.Noise(0.02f, 0.45f, 0.35f, 3); b.Tone(0, 0.35f, 90, 40, 0.6f, Wave.Sine); }),
        SoundKeys.Unlock => Render(0.55f, b => Arp(b, new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.08f, 0.25f, 0.32f, Wave.Triangle)),
        SoundKeys.LevelUp => Render(0.7f, b => { Arp(b, new[] { 392f, 523.25f, 659.25f, 783.99f, 1046.5f }, 0.07f, 0.3f, 0.28f, Wave.Square); b.Tone(0.3f, 0.35f, 2093, 2093, 0.1f, Wave.Sine); }),
        SoundKeys.Coin => Render(0.35f, b => { b.Tone(0, 0.08f, 987.77f, 987.77f, 0.35f, Wave.Square); b.Tone(0.07f, 0.26f, 1318.5f, 1318.5f, 0.35f, Wave.Square); }),
        SoundKeys.Reward => Render(1.0f, b =>
        {
            Arp(b, new[] { 523.25f, 659.25f, 783.99f }, 0.1f, 0.6f, 0.22f, Wave.Triangle);
            b.Tone(0.3f, 0.65f, 1046.5f, 1046.5f, 0.22f, Wave.Triangle);
            b.Tone(0.3f, 0.65f, 1318.5f, 1318.5f, 0.15f, Wave.Sine);
        }),
        SoundKeys.HomeMusic => HomeLoop(),
        _ => throw new ArgumentException($"no sound for key '{key}'", nameof(key)),
    };

    internal enum Wave { Sine, Triangle, Square }

    /// <summary>Mixes voices into a float buffer; every voice has its own short attack and release so nothing clicks.</summary>
    internal sealed class Buf
    {
        public Buf(int n, bool wrap = false) { S = new float[n]; Wrap = wrap; }

        public float[] S { get; }
        public bool Wrap { get; }

        public void Tone(float start, float dur, float f0, float f1, float amp, Wave w)
        {
            int s0 = (int)(start * Rate), n = (int)(dur * Rate);
            if (f1 == f0)
            {
                Held(s0, n, f0, amp, w);
                return;
            }
            // A sweep: the frequency glides from f0 to f1 over the note.
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                float u = i / (float)n;
                double f = f0 * Math.Pow(f1 / f0, u);
                phase += f / Rate;
                float p = (float)(phase - Math.Floor(phase));
                float v = w switch
                {
                    Wave.Sine => MathF.Sin(p * MathF.Tau),
                    Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                    _ => (p < 0.5f ? 1 : -1) * 0.6f,
                };
                Add(s0 + i, v * amp * Env(i, n));
            }
        }

        /// <summary>
        /// A held note (all of the music loop, made while the window opens): a sine comes from a rotation per sample
        /// instead of a sine call, the phase wraps by a subtraction instead of a floor, and the write position steps
        /// instead of a division per sample. Half the time of the sweep's loop, whose samples it matches but for
        /// rounding (at most one step of the 16-bit output).
        /// </summary>
        private void Held(int s0, int n, float f, float amp, Wave w)
        {
            double inc = f / (double)Rate;
            double cs = Math.Cos(2 * Math.PI * inc), sn = Math.Sin(2 * Math.PI * inc);
            // The first sample is one step in, as the phase is advanced before it is read.
            double c = cs, s = sn, phase = 0;
            var buf = S;
            int len = buf.Length;
            int at = s0;
            if (Wrap && len > 0) at %= len;
            for (int i = 0; i < n; i++, at++)
            {
                phase += inc;
                if (phase >= 1) phase -= 1;
                float p = (float)phase;
                float v = w switch
                {
                    Wave.Sine => (float)s,
                    Wave.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                    _ => (p < 0.5f ? 1 : -1) * 0.6f,
                };
                if (at >= len)
                {
                    if (!Wrap) break;
                    at = 0;
                }
                if (at >= 0) buf[at] += v * amp * Env(i, n);
                double nc = c * cs - s * sn;
                s = s * cs + c * sn;
                c = nc;
            }
        }

        public void Noise(float start, float dur, float amp, int seed)
        {
            int s0 = (int)(start * Rate), n = (int)(dur * Rate);
            uint x = 2463534242u + (uint)seed * 977u;
            float lp = 0;
            for (int i = 0; i < n; i++)
            {
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                float r = (x / (float)uint.MaxValue) * 2 - 1;
                lp += (r - lp) * 0.35f;
                Add(s0 + i, lp * amp * Env(i, n) * (1 - i / (float)n));
            }
        }

        private void Add(int i, float v)
        {
            if (Wrap) i %= S.Length;
            if ((uint)i < (uint)S.Length) S[i] += v;
        }

        /// <summary>5 ms linear attack, exponential-ish decay, 10 ms release to exactly zero.</summary>
        private static float Env(int i, int n)
        {
            int a = Math.Min(n / 4, Rate / 200), r = Math.Min(n / 3, Rate / 100);
            float e = i < a ? i / (float)a : 1f;
            if (i > n - r) e *= (n - i) / (float)r;
            return e * (1 - 0.5f * i / n);
        }
    }

    private static void Arp(Buf b, float[] notes, float step, float hold, float amp, Wave w)
    {
        for (int i = 0; i < notes.Length; i++) b.Tone(i * step, hold, notes[i], notes[i], amp, w);
    }

    private static short[] Render(float seconds, Action<Buf> build)
    {
        var b = new Buf((int)(seconds * Rate) + Rate / 50);
        build(b);
        return ToPcm(b.S, 0.9f);
    }

    /// <summary>
    /// A calm 12-second loop: a soft pad on a four-chord cycle with a slow arpeggio above it. Notes that run past the
    /// end wrap to the start, so the loop joins without a seam.
    /// </summary>
    private static short[] HomeLoop()
    {
        const float beat = 0.5f;
        int n = (int)(24 * beat * Rate);
        var b = new Buf(n, wrap: true);
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392.00f }, // C
            new[] { 220.00f, 261.63f, 329.63f }, // Am
            new[] { 174.61f, 220.00f, 261.63f }, // F
            new[] { 196.00f, 246.94f, 293.66f }, // G
        };
        for (int ch = 0; ch < 4; ch++)
        {
            float start = ch * 6 * beat;
            foreach (float f in chords[ch]) b.Tone(start, 6.6f * beat, f, f, 0.09f, Wave.Sine);
            b.Tone(start, 6 * beat, chords[ch][0] / 2, chords[ch][0] / 2, 0.12f, Wave.Triangle);
            for (int k = 0; k < 6; k++)
            {
                float f = chords[ch][k % 3] * (k >= 3 ? 4 : 2);
                b.Tone(start + k * beat, beat * 1.8f, f, f, 0.05f, Wave.Triangle);
            }
        }
        return ToPcm(b.S, 0.8f);
    }

    private static short[] ToPcm(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        float k = peak / max;
        var o = new short[s.Length];
        for (int i = 0; i < s.Length; i++) o[i] = (short)Math.Clamp(MathF.Round(s[i] * k * 32767f), -32767, 32767);
        return o;
    }
}
