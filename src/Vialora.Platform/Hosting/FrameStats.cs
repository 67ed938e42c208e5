using System.Runtime.InteropServices;

namespace Vialora.Platform.Hosting;

/// <summary>
/// The last 600 frames as the host measured them: the whole frame (update, draw and present, without the wait
/// for the next frame) and the process CPU time over all threads. Filled by the host, read by the state dump.
/// </summary>
public sealed class FrameStats
{
    public const int Window = 600;
    private readonly double[] _ring = new double[Window];
    private readonly double[] _sorted = new double[Window];
    // Cumulative process CPU at the end of each of the last frames, one more than the window.
    private readonly double[] _cpu = new double[Window + 1];
    private int _count;
    private int _next;
    private int _cpuCount;
    private int _cpuNext;

    /// <summary>Milliseconds from process start to the first presented frame; 0 until then.</summary>
    public double FirstFrameMs { get; set; }

    /// <summary>Frames that were drawn and presented; the others only stepped the engine.</summary>
    public long DrawnFrames { get; set; }

    /// <summary>Frames the host ran, drawn or not.</summary>
    public long Frames { get; private set; }

    /// <summary>One frame's cost in milliseconds, measured by the host.</summary>
    public void Add(double ms)
    {
        _ring[_next] = ms;
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
    }

    /// <summary>The process CPU time (all threads, milliseconds) at the end of a frame.</summary>
    public void AddCpu(double cumulativeMs)
    {
        Frames++;
        _cpu[_cpuNext] = cumulativeMs;
        _cpuNext = (_cpuNext + 1) % _cpu.Length;
        if (_cpuCount < _cpu.Length) _cpuCount++;
    }

    public (double Median, double P99) Summary()
    {
        if (_count == 0) return (0, 0);
        Array.Copy(_ring, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        return (_sorted[_count / 2], _sorted[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)]);
    }

    /// <summary>Process CPU per frame over the last 600 frames (fewer early on); 0 before two frames.</summary>
    public double CpuMsPerFrame()
    {
        if (_cpuCount < 2) return 0;
        var newest = _cpu[(_cpuNext - 1 + _cpu.Length) % _cpu.Length];
        var oldest = _cpu[(_cpuNext - _cpuCount + _cpu.Length) % _cpu.Length];
        return (newest - oldest) / (_cpuCount - 1);
    }

    /// <summary>The process CPU time so far over all threads, in milliseconds; allocates nothing on Linux.</summary>
    public static double ProcessCpuMs() => ProcessCpu.Ms();

    // Environment.CpuUsage allocates a little now and then; the frame loop must not, so Linux's clock is read directly.
    private static readonly CpuClock ProcessCpu = new(OperatingSystem.IsLinux() ? ReadProcessClock : null);

    private static double? ReadProcessClock() => ReadClock(ProcessCpuClock);

    /// <summary>The calling thread's own CPU time so far, in milliseconds (Linux); 0 elsewhere. For start-up traces.</summary>
    public static double ThreadCpuMs() => OperatingSystem.IsLinux() ? ReadClock(ThreadCpuClock) ?? 0 : 0;

    private static double? ReadClock(int clock) =>
        ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : null;

    private const int ProcessCpuClock = 2; // CLOCK_PROCESS_CPUTIME_ID on Linux
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

    // time_t and long are pointer sized on Linux, 32-bit or 64.
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}

/// <summary>
/// Process CPU time from a native clock while it answers; from the runtime's figure for good once it does not (a C
/// library without the entry point, or none by that name), so a missing clock costs one failed call, not one a frame.
/// </summary>
internal sealed class CpuClock(Func<double?>? native)
{
    private Func<double?>? _native = native;

    public double Ms()
    {
        if (_native is { } read)
        {
            try
            {
                if (read() is { } ms) return ms;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _native = null;
        }
        return Environment.CpuUsage.TotalTime.TotalMilliseconds;
    }
}
