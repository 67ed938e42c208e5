/*
 * Asks DisplayProbe.Problem about X displays that are silent, refusing, unnamed or without GLX,
 * and compares the exact reason it returns. Most cases use a loopback listener from
 * FreeDisplayPort as the server: kept open it stays silent, disposed it refuses. Other tests call
 * DisplayProbe.Begin first, to show that an early try changes no answer and is not mistaken for
 * another display's. The last starts a real Xvfb. On systems other than Linux, the tests built on
 * listeners and names return early and count as passed.
 */
using System.Net;
using System.Net.Sockets;
using Vialora.Platform.Raylib;

namespace Vialora.Tests.Window;

/// <summary>The display is tried before the window layer gets it; a bad one is a plain reason, never a hang.</summary>
public sealed class DisplayProbeTests
{
    [Fact]
    public void A_server_that_takes_the_connection_and_never_answers_is_reported_in_bounded_time()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Display :N over TCP is port 6000 + N; this one accepts and stays silent.
        using var silent = FreeDisplayPort(out var display);
        var problem = DisplayProbe.Problem($"127.0.0.1:{display}", TimeSpan.FromMilliseconds(300));
        Assert.Equal($"no display: the X server 127.0.0.1:{display} does not answer", problem);
    }

    [Theory]
    [InlineData("", "no display: DISPLAY is not set (run under a desktop session or xvfb-run)")]
    [InlineData(null, "no display: DISPLAY is not set (run under a desktop session or xvfb-run)")]
    public void No_display_name_says_so(string? name, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, DisplayProbe.Problem(name, TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public void A_server_that_refuses_the_connection_cannot_be_reached()
    {
        if (!OperatingSystem.IsLinux()) return;
        int display;
        // The empty block closes the listener at once, leaving a port that was free a moment ago
        // and now has nobody listening.
        using (FreeDisplayPort(out display)) { }
        Assert.Equal($"no display: the X server 127.0.0.1:{display} cannot be reached", DisplayProbe.Problem($"127.0.0.1:{display}", TimeSpan.FromSeconds(5)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_try_begun_early_gives_the_same_answers(bool silent)
    {
        if (!OperatingSystem.IsLinux()) return;
        int display;
        var listener = FreeDisplayPort(out display);
        // Closed before Begin, so that the early try already meets the refusal. The using below
        // then disposes it a second time, which does no harm.
        if (!silent) listener.Dispose();
        using (listener)
        {
            var name = $"127.0.0.1:{display}";
            DisplayProbe.Begin(name);
            var expected = silent ? $"no display: the X server {name} does not answer" : $"no display: the X server {name} cannot be reached";
            // A silent server uses up the whole timeout, so it is kept to 300 ms; a refusal comes
            // back by itself, and 5 s is only an upper limit.
            Assert.Equal(expected, DisplayProbe.Problem(name, TimeSpan.FromMilliseconds(silent ? 300 : 5000)));
        }
    }

    [Fact]
    public void A_try_begun_early_for_another_display_is_not_taken_for_this_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var first = FreeDisplayPort(out var begun);
        // Searching from begun + 1 gives a different display. Both servers are silent, so only the
        // number in the message tells which one was asked.
        using var second = FreeDisplayPort(out var asked, from: begun + 1);
        DisplayProbe.Begin($"127.0.0.1:{begun}");
        Assert.Equal($"no display: the X server 127.0.0.1:{asked} does not answer", DisplayProbe.Problem($"127.0.0.1:{asked}", TimeSpan.FromMilliseconds(300)));
        // The early try was dropped with the answer: the next question starts afresh.
        Assert.Equal($"no display: the X server 127.0.0.1:{begun} does not answer", DisplayProbe.Problem($"127.0.0.1:{begun}", TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public void A_stop_ends_the_wait_for_a_silent_server_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var silent = FreeDisplayPort(out var display);
        // Counts the calls to the stop callback, which answers false twice and true on the third,
        // so the probe has to keep asking while it waits.
        var asked = 0;
        // Without the stop this would wait its whole minute and then say the server does not answer.
        Assert.Equal(DisplayProbe.Stopped, DisplayProbe.Problem($"127.0.0.1:{display}", TimeSpan.FromMinutes(1), () => ++asked > 2));
    }

    [XvfbFact]
    public void A_server_without_gl_is_a_reason_not_a_window()
    {
        // The window layer died in its set-up on such a server (SIGSEGV), where the probe can say what is missing.
        using var server = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("Xvfb", "-displayfd 1 -extension GLX -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            // Xvfb's error output is redirected, so it must be read even though it is discarded: a
            // full pipe would block the server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // With -displayfd 1, Xvfb picks a free display itself and writes its number to
            // standard output once it is ready, so this read also waits for the start. It gives
            // null if the server exits first.
            var number = server.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number), "Xvfb named no display");
            Assert.Equal($"no display: the X server :{number} has no OpenGL (GLX)", DisplayProbe.Problem($":{number}", TimeSpan.FromSeconds(5)));
        }
        finally
        {
            // In the finally block, so a failed assertion leaves no server behind.
            server.Kill();
            server.WaitForExit();
        }
    }

    /// <summary>
    /// Tries displays up to 999, by default ports 6900 to 6999, and skips those in use. The loop
    /// variable is the out parameter, so on return it names the port that was bound. The caller
    /// owns the started listener and must dispose it.
    /// </summary>
    private static TcpListener FreeDisplayPort(out int display, int from = 900)
    {
        for (display = from; display < 1000; display++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + display);
            try
            {
                listener.Start();
                return listener;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException("no free display port");
    }
}
