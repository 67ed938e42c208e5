using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Vialora.Platform.Device;

/// <summary>
/// The desktop's stand-in for phone services: a vibration is recorded and shakes the view briefly;
/// links go to the system browser with the address as a plain argument, never through a shell.
/// </summary>
public sealed class DesktopDevice : IDevice, Services.IEngineService
{
    private readonly List<Vibration> _vibrations = new();
    private Func<double> _clock = static () => 0;
    private Logging.Logger? _log;

    /// <summary>Vibrations are stamped with the game clock of the engine it serves.</summary>
    public void Attach(Engine engine)
    {
        _clock = () => engine.Clock.Time;
        _log = engine.Logger;
    }

    public IReadOnlyList<Vibration> Vibrations => _vibrations;

    /// <summary>Unscaled time until which the view shakes.</summary>
    public double ShakeUntil { get; private set; }

    /// <summary>Replaces the real browser launch (tests).</summary>
    public Func<string, bool>? Launcher { get; set; }

    public List<string> OpenedUrls { get; } = new();

    public void Vibrate(long milliseconds)
    {
        var now = _clock();
        _vibrations.Add(new Vibration(milliseconds, now));
        ShakeUntil = Math.Max(ShakeUntil, now + Math.Max(0.08, milliseconds / 1000.0 * 3));
    }

    /// <summary>Replaces xdg-open or open, run with the address as its one argument (tests).</summary>
    public string? LauncherProgram { get; set; }

    // How long a launcher is watched for a failure; one still running then is taken to have opened a browser (xdg-open
    // may wait on the browser it started).
    private static readonly TimeSpan LauncherWatch = TimeSpan.FromSeconds(15);
    private readonly ConcurrentQueue<Action> _launchFailures = new();

    public bool OpenUrl(string url) => Open(url, null);

    public void OpenUrl(string url, Action noBrowser)
    {
        ArgumentNullException.ThrowIfNull(noBrowser);
        if (!Open(url, noBrowser)) noBrowser();
    }

    /// <summary>Runs what launchers reported since the last frame, on the main thread.</summary>
    public void Tick()
    {
        while (_launchFailures.TryDequeue(out var failed)) failed();
    }

    // False when no launcher could be started; a launcher that fails later is reported through noBrowser.
    private bool Open(string url, Action? noBrowser)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _log?.Warning($"refused to open link: {url}");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (Launcher != null) return Launcher(uri.AbsoluteUri);
        try
        {
            // Windows hands the address to its shell's handler itself; elsewhere the launcher gets it as a plain argument.
            var psi = LauncherProgram == null && OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(LauncherProgram ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open"))
                {
                    ArgumentList = { uri.AbsoluteUri },
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                };
            var p = Process.Start(psi);
            if (p == null || psi.UseShellExecute)
            {
                p?.Dispose();
                return true;
            }
            Watch(p, noBrowser);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log?.Warning($"link could not be opened: {e.Message}");
            return false;
        }
    }

    private void Watch(Process launcher, Action? noBrowser)
    {
        var name = Path.GetFileName(launcher.StartInfo.FileName);
        Task.Run(async () =>
        {
            using var p = launcher;
            var errors = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            using var watch = new CancellationTokenSource(LauncherWatch);
            try { await p.WaitForExitAsync(watch.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            var status = p.ExitCode;
            if (status == 0) return;
            var said = (await errors.ConfigureAwait(false)).ReplaceLineEndings(" ").Trim();
            _launchFailures.Enqueue(() =>
            {
                _log?.Warning($"no browser opened the link: {name} ended with status {status}{(said.Length > 0 ? $" ({said})" : "")}");
                noBrowser?.Invoke();
            });
        });
    }

    /// <summary>Replaces the machine's own answer (tests).</summary>
    public bool? Reachable { get; set; }

    public bool IsNetworkReachable
    {
        get
        {
            if (Reachable is { } fixedAnswer) return fixedAnswer;
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }
}
