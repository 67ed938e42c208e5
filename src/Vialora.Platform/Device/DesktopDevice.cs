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

    /// <summary>Vibrations are stamped with the game clock of the engine it serves.</summary>
    public void Attach(Engine engine) => _clock = () => engine.Clock.Time;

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

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Logging.GameLog.Warning($"refused to open link: {url}");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (Launcher != null) return Launcher(uri.AbsoluteUri);
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32.exe") { ArgumentList = { "url.dll,FileProtocolHandler" } }
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
                : new ProcessStartInfo("xdg-open");
            psi.ArgumentList.Add(uri.AbsoluteUri);
            psi.UseShellExecute = false;
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Logging.GameLog.Warning($"link could not be opened: {e.Message}");
            return false;
        }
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
