namespace Vialora.AssetGen.Audio;

/// <summary>RBJ-cookbook biquad; coefficients may be retuned between samples for sweeps.</summary>
public sealed class Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float freq, float q)
    {
        var f = new Biquad();
        f.SetLowPass(freq, q);
        return f;
    }

    public static Biquad HighPass(float freq, float q)
    {
        var f = new Biquad();
        f.SetHighPass(freq, q);
        return f;
    }

    public static Biquad BandPass(float freq, float q)
    {
        var f = new Biquad();
        f.SetBandPass(freq, q);
        return f;
    }

    public void SetLowPass(float freq, float q)
    {
        var (cos, alpha) = Prewarp(freq, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float freq, float q)
    {
        var (cos, alpha) = Prewarp(freq, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Constant 0 dB peak gain band-pass.</summary>
    public void SetBandPass(float freq, float q)
    {
        var (cos, alpha) = Prewarp(freq, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (float Cos, float Alpha) Prewarp(float freq, float q)
    {
        float w = 2 * MathF.PI * freq / WavWriter.SampleRate;
        return (MathF.Cos(w), MathF.Sin(w) / (2 * q));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
