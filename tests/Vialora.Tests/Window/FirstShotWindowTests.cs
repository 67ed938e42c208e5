using System.Diagnostics;
using System.Globalization;
using Vialora.Tests.Automation;

namespace Vialora.Tests.Window;

/// <summary>
/// A screenshot taken before the first frame (a script's first line) in a real window under Xvfb. The first frame
/// loads big pictures and the font from a smaller mip level; a screenshot must still be drawn from every level, so
/// the title strip (still text over a still part of the background) reads the same as two frames later.
/// </summary>
public sealed class FirstShotWindowTests : IDisposable
{
    // ImageMagick counts channel differences out of 65535: 257 is one step of 255.
    private const double OneStep = 257;
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private readonly ScratchDir _dir = new();

    [XvfbFact]
    public void A_shot_before_the_first_frame_is_as_sharp_as_one_after_it()
    {
        var before = _dir["before.png"];
        var after = _dir["after.png"];
        var script = _dir.Write("s.txt", $"shot {before}\nframes 2\nshot {after}\nquit\n");
        Run(Game(script));
        Assert.True(File.Exists(before) && File.Exists(after), "no screenshots");
        // The top eighth: the level title over the sky, nothing there moves in two frames.
        Magick("convert", before, "-crop", "100%x12.5%+0+0", "+repage", _dir["before-top.png"]);
        Magick("convert", after, "-crop", "100%x12.5%+0+0", "+repage", _dir["after-top.png"]);
        var d = Difference(_dir["before-top.png"], _dir["after-top.png"]);
        Assert.True(d <= OneStep, $"the title strips differ by {d} / 65535 ({before}, {after})");
    }

    private string[] Game(string script) =>
        [Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "Vialora.dll"),
         "--data-dir", _dir["data"], "--seed", "5", "--script", script];

    private static void Run(string[] command)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24" }.Concat(command)) psi.ArgumentList.Add(a);
        // Frames of exactly 1/60 s; screenshots supersampled as on any window without multisampling.
        psi.Environment["VIALORA_FIXED_STEP"] = "1";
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

    // The largest difference of any channel of any pixel, out of 65535.
    private static double Difference(string a, string b)
    {
        var text = Magick("compare", "-metric", "PAE", a, b, "null:");
        return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private static string Magick(string tool, params string[] args)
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

    public void Dispose() => _dir.Dispose();
}
