using System.Globalization;
using Vialora.Platform.Resources;

namespace Vialora.Automation;

/// <summary>Reads a whole script before any of it runs, so a typo on the last line costs no run.</summary>
public static class ScriptParser
{
    private static readonly char[] Separators = [' ', '\t'];

    // The longest wait that still counts its frames in an int.
    private const double MaxWaitSeconds = int.MaxValue / 60.0;

    /// <summary>The largest script read, so that a device or a runaway file cannot fill the memory.</summary>
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The longest line: every command fits in far less, and a problem is shown on one line.</summary>
    public const int MaxLineLength = 4096;

    /// <summary>
    /// Reads a script file: a regular file of at most <see cref="MaxBytes"/>, strict UTF-8. Null with the problem when
    /// the file cannot be read; throws <see cref="ScriptParseException"/> for the first bad line.
    /// </summary>
    public static List<ScriptCommand>? ParseFile(string path, out string problem)
    {
        var text = SmallFile.ReadText(path, MaxBytes, out problem);
        return text == null ? null : Parse(text);
    }

    /// <summary>All commands of <paramref name="text"/>, or a <see cref="ScriptParseException"/> for the first bad line.</summary>
    public static List<ScriptCommand> Parse(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var lines = text.Split('\n');
        var commands = new List<ScriptCommand>();
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > MaxLineLength) throw new ScriptParseException(i + 1, $"longer than {MaxLineLength} characters");
            var line = lines[i].TrimEnd('\r').Trim(Separators);
            if (line.Length == 0 || line[0] == '#') continue;
            commands.Add(ParseLine(line, i + 1) with { Line = i + 1 });
        }
        return commands;
    }

    private static ScriptCommand ParseLine(string line, int n)
    {
        var t = line.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        var args = t.Length - 1;
        switch (t[0])
        {
            case "wait":
                Expect(n, t, 1, "wait S");
                var s = Number(n, t[1], "seconds");
                if (s < 0) throw new ScriptParseException(n, $"wait {t[1]}: seconds must not be negative");
                if (s > MaxWaitSeconds) throw new ScriptParseException(n, $"wait {t[1]}: too long");
                return new ScriptCommand.Wait(s);
            case "frames":
                Expect(n, t, 1, "frames N");
                return new ScriptCommand.Frames(Count(n, t[1], "frames"));
            case "tap":
                if (args == 0) throw new ScriptParseException(n, "tap needs 'tube I', a button name or X Y");
                if (t[1] == "tube")
                {
                    Expect(n, t, 2, "tap tube I");
                    return new ScriptCommand.TapTube(Count(n, t[2], "tube index"));
                }
                if (t[1] == "tool")
                {
                    Expect(n, t, 2, "tap tool ITEM");
                    return new ScriptCommand.TapTool(t[2]);
                }
                if (args == 1)
                {
                    if (IsNumber(t[1])) throw new ScriptParseException(n, $"tap {t[1]}: a point needs X and Y");
                    return new ScriptCommand.TapButton(t[1]);
                }
                Expect(n, t, 2, "tap X Y");
                return new ScriptCommand.TapPoint((float)Number(n, t[1], "X"), (float)Number(n, t[2], "Y"));
            case "key":
                Expect(n, t, 1, "key NAME");
                return new ScriptCommand.Key(Platform.Raylib.KeyNames.Normalize(t[1]) ?? throw new ScriptParseException(n, $"unknown key '{t[1]}'"));
            case "pause":
                Expect(n, t, 0, "pause");
                return new ScriptCommand.Pause();
            case "resume":
                Expect(n, t, 0, "resume");
                return new ScriptCommand.Resume();
            case "quit":
                Expect(n, t, 0, "quit");
                return new ScriptCommand.Quit();
            case "kill":
                Expect(n, t, 0, "kill");
                return new KillCommand();
            case "shot":
                Expect(n, t, 1, "shot FILE");
                return new ScriptCommand.Shot(t[1]);
            case "dump":
                Expect(n, t, 1, "dump FILE");
                return new ScriptCommand.Dump(t[1]);
            case "type":
                if (args == 0) throw new ScriptParseException(n, "expected 'type TEXT'");
                // The rest of the line as written, inner spaces included.
                return new ScriptCommand.Type(line[(line.IndexOfAny(Separators) + 1)..].TrimStart(Separators));
            case "drag":
                Expect(n, t, 4, "drag X1 Y1 X2 Y2");
                return new ScriptCommand.Drag((float)Number(n, t[1], "X1"), (float)Number(n, t[2], "Y1"), (float)Number(n, t[3], "X2"), (float)Number(n, t[4], "Y2"));
            case "tilt":
                Expect(n, t, 2, "tilt I T");
                var degree = Number(n, t[2], "tilt");
                if (degree is < 0 or > 5) throw new ScriptParseException(n, $"tilt {t[2]}: must be from 0 to 5");
                return new ScriptCommand.Tilt(Count(n, t[1], "tube index"), (float)degree);
            case "timescale":
                Expect(n, t, 1, "timescale S");
                var scale = Number(n, t[1], "time scale");
                if (scale is <= 0 or > 10) throw new ScriptParseException(n, $"timescale {t[1]}: must be above 0 and at most 10");
                return new ScriptCommand.TimeScale((float)scale);
            default:
                throw new ScriptParseException(n, $"unknown command '{t[0]}'");
        }
    }

    private static void Expect(int n, string[] t, int count, string form)
    {
        if (t.Length - 1 != count) throw new ScriptParseException(n, $"expected '{form}', got {t.Length - 1} argument{(t.Length == 2 ? "" : "s")}");
    }

    private static bool IsNumber(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    private static double Number(int n, string s, string what)
    {
        if (!double.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new ScriptParseException(n, $"{what} '{s}' is not a number");
        return v;
    }

    private static int Count(int n, string s, string what)
    {
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            throw new ScriptParseException(n, $"{what} '{s}' is not a whole number of zero or more");
        return v;
    }
}
