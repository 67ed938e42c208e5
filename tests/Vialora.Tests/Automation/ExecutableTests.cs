using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Vialora.Automation;
using Vialora.Platform.Storage;

namespace Vialora.Tests.Automation;

public class ExecutableTests
{
    // {missing} is a path that does not exist, {bad} a script whose second line is wrong.
    public static TheoryData<string, string> BadArguments => new()
    {
        { "--bogus", "unknown option '--bogus'" },
        { "--headless --seed q", "--seed q: not a whole number" },
        { "--headless --seed", "option --seed needs a value" },
        { "--headless --pref CurrentLevel=abc", "--pref CurrentLevel=abc: 'abc' is not a whole number" },
        { "--headless --pref-str novalue", "--pref-str novalue: expected KEY=TEXT" },
        { "--headless --levels {missing}", "--levels" },
        { "--headless --script {missing}", "--script" },
        { "--headless --pref CurrentLevel=9 --script {bad}", "script line 2: unknown command 'jump'" },
        // A runtime trace and exit 134 for a lone surrogate; "Out of memory." for an endless device; a read that
        // waited for the kernel's next message for a file that states 0 bytes.
        { "--headless --ads-config {surrogate}", "--ads-config" },
        { "--headless --script /dev/zero", "--script /dev/zero" },
        { "--headless --script {huge}", "--script" },
        { "--headless --ads-config /proc/kmsg", "--ads-config /proc/kmsg" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_exit_2_with_one_line_and_create_nothing(string args, string problem)
    {
        using var tmp = new ScratchDir();
        var data = tmp["data"];
        var r = VialoraProcess.Run(tmp.Path, Args(tmp, args, data));

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(problem, Assert.Single(r.StderrLines));
        Assert.Equal("", r.Stdout);
        Assert.False(Directory.Exists(data), "the data folder was created");
    }

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_leave_an_existing_store_untouched(string args, string problem)
    {
        using var tmp = new ScratchDir();
        var data = tmp["data"];
        using (var store = SqliteStore.Open(data, e => throw new InvalidOperationException(e)))
        {
            store.SetInt("CurrentLevel", 4);
            store.Commit();
        }
        var before = Fingerprint(data);

        var r = VialoraProcess.Run(tmp.Path, Args(tmp, args, data));

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(problem, r.Stderr);
        Assert.Equal(before, Fingerprint(data));
    }

    [Fact]
    public void Help_prints_usage_and_exits_0()
    {
        using var tmp = new ScratchDir();
        var r = VialoraProcess.Run(tmp.Path, "--help", "--data-dir", tmp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("--remote-config", r.Stdout);
        Assert.Contains("--version", r.Stdout);
        Assert.Contains("--install-desktop", r.Stdout);
        Assert.Contains("--uninstall-desktop", r.Stdout);
        Assert.Equal("", r.Stderr);
        Assert.False(Directory.Exists(tmp["data"]));
    }

    [Fact]
    public void Version_prints_the_build_version_and_exits_0_touching_nothing()
    {
        using var tmp = new ScratchDir();
        var r = VialoraProcess.Run(tmp.Path, "--version", "--data-dir", tmp["data"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Matches(@"^Vialora [0-9]+\.[0-9]+\.[0-9]+\S*\n$", r.Stdout);
        Assert.Equal($"Vialora {Vialora.Platform.BuildVersion.Text}\n", r.Stdout);
        Assert.Equal("", r.Stderr);
        Assert.False(Directory.Exists(tmp["data"]));
    }

    [Fact]
    public void Waits_and_frames_advance_the_clock_and_the_dump_holds_the_run()
    {
        using var tmp = new ScratchDir();
        var script = tmp.Write("s.txt", "# half by time, half by frames\nwait 0.5\nframes 30\ndump out/state.json\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script,
            "--pref", "Sound=0", "--pref-str", "Player=two words");

        Assert.True(r.ExitCode == 0, r.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(tmp["out/state.json"]));
        var root = dump.RootElement;
        Assert.Equal("play", root.GetProperty("scene").GetString());
        Assert.Equal(60, root.GetProperty("frame").GetInt32());
        Assert.Equal(1.0, root.GetProperty("time").GetDouble(), 1e-4);
        Assert.Equal(1.0, root.GetProperty("realtime").GetDouble(), 1e-4);
        Assert.Equal(0, root.GetProperty("prefs").GetProperty("Sound").GetInt32());
        Assert.Equal("two words", root.GetProperty("prefs").GetProperty("Player").GetString());
        var perf = root.GetProperty("perf");
        Assert.True(perf.GetProperty("firstFrameMs").GetDouble() > 0);
        Assert.True(perf.GetProperty("allocatedBytes").GetInt64() > 0);
        Assert.True(perf.GetProperty("frameMs").GetProperty("p99").GetDouble() >= perf.GetProperty("frameMs").GetProperty("median").GetDouble());
        Assert.Equal(JsonValueKind.Number, perf.GetProperty("gc").GetProperty("gen2").ValueKind);
        Assert.All(root.GetProperty("log").EnumerateArray(), e => Assert.Contains(e.GetProperty("type").GetString(), new[] { "Log", "Warning", "Error", "Assert", "Exception" }));
        Assert.Equal(JsonValueKind.Array, root.GetProperty("vibrations").ValueKind);
        Assert.Contains(root.GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "Undo");
        Assert.Equal(JsonValueKind.Array, root.GetProperty("play.tubes").ValueKind);
        Assert.Equal(-1, root.GetProperty("play.selected").GetInt32());
        Assert.Equal("LEVEL 1", root.GetProperty("play.title").GetString());

        // The store holds the settings given on the command line after the run too.
        using var store = SqliteStore.Open(tmp["data"], e => throw new InvalidOperationException(e));
        Assert.Equal("two words", store.GetString("Player"));
        Assert.True(File.Exists(tmp["data/vialora.log"]));
    }

    [Theory]
    [InlineData(0, "wait 1\n")]
    [InlineData(1, "wait 1\n")]
    // Before the board is laid out the tap waits for it, as a player waits for the tubes to show.
    [InlineData(0, "")]
    public void Tap_tube_selects_that_tube(int index, string before)
    {
        using var tmp = new ScratchDir();
        var script = tmp.Write("s.txt", $"{before}tap tube {index}\ndump state.json\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script);

        Assert.True(r.ExitCode == 0, r.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(tmp["state.json"]));
        Assert.Equal(index, dump.RootElement.GetProperty("play.selected").GetInt32());
    }

    [Theory]
    [InlineData("tap NoSuchButton", "no active button named 'NoSuchButton'")]
    [InlineData("tap tube 99", "no tube 99")]
    public void A_tap_without_target_exits_3_and_stops_the_script(string tap, string problem)
    {
        using var tmp = new ScratchDir();
        var script = tmp.Write("s.txt", $"wait 0.5\ndump before.json\n{tap}\ndump after.json\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script);

        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.StartsWith($"script line 3: {problem}", Assert.Single(r.StderrLines));
        Assert.True(File.Exists(tmp["before.json"]));
        Assert.False(File.Exists(tmp["after.json"]), "a command after the failed tap ran");
        Assert.Contains("quit (exit status 3)", File.ReadAllText(tmp["data/vialora.log"]));
    }

    [Fact]
    public void A_headless_shot_is_noted_and_the_script_goes_on()
    {
        using var tmp = new ScratchDir();
        var script = tmp.Write("s.txt", "frames 2\nshot a.png\ndump state.json\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.StartsWith("script line 2: shot a.png skipped", Assert.Single(r.StderrLines));
        Assert.False(File.Exists(tmp["a.png"]));
        Assert.True(File.Exists(tmp["state.json"]));
    }

    // A folder that exists but takes no file (as /proc/self, even for root) played a whole game in memory, exit 0,
    // its log in memory too: nothing told the player that nothing would be kept.
    [Theory]
    [InlineData("{file}/data")]
    [InlineData("/proc/self")]
    public void A_data_folder_that_keeps_nothing_is_said_once_on_standard_error(string dataDir)
    {
        if (dataDir.StartsWith("/proc", StringComparison.Ordinal) && !Directory.Exists(dataDir)) return;
        using var tmp = new ScratchDir();
        var script = tmp.Write("s.txt", "wait 1\n");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", dataDir.Replace("{file}", script), "--script", script);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.StartsWith("nothing of this run will be saved: ", Assert.Single(r.StderrLines));
    }

    [Fact]
    public void Without_a_display_the_window_run_exits_1_with_a_reason_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var tmp = new ScratchDir();
        var script = tmp.Write("s.txt", "wait 1\n");
        var r = VialoraProcess.Run(tmp.Path, "--data-dir", tmp["data"], "--script", script);

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("no window: no display", r.Stderr);
        Assert.Contains("quit (no window)", File.ReadAllText(tmp["data/vialora.log"]));
    }

    [Fact]
    public void Sigterm_runs_the_quit_handling()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var tmp = new ScratchDir();
        var script = tmp.Write("s.txt", "dump started.json\nwait 1000000\ndump never.json\n");
        using var game = VialoraProcess.Start(tmp.Path, "--headless", "--data-dir", tmp["data"], "--script", script, "--pref", "Kept=1");

        var waited = Stopwatch.StartNew();
        while (!File.Exists(tmp["started.json"]) && waited.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(20);
        Assert.True(File.Exists(tmp["started.json"]), "the game never started its script");
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) kill.WaitForExit();

        var r = game.WaitForResult();
        Assert.True(r.ExitCode == 143, r.ToString());
        Assert.False(File.Exists(tmp["never.json"]));
        Assert.Contains("quit (signal SIGTERM)", File.ReadAllText(tmp["data/vialora.log"]));
        using var store = SqliteStore.Open(tmp["data"], e => throw new InvalidOperationException(e));
        Assert.Equal(1, store.GetInt("Kept"));
    }

    // SIGTERM only: a shell starts background jobs with SIGINT ignored, and a game started from one keeps ignoring it.
    [Theory]
    [InlineData("-TERM", 143, "SIGTERM")]
    public void A_signal_while_a_silent_display_is_waited_for_ends_the_start_at_once(string signal, int exit, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var tmp = new ScratchDir();
        // Display :N over TCP is port 6000 + N; this one accepts and never answers.
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
            using var game = VialoraProcess.Start(tmp.Path, new Dictionary<string, string?> { ["DISPLAY"] = $"127.0.0.1:{port - 6000}" },
                "--data-dir", tmp["data"], "--no-telemetry");
            using (var connection = silent.AcceptTcpClient())
            {
                // The log is there once the game listens for signals and waits on the display.
                var waited = Stopwatch.StartNew();
                while (!File.Exists(tmp["data/vialora.log"]) && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
                using (var kill = Process.Start("kill", [signal, game.Id.ToString()])) kill.WaitForExit();
                var r = game.WaitForResult();
                Assert.True(r.ExitCode == exit, r.ToString());
                Assert.DoesNotContain("no window", r.Stderr);
            }
            Assert.Contains($"quit (signal {name})", File.ReadAllText(tmp["data/vialora.log"]));
        }
        finally { silent.Stop(); }
    }

    private static string[] Args(ScratchDir tmp, string args, string data)
    {
        tmp.Write("bad.txt", "wait 1\njump 3\n");
        tmp.Write("surrogate.json", "{\"currency\":\"\\ud800\"}");
        tmp.Write("huge.txt", string.Concat(Enumerable.Repeat("wait 1\n", ScriptParser.MaxBytes / 7 + 1)));
        var list = args.Replace("{missing}", tmp["missing"]).Replace("{bad}", tmp["bad.txt"])
            .Replace("{surrogate}", tmp["surrogate.json"]).Replace("{huge}", tmp["huge.txt"])
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        list.AddRange(["--data-dir", data]);
        return [.. list];
    }

    // Names, sizes and contents of everything in the folder.
    private static string Fingerprint(string dir) => string.Join("\n",
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetRelativePath(dir, f)} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"));
}
