namespace Vialora.Platform.Device;

/// <summary>Device services. Main thread only.</summary>
public interface IDevice
{
    void Vibrate(long milliseconds);
    /// <summary>Opens an http(s) address in the system browser; false when refused or failed.</summary>
    bool OpenUrl(string url);
    bool IsNetworkReachable { get; }

    /// <summary>Every vibration of this run, oldest first.</summary>
    IReadOnlyList<Vibration> Vibrations { get; }

    /// <summary>Game time until which the view shakes for the last vibration.</summary>
    double ShakeUntil { get; }
}
