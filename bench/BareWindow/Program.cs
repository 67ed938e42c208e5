using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The floor for the game: the same window with nothing in it. Flags and size must stay those of RaylibHost, or
// the comparison means nothing. Modes:
//   (none)      one frame presented; prints firstFrameMs
//   frames N    N empty frames held at 60 fps by a sleep, as the game holds its own: prints the median and p99 of
//               the whole frame (BeginDrawing to the end of EndDrawing, the GL finished before the present, as the
//               game's frameMs) and CPU per frame
//   click S     S seconds held at 60 fps as in "frames", each left press swapping the colour of the next frame
//   hold S      S seconds held at 60 fps by raylib's own frame cap: prints process CPU (all threads) per frame
// With PHASES=1 (bench/startup.sh) it also prints when its code began and when the window was open, as the game's
// VIALORA_STARTUP_TRACE marks "main" and "window open"; off by default, so the plain figure reads no clock early.
var phases = Environment.GetEnvironmentVariable("PHASES") == "1";
var started = phases ? Process.GetCurrentProcess().StartTime : default;
var mainMs = phases ? (DateTime.Now - started).TotalMilliseconds : 0;
var mode = args.Length > 0 ? args[0] : "first";
var count = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 600;
var bars = new Color(12, 12, 18, 255);
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow);
var cpuBefore = phases ? ThreadCpuMs() : 0;
RL.InitWindow(540, 960, "Vialora");
var cpuOpening = phases ? ThreadCpuMs() - cpuBefore : 0;
var windowMs = phases ? (DateTime.Now - started).TotalMilliseconds : 0;
if (!RL.IsWindowReady())
{
    Console.Error.WriteLine("no window could be opened");
    return 1;
}
RL.SetTargetFPS(mode == "hold" ? 60 : 0);
RL.BeginDrawing();
RL.ClearBackground(bars);
RL.EndDrawing();
var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Console.WriteLine($"firstFrameMs {ms:F1}");
if (phases) Console.WriteLine($"phases {mainMs:F1} {windowMs:F1} {cpuOpening:F1}");

if (mode == "frames")
{
    var frames = (int)count;
    var times = new double[frames];
    var period = Stopwatch.Frequency / 60;
    var next = Stopwatch.GetTimestamp();
    var cpu0 = Environment.CpuUsage.TotalTime;
    for (var i = 0; i < frames; i++)
    {
        var t0 = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        RL.ClearBackground(bars);
        // As the game times its frame: the GL's drawing finished, then the present.
        Rlgl.DrawRenderBatchActive();
        GlFinish();
        RL.EndDrawing();
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        next += period;
        while (next - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 2000) Thread.Sleep(1);
    }
    var cpu = (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds / frames;
    Array.Sort(times);
    Console.WriteLine($"frameMedianMs {times[frames / 2]:F3}");
    Console.WriteLine($"frameP99Ms {times[(int)Math.Ceiling(frames * 0.99) - 1]:F3}");
    Console.WriteLine($"cpuMsPerFrame {cpu:F3}");
}
else if (mode == "click")
{
    // Held at 60 fps like "frames"; each left press swaps the colour the next frame clears to. The floor for the
    // click to the first changed pixel: half a frame's wait on average, then a frame drawn.
    var period = Stopwatch.Frequency / 60;
    var next = Stopwatch.GetTimestamp();
    var t0 = Stopwatch.GetTimestamp();
    var lit = false;
    while (Stopwatch.GetElapsedTime(t0).TotalSeconds < count && !RL.WindowShouldClose())
    {
        // Input read just before the frame is drawn, not only at the end of the last one, before the sleep.
        // (a press the last frame's own poll took counts too).
        var pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        RL.PollInputEvents();
        if (pressed || RL.IsMouseButtonPressed(MouseButton.Left)) lit = !lit;
        RL.BeginDrawing();
        RL.ClearBackground(lit ? new Color(240, 240, 240, 255) : bars);
        RL.EndDrawing();
        next += period;
        while (next - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 2000) Thread.Sleep(1);
    }
}
else if (mode == "hold")
{
    var t0 = Stopwatch.GetTimestamp();
    var cpu0 = Environment.CpuUsage.TotalTime;
    var frames = 0;
    while (Stopwatch.GetElapsedTime(t0).TotalSeconds < count)
    {
        RL.BeginDrawing();
        RL.ClearBackground(bars);
        RL.EndDrawing();
        frames++;
    }
    var cpu = (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds;
    Console.WriteLine($"frames {frames}");
    Console.WriteLine($"cpuMsPerFrame {cpu / frames:F3}");
    Console.WriteLine($"cpuMsPerSecond {cpu / Stopwatch.GetElapsedTime(t0).TotalSeconds:F1}");
}
RL.CloseWindow();
return 0;

[System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
static extern void GlFinish();

// The main thread's own CPU time (CLOCK_THREAD_CPUTIME_ID), for PHASES: how much of the window's opening is work.
static double ThreadCpuMs()
{
    _ = ClockGetTime(3, out var t);
    return t.Sec * 1000.0 + t.Nsec / 1e6;
}

[System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
static extern int ClockGetTime(int clock, out TimeSpec t);

[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
internal struct TimeSpec
{
    public long Sec;
    public long Nsec;
}
