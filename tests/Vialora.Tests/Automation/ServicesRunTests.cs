using System.Text;
using System.Text.Json;
using Vialora.Testing;

namespace Vialora.Tests.Automation;

/// <summary>The executable with its real outside services: a remote configuration file, a local collector, telemetry off.</summary>
public class ServicesRunTests
{
    private static JsonElement Dump(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void A_remote_file_reaches_the_values_and_the_mirror_and_stays_for_the_next_run()
    {
        using var tmp = new ScratchDir();
        var remote = tmp.Write("remote.json", """{"display_banner_ads": false, "game_play_level_logevent_name": 5}""");
        var script = tmp.Write("s.txt", "wait 0.5\ndump d.json\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script, "--remote-config", remote);
        Assert.True(r.ExitCode == 0, r.ToString());
        var d = Dump(tmp["d.json"]);
        Assert.False(d.GetProperty("remote").GetProperty("display_banner_ads").GetBoolean());
        Assert.Equal(5, d.GetProperty("remote").GetProperty("game_play_level_logevent_name").GetInt64());
        Assert.Equal("success", d.GetProperty("remoteFetch").GetProperty("status").GetString());
        Assert.Equal(JsonValueKind.String, d.GetProperty("remoteFetch").GetProperty("lastFetch").ValueKind);
        Assert.Equal("false", d.GetProperty("prefs").GetProperty("display_banner_ads").GetString());

        r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script);
        Assert.True(r.ExitCode == 0, r.ToString());
        d = Dump(tmp["d.json"]);
        Assert.False(d.GetProperty("remote").GetProperty("display_banner_ads").GetBoolean());
        Assert.Equal(5, d.GetProperty("remote").GetProperty("game_play_level_logevent_name").GetInt64());
        Assert.Equal("failure", d.GetProperty("remoteFetch").GetProperty("status").GetString());
        Assert.Equal("error", d.GetProperty("remoteFetch").GetProperty("reason").GetString());
        // The first run's events were sent nowhere and wait in the outbox.
        Assert.True(d.GetProperty("outbox").GetProperty("pending").GetInt32() > 0);
    }

    [Fact]
    public void A_fetch_the_dump_calls_a_success_has_its_values_in()
    {
        using var tmp = new ScratchDir();
        var remote = tmp.Write("remote.json", """{"game_play_move_plus": 7}""");
        // A dump every frame from the start, through the fetch and the frames its values take to come in.
        var script = new StringBuilder();
        for (var i = 0; i < 40; i++) script.Append($"frames 1\ndump d{i}.json\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", tmp.Write("s.txt", script.ToString()), "--remote-config", remote);
        Assert.True(r.ExitCode == 0, r.ToString());
        var statuses = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            var d = Dump(tmp[$"d{i}.json"]);
            var status = d.GetProperty("remoteFetch").GetProperty("status").GetString()!;
            statuses.Add(status);
            if (status == "success") Assert.True(7 == d.GetProperty("remote").GetProperty("game_play_move_plus").GetInt64(), $"frame {i}: success before the values");
        }
        Assert.Equal("success", statuses[^1]);
    }

    [Fact]
    public void Level_starts_give_their_events_in_order_and_the_collector_receives_them()
    {
        using var tmp = new ScratchDir();
        Directory.CreateDirectory(tmp["levels"]);
        // One pour wins each of these.
        for (var n = 1; n <= 8; n++) tmp.Write($"levels/lv_{n}.json", """{"ids":[0,1,1,1, 0,0,0,1]}""");
        var script = new StringBuilder("wait 0.5\ntap Retry\n");
        for (var n = 1; n <= 5; n++) script.Append("wait 0.3\ntap tube 0\ntap tube 1\nwait 6\ntap Next\n");
        script.Append("wait 0.3\ndump d.json\nquit\n");
        using var collector = new LocalCollector();
        // No ad fills, so no interstitial covers the board between levels.
        var ads = tmp.Write("ads.json", """{"fill":0}""");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--levels", tmp["levels"],
            "--script", tmp.Write("s.txt", script.ToString()), "--analytics-url", collector.Url, "--ads-config", ads);
        Assert.True(r.ExitCode == 0, r.ToString());

        var starts = Dump(tmp["d.json"]).GetProperty("events").EnumerateArray()
            .Select(e => (Channel: e.GetProperty("channel").GetString()!, Name: e.GetProperty("name").GetString()!, Params: JsonSerializer.Serialize(e.GetProperty("params"))))
            .Where(e => e.Name.StartsWith("game_scene_play_") || e.Name == "play_level" || e.Name.StartsWith("level_"))
            .Select(e => $"{e.Channel} {e.Name} {e.Params}").ToList();
        var want = new List<string>();
        for (var n = 1; n <= 6; n++)
        {
            foreach (var channel in (string[])["analytics", "social"]) want.Add($"{channel} game_scene_play_{n:D3} {{}}");
            foreach (var channel in (string[])["analytics", "social"]) want.Add($"{channel} play_level {{\"level_name\":{n}}}");
            if (n is 2 or 4 or 5) want.Add($"attribution level_{n} {{\"level_value\":\"{n}\"}}");
            // Each of the five wins, in one pour, is scored in its frame.
            if (n <= 5)
                foreach (var channel in (string[])["analytics", "social"])
                    want.Add($"{channel} level_stars {{\"level\":{n},\"stars\":3,\"pours\":1,\"par\":1}}");
        }
        Assert.Equal(want, starts);

        var received = collector.Received.Where(e => e.Channel == "analytics" && e.Name.StartsWith("game_scene_play_")).Select(e => e.Name);
        Assert.Equal(Enumerable.Range(1, 6).Select(n => $"game_scene_play_{n:D3}"), received);
        Assert.Contains(collector.Received, e => e.Name == "play_each_session");
    }

    [Fact]
    public void The_protobuf_setting_sends_protobuf_requests_the_collector_reads()
    {
        using var tmp = new ScratchDir();
        using var collector = new LocalCollector();
        var script = tmp.Write("s.txt", "wait 0.5\ntap Retry\nwait 0.5\nquit\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script,
            "--analytics-url", collector.Url, "--analytics-protocol", "protobuf");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.NotEmpty(collector.Bodies);
        Assert.All(collector.Bodies, b => Assert.Equal(("application/x-protobuf", "gzip"), (b.Type, b.Encoding)));
        Assert.Contains(collector.Received, e => e.Name == "play_each_session");
    }

    [Fact]
    public void No_telemetry_records_and_sends_nothing()
    {
        using var tmp = new ScratchDir();
        using var collector = new LocalCollector();
        var script = tmp.Write("s.txt", "wait 0.5\ntap Retry\ndump d.json\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script, "--analytics-url", collector.Url, "--no-telemetry");
        Assert.True(r.ExitCode == 0, r.ToString());
        var d = Dump(tmp["d.json"]);
        Assert.Empty(d.GetProperty("events").EnumerateArray());
        Assert.Equal(0, d.GetProperty("outbox").GetProperty("pending").GetInt32());
        Assert.Equal(0, collector.Requests);
    }
}
