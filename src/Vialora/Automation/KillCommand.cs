using System.Diagnostics;

namespace Vialora.Automation;

/// <summary>
/// Ends the process on the spot, as a SIGKILL from outside does: no quit handling, nothing saved beyond what the
/// frames before it committed. Kill tests stop the game at a chosen frame with it instead of after a guessed delay.
/// </summary>
public sealed record KillCommand : ScriptCommand
{
    public static void KillNow()
    {
        using var self = Process.GetCurrentProcess();
        self.Kill();
        // The signal ends the process before Kill returns; nothing of the script may run after it regardless.
        Thread.Sleep(Timeout.Infinite);
    }
}
