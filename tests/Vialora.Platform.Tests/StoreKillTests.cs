using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Tests;

/// <summary>A process killed at a moment picked by its count of commits leaves the store with whole frames only, none of them lost once reported.</summary>
public sealed class StoreKillTests
{
    private const int Runs = 25;

    [Fact]
    public void KilledWriterLeavesTheLastWholeFrame()
    {
        using var dir = new TempDir();
        var random = new Random(1234);
        int previous = 0;
        for (int run = 1; run <= Runs; run++)
        {
            (int seenBeforeKill, int printed, string stderr) = RunAndKill(dir.Path, random.Next(1, 61));

            var errors = new List<string>();
            int frame;
            using (var store = SqliteStore.Open(dir.Path, errors.Add))
            {
                frame = store.GetInt("k0");
                Assert.Equal(Frame(frame), store.All());
            }
            Assert.Empty(errors);
            Assert.Equal("", stderr);
            // The kill may land between a commit and its line, never later.
            Assert.True(frame >= seenBeforeKill && (frame == printed || frame == printed + 1),
                $"run {run}: store holds frame {frame}; lines read before the kill reached {seenBeforeKill}, all lines {printed}");
            Assert.True(frame > previous, $"run {run}: frame {frame} after {previous}");
            previous = frame;
        }
    }

    /// <summary>The values StoreStress writes in frame <paramref name="n"/>.</summary>
    private static List<KeyValuePair<string, object>> Frame(int n)
    {
        var store = new MemoryStore();
        for (int i = 0; i < 10; i++)
        {
            store.SetInt($"k{i}", n);
            store.SetString($"s{i}", $"frame {n}");
        }
        store.SetString("big", $"frame {n} " + new string('#', 2048 + n % 32 * 64));
        return [.. store.All()];
    }

    private static (int SeenBeforeKill, int Printed, string Stderr) RunAndKill(string dataDir, int commits)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(StressAssembly());
        start.ArgumentList.Add(dataDir);
        using Process process = Process.Start(start)!;
        Task<string> stderr = process.StandardError.ReadToEndAsync();

        int last = 0;
        var firstLine = new TaskCompletionSource();
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                Volatile.Write(ref last, int.Parse(line["committed ".Length..], CultureInfo.InvariantCulture));
                firstLine.TrySetResult();
            }
            firstLine.TrySetResult(); // ended without a line: the asserts below say why
        });

        int seen;
        try
        {
            Assert.True(firstLine.Task.Wait(TimeSpan.FromSeconds(30)), "StoreStress printed nothing");
            // Reading stderr waits for the process to end, so only ask once it has.
            if (process.HasExited) Assert.Fail($"StoreStress stopped by itself: {stderr.Result}");
            // Killed once that many more commits were reported: the kill lands wherever the writer is by then,
            // inside a commit or between two.
            var from = Volatile.Read(ref last);
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref last) >= from + commits || process.HasExited, TimeSpan.FromSeconds(30)),
                "StoreStress stopped committing");
        }
        finally
        {
            seen = Volatile.Read(ref last);
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            reader.Wait();
        }
        return (seen, last, stderr.Result);
    }

    private static string StressAssembly() =>
        typeof(StoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreStressPath").Value!;

    // The host running these tests runs StoreStress too, so both use the same runtime.
    private static string DotnetHost()
    {
        string? current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }
        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return fromSdk is not null && File.Exists(fromSdk) ? fromSdk : "dotnet";
    }
}
