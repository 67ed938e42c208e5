using System.Globalization;
using Vialora.Platform.Services;

namespace Vialora.Automation;

/// <summary>Reads the arguments of the executable. Touches nothing on disk: checking named files comes later, still before anything is created.</summary>
public static class CommandLine
{
    /// <summary>What --help prints; written in <see cref="CommandLineHelp"/>.</summary>
    public static readonly string Usage = CommandLineHelp.Render();

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        string? dataDir = null, script = null, levels = null, remote = null, analytics = null, adsConfig = null;
        var protocol = OtlpProtocol.Json;
        int? seed = null;
        DateTime? now = null;
        var headless = false;
        var noTelemetry = false;
        var postDue = false;
        var prefs = new List<KeyValuePair<string, object>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--help") return CommandLineResult.ShowHelp;
            if (arg == "--version") return CommandLineResult.Do(StandaloneAction.Version);
            if (arg == "--install-desktop") return CommandLineResult.Do(StandaloneAction.InstallDesktop);
            if (arg == "--uninstall-desktop") return CommandLineResult.Do(StandaloneAction.UninstallDesktop);
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return CommandLineResult.Fail($"unexpected argument '{arg}' (see --help)");

            var repeatable = arg is "--pref" or "--pref-str";
            var known = arg is "--data-dir" or "--headless" or "--script" or "--levels" or "--seed" or "--remote-config"
                or "--analytics-url" or "--analytics-protocol" or "--no-telemetry" or "--now" or "--ads-config"
                or "--post-due-reminders" || repeatable;
            if (!known) return CommandLineResult.Fail($"unknown option '{arg}' (see --help)");
            if (!repeatable && !seen.Add(arg)) return CommandLineResult.Fail($"option {arg} given twice");

            if (arg == "--headless")
            {
                headless = true;
                continue;
            }
            if (arg == "--no-telemetry")
            {
                noTelemetry = true;
                continue;
            }
            if (arg == "--post-due-reminders")
            {
                postDue = true;
                continue;
            }

            // A following option is a forgotten value, not a value that happens to start with dashes.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return CommandLineResult.Fail($"option {arg} needs a value");
            var value = args[++i];
            if (value.Length == 0) return CommandLineResult.Fail($"option {arg} has an empty value");

            switch (arg)
            {
                case "--data-dir":
                    // The runtime turns bytes that are not UTF-8 into U+FFFD, so every such name would be one folder.
                    if (value.Contains('\uFFFD')) return CommandLineResult.Fail("--data-dir: the folder name is not valid UTF-8 text");
                    dataDir = value;
                    break;
                case "--script": script = value; break;
                case "--levels": levels = value; break;
                case "--ads-config": adsConfig = value; break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                        return CommandLineResult.Fail($"--seed {value}: not a whole number");
                    seed = s;
                    break;
                case "--remote-config":
                    if (RemoteProblem(value) is { } problem) return CommandLineResult.Fail($"--remote-config {value}: {problem}");
                    remote = value;
                    break;
                case "--analytics-url":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var collector) || collector.Scheme is not ("http" or "https") || collector.Host.Length == 0)
                        return CommandLineResult.Fail($"--analytics-url {value}: not an http(s) address");
                    analytics = value;
                    break;
                case "--analytics-protocol":
                    if (value is not ("json" or "protobuf")) return CommandLineResult.Fail($"--analytics-protocol {value}: expected json or protobuf");
                    protocol = value == "json" ? OtlpProtocol.Json : OtlpProtocol.Protobuf;
                    break;
                case "--now":
                    if (!DateTime.TryParseExact(value, ["yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm", "yyyy-MM-ddTHH:mm:ss.FFFFFFF"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                        return CommandLineResult.Fail($"--now {value}: not a local date-time like 2030-12-25T14:31:00");
                    now = at;
                    break;
                case "--pref":
                case "--pref-str":
                    var eq = value.IndexOf('=');
                    if (eq < 0) return CommandLineResult.Fail($"{arg} {value}: expected KEY={(arg == "--pref" ? "INT" : "TEXT")}");
                    if (eq == 0) return CommandLineResult.Fail($"{arg} {value}: the key is empty");
                    var key = value[..eq];
                    var text = value[(eq + 1)..];
                    if (arg == "--pref-str")
                    {
                        prefs.Add(new(key, text));
                        break;
                    }
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                        return CommandLineResult.Fail($"--pref {value}: '{text}' is not a whole number (use --pref-str for text)");
                    prefs.Add(new(key, n));
                    break;
            }
        }

        return CommandLineResult.Ok(new RunOptions
        {
            DataDir = dataDir,
            Headless = headless,
            ScriptPath = script,
            LevelsDir = levels,
            Prefs = prefs,
            Seed = seed,
            RemoteConfig = remote,
            AnalyticsUrl = analytics,
            AnalyticsProtocol = protocol,
            NoTelemetry = noTelemetry,
            Now = now,
            AdsConfigPath = adsConfig,
            PostDueReminders = postDue,
        });
    }

    // Anything with a scheme must be http(s) or file; anything else is taken as a file path.
    private static string? RemoteProblem(string value)
    {
        var cut = value.IndexOf("://", StringComparison.Ordinal);
        if (cut < 0) return null;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri)) return "not a valid address";
        if (uri.Scheme is "http" or "https") return null;
        if (uri.Scheme != "file") return $"scheme {uri.Scheme} is not supported (http, https or a file path)";
        // Outside Windows a host other than this machine's would be read as a relative path of that name.
        if (uri.IsUnc && !OperatingSystem.IsWindows() && !string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase))
            return $"a file on another machine ({uri.Host}) cannot be read";
        return null;
    }
}
