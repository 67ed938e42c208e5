using System.Runtime.InteropServices;

namespace Vialora.Automation;

/// <summary>
/// A stop asked for from outside (SIGTERM, Ctrl+C, hang-up). The signal arrives on another thread, so it only sets
/// a flag; the frame loop sees it between frames and runs the quit handling on the main thread.
/// A second signal is not held back, so a game stuck inside a frame can still be ended.
/// </summary>
internal sealed class StopRequest : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _exitCode = -1;

    public bool Requested => _exitCode >= 0;

    /// <summary>128 + the signal number, as a shell reports a signalled process.</summary>
    public int ExitCode => _exitCode;

    public string? Signal { get; private set; }

    public void Listen()
    {
        Register(PosixSignal.SIGTERM, 143);
        Register(PosixSignal.SIGINT, 130);
        Register(PosixSignal.SIGHUP, 129);
    }

    private void Register(PosixSignal signal, int exitCode)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                if (Requested) return;
                Signal = signal.ToString();
                _exitCode = exitCode;
                ctx.Cancel = true;
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // Not every system has every signal; the others still work.
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
