using Vialora.Platform.Hosting;

namespace Vialora.Tests.Automation;

/// <summary>The frame statistics' CPU figure where the C library's clock cannot be had.</summary>
public class CpuClockTests
{
    public static TheoryData<string, Func<double?>> Missing => new()
    {
        { "no such library", () => throw new DllNotFoundException("libc") },
        { "no such entry point", () => throw new EntryPointNotFoundException("clock_gettime") },
        { "the clock refuses", () => null },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_clock_that_cannot_answer_is_asked_once_and_the_runtimes_figure_used(string name, Func<double?> native)
    {
        var asked = 0;
        var clock = new CpuClock(() =>
        {
            asked++;
            return native();
        });
        for (var i = 0; i < 3; i++)
        {
            var before = Environment.CpuUsage.TotalTime.TotalMilliseconds;
            var ms = clock.Ms();
            Assert.InRange(ms, before, Environment.CpuUsage.TotalTime.TotalMilliseconds);
        }
        Assert.True(asked == 1, $"{name}: asked {asked} times");
    }

    [Fact]
    public void The_process_clock_counts_this_process()
    {
        var a = FrameStats.ProcessCpuMs();
        var spin = 0.0;
        for (var i = 0; i < 20_000_000; i++) spin += Math.Sqrt(i);
        Assert.True(spin > 0);
        // Wherever it comes from, it is this process's CPU in milliseconds: about what the runtime counts.
        var runtime = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        var b = FrameStats.ProcessCpuMs();
        Assert.True(b > a, $"{a} then {b}");
        Assert.InRange(b, runtime * 0.5, runtime * 2 + 50);
    }
}
