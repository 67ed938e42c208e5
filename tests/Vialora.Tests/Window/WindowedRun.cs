using System.Diagnostics;
using System.Globalization;

namespace Vialora.Tests.Window;

/// <summary>The game run in a real window under Xvfb, and ImageMagick to compare what it drew.</summary>
internal static class WindowedRun
{
    // ImageMagick counts channel differences out of 65535: 257 is one step of 255.
    public const double OneStep = 257;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    public static string[] Game(string dataDir, string script) =>
        [Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "Vialora.dll"),
         "--data-dir", dataDir, "--seed", "5", "--script", script];

    /// <summary>Runs the command on a fresh Xvfb screen with these variables set; fails on a non-zero exit or after 2 minutes.</summary>
    public static void Run(string[] command, IEnumerable<KeyValuePair<string, string?>> environment, string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}" }.Concat(command)) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the windowed run did not finish");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result} {stderr.Result}");
    }

    public static (int W, int H) Size(string png)
    {
        var wh = Magick("identify", "-format", "%w %h", png).Split(' ');
        return (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The largest difference of any channel of any pixel, out of 65535.</summary>
    public static double Difference(string a, string b)
    {
        var text = Magick("compare", "-metric", "PAE", a, b, "null:");
        return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
    }

    public static string Magick(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // compare writes its figure to standard error and exits 1 when the pictures differ at all.
        if (tool == "compare") return stderr.Trim();
        Assert.True(p.ExitCode == 0, $"{tool}: {stderr}");
        return stdout.Result.Trim();
    }
}
