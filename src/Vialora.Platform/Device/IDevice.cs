namespace Vialora.Platform.Device;

/// <summary>Device services. Main thread only.</summary>
public interface IDevice
{
    void Vibrate(long milliseconds);
    /// <summary>Opens an http(s) address in the system browser; false when refused or failed.</summary>
    bool OpenUrl(string url);

    /// <summary>
    /// As <see cref="OpenUrl(string)"/>; when no browser takes the address (refused, no launcher, the launcher failed),
    /// <paramref name="noBrowser"/> runs on the main thread, at once or at the start of a later frame.
    /// </summary>
    void OpenUrl(string url, Action noBrowser)
    {
        if (!OpenUrl(url)) noBrowser();
    }
    bool IsNetworkReachable { get; }

    /// <summary>Every vibration of this run, oldest first.</summary>
    IReadOnlyList<Vibration> Vibrations { get; }

    /// <summary>Game time until which the view shakes for the last vibration.</summary>
    double ShakeUntil { get; }
}
