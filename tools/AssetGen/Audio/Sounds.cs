using Vialora.AssetGen.Imaging;

namespace Vialora.AssetGen.Audio;

/// <summary>Synthesised game sounds, unnormalised; levels are matched afterwards.</summary>
public static class Sounds
{
    private const int Sr = WavWriter.SampleRate;

    /// <summary>
    /// Soft pour: filtered noise whose band wanders slowly (the gurgle) with sparse rising bubble blips.
    /// Rendered past its end and crossfaded into its head so the loop point is seamless.
    /// </summary>
    public static float[] PourLoop(float seconds = 2.5f)
    {
        var rng = new Rng(9001);
        int loop = (int)(seconds * Sr);
        int fade = (int)(0.45f * Sr);
        int warm = Sr / 4;
        int total = warm + loop + fade;
        var sig = new float[total];

        var rushLp = Biquad.LowPass(1400, 0.6f);
        var gurgleBp = Biquad.BandPass(500, 3.5f);
        var gurgleBp2 = Biquad.BandPass(900, 5f);
        float[] mf = [1.1f, 2.3f, 3.7f, 5.9f, 8.3f];
        var mp = new float[mf.Length * 2];
        for (int i = 0; i < mp.Length; i++)
        {
            mp[i] = rng.Range(0, MathF.Tau);
        }

        for (int i = 0; i < total; i++)
        {
            float t = i / (float)Sr;
            float m = 0, a = 0;
            for (int k = 0; k < mf.Length; k++)
            {
                m += MathF.Sin(MathF.Tau * mf[k] * t + mp[k]) / (k + 1);
                a += MathF.Sin(MathF.Tau * mf[k] * 0.71f * t + mp[mf.Length + k]) / (k + 1);
            }
            m /= 2.3f;
            a /= 2.3f;
            if ((i & 31) == 0)
            {
                gurgleBp.SetBandPass(420 + 220 * m, 3.5f);
                gurgleBp2.SetBandPass(860 + 300 * a, 5f);
            }
            float w = rng.Next() * 2 - 1;
            float rush = rushLp.Process(w) * 0.35f * (0.8f + 0.2f * a);
            float g1 = gurgleBp.Process(w) * (0.9f + 0.6f * m);
            float g2 = gurgleBp2.Process(w) * 0.5f * (0.7f + 0.5f * a);
            sig[i] = rush + g1 + g2;
        }

        // Bubbles: short sine chirps rising in pitch, at random moments.
        for (float at = rng.Range(0.05f, 0.2f); at < total / (float)Sr; at += rng.Range(0.06f, 0.22f))
        {
            int start = (int)(at * Sr);
            float dur = rng.Range(0.025f, 0.06f);
            float f0 = rng.Range(520, 1100), rise = rng.Range(1.5f, 2.3f);
            float amp = rng.Range(0.08f, 0.22f);
            int len = (int)(dur * Sr);
            double phase = 0;
            for (int j = 0; j < len && start + j < total; j++)
            {
                float u = j / (float)len;
                float f = f0 * MathF.Pow(rise, u);
                phase += MathF.Tau * f / Sr;
                float env = MathF.Min(1, j / (0.003f * Sr)) * MathF.Exp(-4.5f * u) * (1 - u);
                sig[start + j] += amp * env * (float)Math.Sin(phase);
            }
        }

        var hp = Biquad.HighPass(90, 0.7f);
        var lp = Biquad.LowPass(3000, 0.7f);
        for (int i = 0; i < total; i++)
        {
            sig[i] = lp.Process(hp.Process(sig[i]));
        }

        // Drop the filter warm-up, then fold the tail over the head with an equal-power fade.
        var outp = new float[loop];
        for (int i = 0; i < loop; i++)
        {
            float head = sig[warm + i];
            if (i < fade)
            {
                float u = i / (float)fade * MathF.PI / 2;
                head = head * MathF.Sin(u) + sig[warm + loop + i] * MathF.Cos(u);
            }
            outp[i] = head;
        }
        return outp;
    }

    /// <summary>Bright glassy chime: an E major triad around 1.3–2 kHz, staggered, with beating pairs for shimmer.</summary>
    public static float[] Filled()
    {
        int n = (int)(0.72f * Sr);
        var x = new float[n];
        (float F, float Amp, float Delay)[] notes =
        [
            (1318.51f, 1.0f, 0.000f), (1661.22f, 0.8f, 0.030f), (1975.53f, 0.7f, 0.060f), (2637.02f, 0.35f, 0.090f),
        ];
        foreach (var (f, amp, delay) in notes)
        {
            AddBell(x, f, amp, delay, tau: 0.2f, shimmer: 2.2f);
        }
        return Finish(Room.Apply(x, 0.25f, 0.72f, 0.35f), 0.06f);
    }

    /// <summary>Rising C major arpeggio into a held, decaying chord.</summary>
    public static float[] Win()
    {
        int n = (int)(1.85f * Sr);
        var x = new float[n];
        float[] arp = [523.25f, 659.26f, 783.99f, 1046.50f];
        for (int i = 0; i < arp.Length; i++)
        {
            AddPluck(x, arp[i], 0.8f, i * 0.115f, 0.28f);
        }
        float chordAt = 0.50f;
        float[] chord = [523.25f, 659.26f, 783.99f, 1046.50f, 1318.51f];
        float[] weight = [0.55f, 0.5f, 0.5f, 0.6f, 0.3f];
        for (int i = 0; i < chord.Length; i++)
        {
            AddPluck(x, chord[i], weight[i], chordAt + i * 0.012f, 0.55f);
        }
        AddBell(x, 2093.0f, 0.18f, chordAt, 0.35f, 3f);
        return Finish(Room.Apply(x, 0.3f, 0.78f, 0.4f), 0.2f);
    }

    /// <summary>Sine partial pair (slightly detuned) plus a short inharmonic strike partial.</summary>
    private static void AddBell(float[] x, float f, float amp, float delay, float tau, float shimmer)
    {
        int start = (int)(delay * Sr);
        for (int i = start; i < x.Length; i++)
        {
            float t = (i - start) / (float)Sr;
            float env = Attack(t) * MathF.Exp(-t / tau);
            float tone = 0.5f * (MathF.Sin(MathF.Tau * (f - shimmer) * t) + MathF.Sin(MathF.Tau * (f + shimmer) * t));
            float strike = 0.18f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t / (tau * 0.2f));
            x[i] += amp * env * (tone + strike);
        }
    }

    /// <summary>Soft plucked bell: harmonics decay faster than the fundamental.</summary>
    private static void AddPluck(float[] x, float f, float amp, float delay, float tau)
    {
        int start = (int)(delay * Sr);
        for (int i = start; i < x.Length; i++)
        {
            float t = (i - start) / (float)Sr;
            float a = Attack(t);
            float w = MathF.Tau * f * t;
            float v = MathF.Exp(-t / tau) * MathF.Sin(w)
                + 0.35f * MathF.Exp(-t / (tau * 0.5f)) * MathF.Sin(2 * w)
                + 0.12f * MathF.Exp(-t / (tau * 0.3f)) * MathF.Sin(3 * w)
                + 0.05f * MathF.Exp(-t / (tau * 0.15f)) * MathF.Sin(4.2f * w);
            x[i] += amp * a * v;
        }
    }

    private static float Attack(float t) => t >= 0.003f ? 1 : MathF.Sin(t / 0.003f * MathF.PI / 2);

    /// <summary>Short fade to silence so the file never ends on a click.</summary>
    private static float[] Finish(float[] x, float fadeSeconds)
    {
        int fade = (int)(fadeSeconds * Sr);
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            x[x.Length - 1 - i] *= g * g;
        }
        return x;
    }
}
