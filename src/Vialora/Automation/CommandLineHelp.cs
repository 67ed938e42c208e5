using System.Text;

namespace Vialora.Automation;

/// <summary>One option as --help lists it: the name, its value's shape, and the lines that say what it does.</summary>
public sealed record OptionHelp(string Name, string Value, params string[] Lines);

/// <summary>One exit status as --help lists it.</summary>
public sealed record ExitStatusHelp(string Code, params string[] Lines);

/// <summary>
/// The text of --help, built from tables. docs/options.md carries the same text, and a test holds the two together,
/// so the options and exit statuses are written down once, here.
/// </summary>
public static class CommandLineHelp
{
    public static readonly IReadOnlyList<OptionHelp> Options =
    [
        new("--data-dir", "DIR", "where the settings store, logs and service files live",
            "(default: the user's data folder, e.g. ~/.local/share/Vialora)"),
        new("--headless", "", "no window, no GL, no audio device; frames of exactly 1/60 s",
            "of game time, run as fast as the machine allows"),
        new("--script", "FILE", "run the commands of FILE, then quit"),
        new("--levels", "DIR", "read level files lv_N.json from DIR instead of the shipped ones"),
        new("--pref", "KEY=INT", "store an integer setting before the scene is created (repeatable)"),
        new("--pref-str", "KEY=TEXT", "store a string setting before the scene is created (repeatable)"),
        new("--seed", "N", "seed every random choice of the game (default: time based)"),
        new("--remote-config", "URL", "where remote configuration is fetched from: an http(s) address,",
            "a file path or a file:// address; absent: no remote service,", "every fetch fails"),
        new("--analytics-url", "URL", "where the event outbox is delivered (OTLP/HTTP logs, e.g.",
            "http://localhost:4318); absent: events stay in the outbox"),
        new("--analytics-protocol", "json|protobuf", "the encoding of the event requests (default json)"),
        new("--no-telemetry", "", "no event is recorded or sent on any channel in this run"),
        new("--ads-config", "FILE", "behaviour of the test ad network (JSON; see docs/services.md);",
            "absent: every format fills after 0.5 s, a video rewards after 5 s"),
        new("--now", "DATETIME", "the local wall clock starts at this ISO 8601 local date-time",
            "(for example 2030-12-25T14:31:00) and runs on from there"),
        new("--post-due-reminders", "", "post the reminders that are due (to the desktop's notification",
            "service), then exit; for a user timer or cron"),
        new("--version", "", "print the version and exit 0"),
        new("--install-desktop", "", "write the desktop entry, icons and the reminder timer into the",
            "user's folders, then exit (Linux)"),
        new("--uninstall-desktop", "", "remove exactly what --install-desktop wrote, then exit"),
        new("--help", "", "print this and exit 0"),
    ];

    public static readonly IReadOnlyList<ExitStatusHelp> ExitStatuses =
    [
        new("0", "done: the script quit or ran out, the window was closed, or the standalone", "option did its work"),
        new("1", "no window could be opened, the scene failed to build, another game runs with",
            "this data folder, an unexpected error, the desktop install or uninstall failed,",
            "or a due reminder could not be posted"),
        new("2", "bad arguments, or a file they name is unusable (script, levels folder, ads",
            "config); nothing has been created or changed"),
        new("3", "a scripted tap or tilt found no such button, tube or tool item"),
        new("128+N", "stopped by signal N (SIGHUP 129, SIGINT 130, SIGTERM 143); the settings are",
            "committed first"),
    ];

    private const int OptionColumn = 23;
    private const int CodeColumn = 9;

    public static string Render()
    {
        var text = new StringBuilder();
        text.Append("Usage: Vialora [options]\n");
        foreach (var option in Options)
        {
            var head = option.Value.Length == 0 ? option.Name : $"{option.Name} {option.Value}";
            Rows(text, head, option.Lines, OptionColumn);
        }
        text.Append("\nExit status:\n");
        foreach (var status in ExitStatuses) Rows(text, status.Code, status.Lines, CodeColumn);
        return text.ToString();
    }

    // A head too long for its column takes a line of its own, as --analytics-protocol does.
    private static void Rows(StringBuilder text, string head, string[] lines, int column)
    {
        var indent = new string(' ', column);
        var first = "  " + head;
        var i = 0;
        if (first.Length < column) text.Append(first.PadRight(column)).Append(lines[i++]).Append('\n');
        else text.Append(first).Append('\n');
        for (; i < lines.Length; i++) text.Append(indent).Append(lines[i]).Append('\n');
    }
}
