using System.Globalization;

namespace Vialora.Tests.Automation;

/// <summary>A script cut at a frame: its commands up to that frame, then <c>kill</c>, so a kill test ends the game at a chosen point.</summary>
internal static class KillScript
{
    public static List<string> At(IEnumerable<string> lines, int frame)
    {
        var cut = new List<string>();
        var at = 0;
        foreach (var line in lines)
        {
            var n = Frames(line);
            if (at + n > frame)
            {
                if (frame > at) cut.Add($"frames {frame - at}");
                break;
            }
            cut.Add(line);
            at += n;
        }
        cut.Add("kill");
        return cut;
    }

    /// <summary>Frames the whole script runs, at the least.</summary>
    public static int Length(IEnumerable<string> lines) => lines.Sum(Frames);

    // Frames a headless run spends on a command; a tap or key runs at least one (one that waits for the layout, more).
    private static int Frames(string line)
    {
        var t = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return t.Length == 0 ? 0 : t[0] switch
        {
            "wait" => (int)Math.Round(double.Parse(t[1], CultureInfo.InvariantCulture) * 60),
            "frames" => int.Parse(t[1], CultureInfo.InvariantCulture),
            "tap" or "key" => 1,
            _ => 0,
        };
    }
}
