using System.Diagnostics;
using Vialora.Automation;

namespace Vialora.Desktop.Install;

/// <summary>--install-desktop and --uninstall-desktop: the installer with this process's environment, command and systemctl.</summary>
public static class DesktopInstallRun
{
    public static int Install(TextWriter stdout, TextWriter stderr) => Run(stdout, stderr, install: true);

    public static int Uninstall(TextWriter stdout, TextWriter stderr) => Run(stdout, stderr, install: false);

    /// <summary>How the desktop starts this very game: the executable, or for <c>dotnet Vialora.dll</c> the host and the dll.</summary>
    public static IReadOnlyList<string> OwnCommand()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the game's own executable is unknown");
        var dll = Path.Combine(AppContext.BaseDirectory, "Vialora.dll");
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, dll] : [process];
    }

    private static int Run(TextWriter stdout, TextWriter stderr, bool install)
    {
        if (!OperatingSystem.IsLinux())
        {
            stderr.WriteLine("the desktop install is for Linux; elsewhere the game runs from its folder as it is");
            return ExitCodes.Failed;
        }
        var folders = XdgFolders.From(Environment.GetEnvironmentVariable);
        if (folders == null)
        {
            stderr.WriteLine("neither HOME nor XDG_DATA_HOME and XDG_CONFIG_HOME are set: there is no user folder to install into");
            return ExitCodes.Failed;
        }
        var installer = new DesktopInstaller(folders, OwnCommand(), Path.Combine(AppContext.BaseDirectory, "assets"), FindSystemctl());
        try
        {
            if (install) return installer.Install(stdout.WriteLine) ? ExitCodes.Ok : ExitCodes.Failed;
            installer.Uninstall(stdout.WriteLine);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(GameRunner.OneLine(e.Message));
            return ExitCodes.Failed;
        }
    }

    // systemctl --user, where there is one; a missing or failing one leaves the files as they are.
    private static Func<IReadOnlyList<string>, string?>? FindSystemctl()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "systemctl")).FirstOrDefault(File.Exists);
        if (path == null) return null;
        return args =>
        {
            var psi = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("--user");
            foreach (var a in args) psi.ArgumentList.Add(a);
            try
            {
                using var p = Process.Start(psi)!;
                var output = p.StandardError.ReadToEndAsync();
                _ = p.StandardOutput.ReadToEndAsync();
                if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
                {
                    p.Kill();
                    return "systemctl did not answer";
                }
                return p.ExitCode == 0 ? null : GameRunner.OneLine(output.Result.Length > 0 ? output.Result : $"exit status {p.ExitCode}");
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                return e.Message;
            }
        };
    }
}
