namespace Vialora.AssetGen.Audio;

/// <summary>Small Schroeder room (parallel damped combs into series all-passes) for a gentle tail.</summary>
public static class Room
{
    public static float[] Apply(float[] dry, float wet, float feedback, float damping)
    {
        int[] combs = [1116, 1188, 1277, 1356];
        int[] passes = [556, 441];
        var outp = new float[dry.Length];
        foreach (int len in combs)
        {
            var line = new float[len];
            float lp = 0;
            for (int i = 0, k = 0; i < dry.Length; i++, k = (k + 1) % len)
            {
                float y = line[k];
                lp = y * (1 - damping) + lp * damping;
                line[k] = dry[i] + lp * feedback;
                outp[i] += y / combs.Length;
            }
        }
        foreach (int len in passes)
        {
            var line = new float[len];
            for (int i = 0, k = 0; i < dry.Length; i++, k = (k + 1) % len)
            {
                float buf = line[k];
                float x = outp[i];
                float y = buf - 0.5f * x;
                line[k] = x + 0.5f * y;
                outp[i] = y;
            }
        }
        for (int i = 0; i < dry.Length; i++)
        {
            outp[i] = dry[i] + wet * outp[i];
        }
        return outp;
    }
}
