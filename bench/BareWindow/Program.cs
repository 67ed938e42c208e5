using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The floor for the game's startup: the same window with nothing in it, one frame presented.
// Flags and size must stay those of RaylibHost, or the comparison means nothing.
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow);
RL.InitWindow(540, 960, "Vialora");
if (!RL.IsWindowReady())
{
    Console.Error.WriteLine("no window could be opened");
    return 1;
}
RL.SetTargetFPS(0);
RL.BeginDrawing();
RL.ClearBackground(new Color(12, 12, 18, 255));
RL.EndDrawing();
var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Console.WriteLine($"firstFrameMs {ms:F1}");
RL.CloseWindow();
return 0;
