using System.Diagnostics;

namespace Vialora.Tests.Notifications;

/// <summary>A session bus of the test's own (a <c>dbus-daemon</c> with the session bus's rules), ended by its pid when disposed.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly int _pid;

    private PrivateBus(string address, int pid)
    {
        Address = address;
        _pid = pid;
    }

    public string Address { get; }

    public static string? Daemon { get; } = Find();

    /// <summary>Why the bus tests cannot run here, or null when they can.</summary>
    public static string? Missing => Daemon == null ? "dbus-daemon is not installed (apt-get install dbus-daemon); .ci/run installs it" : null;

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(Path.PathSeparator))
        {
            var path = Path.Combine(dir, "dbus-daemon");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    // The session bus's own configuration, less its service folders: nothing on the machine (a desktop's notification
    // daemon, say) may be started by the bus in place of the test's service.
    private const string Config = """
        <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
        <busconfig>
          <type>session</type>
          <listen>unix:tmpdir=/tmp</listen>
          <auth>EXTERNAL</auth>
          <policy context="default">
            <allow send_destination="*" eavesdrop="true"/>
            <allow eavesdrop="true"/>
            <allow own="*"/>
          </policy>
        </busconfig>
        """;

    private static readonly Lazy<string> ConfigFile = new(() =>
    {
        var path = Path.Combine(Path.GetTempPath(), $"vialora-test-bus-{Environment.ProcessId}.conf");
        File.WriteAllText(path, Config);
        return path;
    });

    public static PrivateBus Start()
    {
        var psi = new ProcessStartInfo(Daemon ?? throw new InvalidOperationException(Missing))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["--config-file=" + ConfigFile.Value, "--print-address=1", "--print-pid=1", "--fork", "--nopidfile"]) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var address = p.StandardOutput.ReadLine();
        var pid = p.StandardOutput.ReadLine();
        p.WaitForExit(10_000);
        if (string.IsNullOrEmpty(address) || !int.TryParse(pid, out var id))
            throw new InvalidOperationException("dbus-daemon did not start: " + p.StandardError.ReadToEnd());
        return new PrivateBus(address, id);
    }

    private static bool Running(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].FirstOrDefault() is not ('Z' or 'X');
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        try
        {
            using var p = Process.GetProcessById(_pid);
            p.Kill();
            // Not our child (it forked), so waiting on it polls slowly; it is gone once it is a zombie or has no /proc entry.
            for (var i = 0; i < 500 && Running(_pid); i++) Thread.Sleep(5);
        }
        catch (ArgumentException)
        {
            // Already gone.
        }
    }
}
