using System.Text;

namespace Vialora.Desktop.Install;

/// <summary>The texts of the desktop entry and of the reminder timer and its service, with their command lines quoted for each.</summary>
public static class DesktopFiles
{
    public const string AppId = "vialora";
    public const string ReminderUnit = "vialora-reminders";

    public static string Entry(IReadOnlyList<string> command) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.4
        Name=Vialora
        GenericName=Puzzle Game
        Comment=A calm, bright liquid-sort puzzle
        Exec={EntryExec(command)}
        Icon={AppId}
        Terminal=false
        Categories=Game;LogicGame;
        Keywords=puzzle;liquid;sort;tubes;

        """.ReplaceLineEndings("\n");

    public static string Service(IReadOnlyList<string> command) => $"""
        [Unit]
        Description=Vialora: post the reminders that are due

        [Service]
        Type=oneshot
        ExecStart={UnitExec([.. command, "--post-due-reminders"])}

        """.ReplaceLineEndings("\n");

    public static string Timer() => $"""
        [Unit]
        Description=Vialora: look for due reminders every 15 minutes

        [Timer]
        OnCalendar=*:0/15
        Persistent=true

        [Install]
        WantedBy=timers.target

        """.ReplaceLineEndings("\n");

    /// <summary>
    /// An Exec value: an argument with a reserved character goes in double quotes with " ` $ \ escaped, % is doubled
    /// (a field code otherwise), and then the string escapes of every value apply, so a backslash ends up as four.
    /// </summary>
    public static string EntryExec(IReadOnlyList<string> command)
    {
        var line = new StringBuilder();
        foreach (var arg in command)
        {
            if (line.Length > 0) line.Append(' ');
            var text = arg.Replace("%", "%%", StringComparison.Ordinal);
            if (arg.Length > 0 && arg.IndexOfAny(Reserved) < 0)
            {
                line.Append(text);
                continue;
            }
            line.Append('"');
            foreach (var c in text)
            {
                if (c is '"' or '`' or '$' or '\\') line.Append('\\');
                line.Append(c);
            }
            line.Append('"');
        }
        return StringValue(line.ToString());
    }

    /// <summary>An ExecStart value: every argument in double quotes with C escapes; % and $ doubled (specifiers, variables).</summary>
    public static string UnitExec(IReadOnlyList<string> command)
    {
        var line = new StringBuilder();
        foreach (var arg in command)
        {
            if (line.Length > 0) line.Append(' ');
            line.Append('"');
            foreach (var c in arg)
            {
                line.Append(c switch
                {
                    '"' => "\\\"",
                    '\\' => "\\\\",
                    '\n' => "\\n",
                    '\t' => "\\t",
                    '\r' => "\\r",
                    '%' => "%%",
                    '$' => "$$",
                    _ => c.ToString(),
                });
            }
            line.Append('"');
        }
        return line.ToString();
    }

    private static readonly char[] Reserved = [' ', '\t', '\n', '\r', '"', '\'', '\\', '>', '<', '~', '|', '&', ';', '$', '*', '?', '#', '(', ')', '`'];

    private static string StringValue(string text) => text
        .Replace("\\", "\\\\", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal)
        .Replace("\t", "\\t", StringComparison.Ordinal)
        .Replace("\r", "\\r", StringComparison.Ordinal);
}
