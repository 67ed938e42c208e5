using System.Text;
using System.Text.Json;

namespace Vialora.Tests.Automation;

/// <summary>
/// The names that scripts, stored files and collectors see: the dump's fields, the buttons scripts tap, the stored
/// settings, the remote keys, the events and their parameters, the audio operations and log types. They are data, so
/// they must not follow a change of a C# name; the list they are checked against is in DataNames.txt.
/// </summary>
public class DataNamesTests
{
    private const string Script = """
        wait 0.5
        tap Setting
        wait 0.5
        tap Sound
        tap Vibrate
        tap CloseSetting
        wait 0.5
        tap Shop
        wait 0.5
        tap TabTheme
        tap TabTube
        tap CloseShop
        wait 0.5
        tap tube 0
        tap tube 1
        wait 4
        key grave
        frames 2
        dump d.json
        """;

    [Fact]
    public void The_names_a_run_shows_are_the_listed_ones()
    {
        using var tmp = new ScratchDir();
        var ads = tmp.Write("ads.json", """{"fill":0}""");
        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", tmp["data"], "--seed", "7", "--now", "2030-06-01T10:00:00",
            "--ads-config", ads, "--script", tmp.Write("s.txt", Script));
        Assert.True(r.ExitCode == 0, r.ToString());

        var seen = Names(JsonDocument.Parse(File.ReadAllText(tmp["d.json"])).RootElement);
        var listed = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Automation", "DataNames.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#')).ToHashSet(StringComparer.Ordinal);
        var missing = listed.Except(seen).Order(StringComparer.Ordinal).ToList();
        var extra = seen.Except(listed).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0 && extra.Count == 0,
            $"missing from the run:\n{string.Join('\n', missing)}\nnot listed:\n{string.Join('\n', extra)}");
    }

    private static HashSet<string> Names(JsonElement dump)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        Fields(dump, "", names);
        foreach (var b in dump.GetProperty("buttons").EnumerateArray()) names.Add("button " + b.GetProperty("name").GetString());
        foreach (var e in dump.GetProperty("events").EnumerateArray())
        {
            var line = new StringBuilder($"event {e.GetProperty("channel").GetString()} {e.GetProperty("name").GetString()}");
            foreach (var p in e.GetProperty("params").EnumerateObject()) line.Append(' ').Append(p.Name);
            names.Add(line.ToString());
        }
        foreach (var a in dump.GetProperty("audio").EnumerateArray()) names.Add("audio " + a.GetProperty("op").GetString());
        foreach (var l in dump.GetProperty("log").EnumerateArray()) names.Add("log " + l.GetProperty("type").GetString());
        return names;
    }

    // Every field path; the entries of an array share one path. Values are left out, except in the lists above.
    private static void Fields(JsonElement e, string path, HashSet<string> names)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                var at = path.Length == 0 ? p.Name : path + "." + p.Name;
                names.Add("field " + at);
                Fields(p.Value, at, names);
            }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Fields(item, path + "[]", names);
    }
}
