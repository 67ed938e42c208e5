namespace Vialora.Platform.Hosting;

/// <summary>CPU time of the last 600 frames (update and draw), filled by the host.</summary>
public sealed class FrameStats
{
    private readonly double[] _ring = new double[600];
    private readonly double[] _sorted = new double[600];
    private int _count;
    private int _next;

    /// <summary>Milliseconds from process start to the first presented frame; 0 until then.</summary>
    public double FirstFrameMs { get; set; }

    public void Add(double ms)
    {
        _ring[_next] = ms;
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
    }

    public (double Median, double P99) Summary()
    {
        if (_count == 0) return (0, 0);
        Array.Copy(_ring, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return (_sorted[_count / 2], _sorted[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)]);
    }
}
