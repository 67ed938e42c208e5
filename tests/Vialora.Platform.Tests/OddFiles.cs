using System.Diagnostics;

namespace Vialora.Platform.Tests;

/// <summary>Pipes, links and folders planted where the game keeps its files, and a guard for code that could block on them.</summary>
internal static class OddFiles
{
    public static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
        mkfifo.WaitForExit();
        Assert.True(mkfifo.ExitCode == 0, $"mkfifo {path}: {mkfifo.StandardError.ReadToEnd()}");
    }

    /// <summary>Plants <paramref name="kind"/> ("fifo", "folder", "link" to <paramref name="linkTarget"/>) at <paramref name="path"/>.</summary>
    public static void Plant(string kind, string path, string linkTarget)
    {
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link": File.CreateSymbolicLink(path, linkTarget); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker and fails, rather than hanging the run, when it has not ended after 30 s:
    /// an open of a pipe waits for ever.
    /// </summary>
    public static T Ends<T>(Func<T> work, string what)
    {
        var task = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), $"{what} did not end");
        return task.Result;
    }

    public static void Ends(Action work, string what) => Ends(() => { work(); return 0; }, what);
}
