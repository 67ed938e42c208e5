using System.Diagnostics;
using System.Reflection;
using System.Text;
using Microsoft.Data.Sqlite;
using Vialora.Platform.Storage;
using Vialora.Testing;

namespace Vialora.Platform.Tests.Services;

/// <summary>
/// The real game, headless, logging events and delivering them to a local collector, killed at a random moment
/// again and again: a batch may arrive twice (the collector can drop it by its ids), but no event that reached
/// the store is ever lost.
/// </summary>
public sealed class OutboxKillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Rounds = 25;

    [Fact]
    public void Killed_games_lose_no_event_that_reached_the_store()
    {
        using var dir = new TempDir();
        using var collector = new LocalCollector();
        var script = Path.Combine(dir.Path, "retries.txt");
        var lines = new StringBuilder();
        for (var i = 0; i < 4000; i++) lines.Append("tap Retry\nframes 2\n");
        File.WriteAllText(script, lines.ToString());
        var data = Path.Combine(dir.Path, "data");
        var random = new Random(8);
        var mustArrive = new HashSet<string>();

        for (var round = 0; round < Rounds; round++)
        {
            // Now and then the collector is down for a round, so kills also land among retries.
            collector.Status = round % 5 == 3 ? 503 : 200;
            using var game = Start(data, script, collector.Url);
            // Rows seen in the store while the game runs count too: a row deleted before its batch was taken
            // would vanish from the store and never reach the collector.
            var until = TimeProvider.System.GetTimestamp() + (long)(random.Next(250, 900) / 1000.0 * TimeProvider.System.TimestampFrequency);
            while (TimeProvider.System.GetTimestamp() < until)
            {
                Thread.Sleep(30);
                mustArrive.UnionWith(OutboxUids(data));
            }
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            mustArrive.UnionWith(OutboxUids(data));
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
