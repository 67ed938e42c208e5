using System.Diagnostics;
using System.Reflection;
using System.Text;
using Microsoft.Data.Sqlite;
using Vialora.Platform.Storage;
using Vialora.Testing;

namespace Vialora.Platform.Tests.Services;

/// <summary>
/// The real game, headless, logging events and delivering them to a local collector, killed again and again at
/// the points of a delivery: at a scripted frame, while a batch is in flight, just after its answer, and among
/// retries while the collector is down. A batch may arrive twice (the collector can drop it by its ids), but no
/// event that reached the store is ever lost.
/// </summary>
public sealed class OutboxKillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Rounds = 25;

    /// <summary>
    /// Where a round's kill lands: <paramref name="Frame"/> set, the script kills the game at that frame; else the
    /// test kills it once the collector has written <paramref name="Answers"/> answers with <paramref name="Status"/>,
    /// and with <paramref name="HoldNext"/> once the request after those has come in and is held unanswered.
    /// </summary>
    private sealed record KillPoint(int Status, int Answers, bool HoldNext, int? Frame = null);

    private static readonly KillPoint[] Points =
    [
        new(200, 0, false, Frame: 3),
        new(200, 0, true),
        new(200, 1, false),
        new(200, 1, true),
        new(200, 0, false, Frame: 400),
        new(503, 1, false),
        new(503, 1, true),
        new(200, 2, false),
        new(503, 2, false),
        new(200, 0, false, Frame: 40),
    ];

    [Fact]
    public void Killed_games_lose_no_event_that_reached_the_store()
    {
        using var dir = new TempDir();
        using var collector = new LocalCollector();
        var script = Path.Combine(dir.Path, "retries.txt");
        // Long enough for any kill point to be reached before the script ends.
        File.WriteAllText(script, Retries(4000) + "wait 100000\n");
        var data = Path.Combine(dir.Path, "data");
        var mustArrive = new HashSet<string>();
        void Look()
        {
            var seen = OutboxUids(data);
            lock (mustArrive) mustArrive.UnionWith(seen);
        }

        for (var round = 0; round < Rounds; round++)
        {
            var point = Points[round % Points.Length];
            collector.Status = point.Status;
            var answeredBefore = collector.Answered;
            var requests = 0;
            using var held = new SemaphoreSlim(0);
            using var release = new CancellationTokenSource();
            // Rows seen in the store while a batch is on its way count too: a row deleted before its batch was
            // taken would vanish from the store and never reach the collector.
            collector.OnRequest = async () =>
            {
                Look();
                if (point.HoldNext && Interlocked.Increment(ref requests) == point.Answers + 1)
                {
                    held.Release();
                    await Task.Delay(Timeout.Infinite, release.Token);
                }
            };
            var own = point.Frame is not null ? Path.Combine(dir.Path, $"kill{round}.txt") : script;
            if (point.Frame is { } f) File.WriteAllText(own, Retries(f / 2) + $"frames {f % 2}\nkill\n");
            using var game = Start(data, own, collector.Url);
            if (point.Frame is null)
            {
                var reached = SpinWait.SpinUntil(() => collector.Answered - answeredBefore >= point.Answers, TimeSpan.FromSeconds(60))
                    && (!point.HoldNext || held.Wait(TimeSpan.FromSeconds(60)));
                Assert.True(reached, $"round {round}: the collector never got to {point}");
                Look();
                game.Kill(entireProcessTree: true);
            }
            Assert.True(game.WaitForExit(60_000), $"round {round}: the game did not end");
            release.Cancel();
            collector.OnRequest = null;
            Look();
        }
        collector.Status = 200;
        var quit = Path.Combine(dir.Path, "quit.txt");
        File.WriteAllText(quit, "frames 2\nquit\n");
        for (var run = 0; run < 20 && OutboxUids(data).Count > 0; run++)
        {
            using var game = Start(data, quit, collector.Url);
            Assert.True(game.WaitForExit(60_000), "the game did not quit");
        }

        Assert.Empty(OutboxUids(data));
        var received = collector.Received.Select(r => r.Uid).ToHashSet();
        output.WriteLine($"{mustArrive.Count} events seen in the store, {received.Count} received, {collector.Received.Count - received.Count} repeats");
        Assert.NotEmpty(mustArrive);
        Assert.Empty(mustArrive.Except(received));
    }

    private static string Retries(int count) => new StringBuilder().Insert(0, "tap Retry\nframes 2\n", count).ToString();

    private static Process Start(string data, string script, string collector)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameAssembly());
        foreach (var a in (string[])["--headless", "--data-dir", data, "--script", script, "--analytics-url", collector]) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        return Process.Start(psi)!;
    }

    /// <summary>What a killed game left in its outbox: committed, so it must reach the collector some day.</summary>
    private static List<string> OutboxUids(string data)
    {
        var file = Path.Combine(data, SqliteStore.FileName);
        var uids = new List<string>();
        if (!File.Exists(file)) return uids;
        try
        {
            using var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False;Default Timeout=5");
            connection.Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT uid FROM outbox";
            using var reader = select.ExecuteReader();
            while (reader.Read()) uids.Add(reader.GetString(0));
        }
        catch (SqliteException e) when (e.Message.Contains("no such table") || e.SqliteErrorCode is 5 or 6)
        {
            // Not made yet, or busy this instant: the next look sees it.
        }
        return uids;
    }

    private static string GameAssembly() =>
        typeof(OutboxKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "VialoraPath").Value!;

    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return fromSdk is not null && File.Exists(fromSdk) ? fromSdk : "dotnet";
    }
}
