namespace Vialora.AssetGen.Audio;

/// <summary>Peak and loudness figures, in dBFS (full scale sine peak = 0 dB).</summary>
public static class Level
{
    public static float Db(double linear) => (float)(20 * Math.Log10(Math.Max(linear, 1e-9)));

    public static float Peak(float[] x)
    {
        float p = 0;
        foreach (float v in x)
        {
            p = MathF.Max(p, MathF.Abs(v));
        }
        return p;
    }

    /// <summary>
    /// RMS over the audible part: 50 ms windows within 20 dB of the loudest one,
    /// so a chime's silent tail does not dilute its level.
    /// </summary>
    public static float ActiveRms(float[] x)
    {
        const int win = WavWriter.SampleRate / 20;
        int n = Math.Max(1, x.Length / win);
        var ms = new double[n];
        for (int w = 0; w < n; w++)
        {
            double sum = 0;
            int end = Math.Min(x.Length, (w + 1) * win);
            for (int i = w * win; i < end; i++)
            {
                sum += (double)x[i] * x[i];
            }
            ms[w] = sum / Math.Max(1, end - w * win);
        }
        double max = ms.Max();
        double gate = max * 0.01;
        double total = 0;
        int count = 0;
        foreach (double m in ms)
        {
            if (m >= gate)
            {
                total += m;
                count++;
            }
        }
        return (float)Math.Sqrt(total / Math.Max(1, count));
    }

    /// <summary>Scales to the target active RMS.</summary>
    public static void Normalise(float[] x, float targetDb)
    {
        float gain = MathF.Pow(10, targetDb / 20) / ActiveRms(x);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
    }
}
