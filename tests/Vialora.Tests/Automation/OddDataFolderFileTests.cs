using System.Diagnostics;
using System.Text.Json;
using Vialora.Platform.Storage;

namespace Vialora.Tests.Automation;

/// <summary>
/// The real game on a data folder where a pipe, folder or link stands at a name of its files: the start ends,
/// the player's progress is shown and never moved aside, and the log says what is in the way.
/// </summary>
public class OddDataFolderFileTests
{
    private const string Level5 = "{\"ids\":[0,1,2,1, 0,2,1,2, 0,0,0,0]}";

    [Theory]
    [InlineData("prefs.db", "fifo", "LEVEL 1", "Error", "memory only")]
    [InlineData("prefs.db-journal", "fifo", "LEVEL 5", "Error", "memory only")]
    [InlineData("prefs.db-wal", "folder", "LEVEL 5", "Error", "memory only")]
    [InlineData("prefs.db-shm", "fifo", "LEVEL 5", "Error", "memory only")]
    [InlineData("prefs.db.lock", "fifo", "LEVEL 5", "Warning", "could not be locked")]
    [InlineData("prefs.db.lock", "link", "LEVEL 5", "Warning", "could not be locked")]
    [InlineData("vialora.log", "link", "LEVEL 5", "Info", "")]
    public void TheStartEndsAndThePlantedFileIsLeftAlone(string name, string kind, string title, string logType, string logText)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var tmp = new ScratchDir();
        var data = tmp["data"];
        var levels = tmp["levels"];
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "lv_5.json"), Level5);
        if (name != SqliteStore.FileName)
        {
            using var store = SqliteStore.Open(data, e => throw new InvalidOperationException(e));
            store.SetInt("CurrentLevel", 4);
        }
        Directory.CreateDirectory(data);
        var outside = tmp.Write("outside.txt", "the player's own file");
        var planted = Path.Combine(data, name);
        switch (kind)
        {
            case "fifo": MakeFifo(planted); break;
            case "folder": Directory.CreateDirectory(planted); break;
            default: File.CreateSymbolicLink(planted, outside); break;
        }
        var script = tmp.Write("s.txt", "wait 0.2\ndump state.json\n");

        var r = VialoraProcess.Run(tmp.Path, "--headless", "--data-dir", data, "--levels", levels, "--script", script);

        Assert.True(r.ExitCode == 0, r.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(tmp["state.json"]));
        Assert.Equal(title, dump.RootElement.GetProperty("play.title").GetString());
        var log = dump.RootElement.GetProperty("log").EnumerateArray()
            .Select(e => (Type: e.GetProperty("type").GetString(), Message: e.GetProperty("message").GetString() ?? "")).ToList();
        if (logText.Length > 0)
            Assert.True(log.Any(e => e.Type == logType && e.Message.Contains(name) && e.Message.Contains(logText)), string.Join("\n", log));
        Assert.Equal("the player's own file", File.ReadAllText(outside));
        Assert.Empty(Directory.GetFileSystemEntries(data, "*.broken-*"));
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
