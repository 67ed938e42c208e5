using System.Diagnostics;

namespace Vialora.Platform.Hosting;

/// <summary>Real time since the process started, for the hosts' start-up figures.</summary>
public static class ProcessClock
{
    public static double Seconds => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
}
