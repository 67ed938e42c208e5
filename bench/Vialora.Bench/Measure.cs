using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Vialora.Bench;

/// <summary>Shared bits of the plain timing runs: the machine line, per-sample recording and the summary.</summary>
internal static class Measure
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void Header(string title)
    {
        Console.WriteLine($"== {title}");
        Console.WriteLine($"   load average: {LoadAverage()}  cores: {Environment.ProcessorCount}  runtime: {Environment.Version}  " +
#if DEBUG
                          "config: DEBUG (figures are not valid)  " +
#else
                          "config: Release  " +
#endif
                          $"gc: {(GCSettings.IsServerGC ? "server" : "workstation")}");
    }

    public static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "n/a"; }
    }

    /// <summary>Milliseconds between two <see cref="Stopwatch.GetTimestamp"/> readings.</summary>
    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public static string F(double v, int digits = 4) => v.ToString("F" + digits, Inv);
}

/// <summary>
/// The clock and this thread's allocated bytes, read before the work it measures (bytes first, so the clock
/// brackets the work alone); a struct, so measuring allocates nothing.
/// </summary>
internal readonly struct Probe
{
    private readonly long _bytes;
    private readonly long _t0;

    private Probe(long bytes, long t0)
    {
        _bytes = bytes;
        _t0 = t0;
    }

    public static Probe Start() => new(GC.GetAllocatedBytesForCurrentThread(), Stopwatch.GetTimestamp());

    /// <summary>Milliseconds and bytes since <see cref="Start"/>; the clock is read first.</summary>
    public (double Ms, long Bytes) Stop()
    {
        var t1 = Stopwatch.GetTimestamp();
        return (Measure.Ms(_t0, t1), GC.GetAllocatedBytesForCurrentThread() - _bytes);
    }

    public void AddTo(Samples into)
    {
        var (ms, bytes) = Stop();
        into.Add(ms, bytes);
    }
}

/// <summary>
/// Time and bytes of repeated samples (frames or calls), kept in arrays made up front so recording allocates nothing.
/// </summary>
internal sealed class Samples(int capacity)
{
    private readonly double[] _ms = new double[capacity];
    private readonly long[] _bytes = new long[capacity];

    public int Count { get; private set; }
    public bool Full => Count == _ms.Length;

    public void Add(double ms, long bytes)
    {
        if (Full) return;
        _ms[Count] = ms;
        _bytes[Count] = bytes;
        Count++;
    }

    public double MeanMs => Count == 0 ? 0 : _ms.AsSpan(0, Count).ToArray().Average();
    public double MeanBytes => Count == 0 ? 0 : _bytes.AsSpan(0, Count).ToArray().Average();

    public double MedianMs
    {
        get
        {
            if (Count == 0) return 0;
            var ms = _ms.AsSpan(0, Count).ToArray();
            Array.Sort(ms);
            return ms[Count / 2];
        }
    }

    /// <summary>One line per figure; <paramref name="unit"/> names a sample ("frame", "call").</summary>
    public void Print(string unit)
    {
        if (Count == 0)
        {
            Console.WriteLine("   no samples");
            return;
        }
        var ms = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(ms);
        var bytes = _bytes.AsSpan(0, Count).ToArray();
        var total = bytes.Sum();
        var nonZero = bytes.Count(b => b > 0);
        Console.WriteLine($"   samples: {Count} {unit}s");
        Console.WriteLine($"   time  ms/{unit}: mean {Measure.F(ms.Average())}  median {Measure.F(ms[Count / 2])}  " +
                          $"p99 {Measure.F(ms[Math.Min(Count - 1, (int)Math.Ceiling(Count * 0.99) - 1)])}  max {Measure.F(ms[^1])}");
        Console.WriteLine($"   alloc bytes/{unit}: mean {Measure.F((double)total / Count, 1)}  max {bytes.Max()}  " +
                          $"{unit}s with any allocation: {nonZero}  total {total}");
    }
}
