using System.Diagnostics;

namespace Vialora.Tests.Automation;

/// <summary>The built game executable, run as a separate process the way testers and CI run it.</summary>
internal sealed class VialoraProcess : IDisposable
{
    // Generous: only there so a hung game fails the test instead of the whole run.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private readonly Process _process;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    private VialoraProcess(Process process)
    {
        _process = process;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>Starts <c>dotnet Vialora.dll</c> from next to the test assembly, in <paramref name="workingDir"/>.</summary>
    public static VialoraProcess Start(string workingDir, params string[] args) => Start(workingDir, null, args);

    /// <summary>As <see cref="Start(string, string[])"/>, with environment variables set (or removed, for null values).</summary>
    public static VialoraProcess Start(string workingDir, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vialora.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No window may open by accident from a test.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return new VialoraProcess(Process.Start(psi)!);
    }

    public static Result Run(string workingDir, params string[] args)
    {
        using var p = Start(workingDir, args);
        return p.WaitForResult();
    }

    public static Result Run(string workingDir, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var p = Start(workingDir, environment, args);
        return p.WaitForResult();
    }

    public Result WaitForResult()
    {
        if (!_process.WaitForExit(Limit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("Vialora did not finish");
        }
        _process.WaitForExit();
        return new Result(_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    /// <summary>SIGKILL, as a crash or a pulled plug would end the game.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        public override string ToString() => $"exit {ExitCode}\nstdout: {Stdout}\nstderr: {Stderr}";
    }
}
