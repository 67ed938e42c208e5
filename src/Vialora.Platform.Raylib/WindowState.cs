using Vialora.Platform.Timing;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>The window's size, place and fullscreen state, told to the engine each frame; the game's requests applied.</summary>
internal static class WindowState
{
    /// <summary>The game's icon on the window; a missing picture leaves the desktop's default.</summary>
    public static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "UI", "app_icon.png");
        if (!File.Exists(path)) return;
        var image = RL.LoadImage(path);
        // The window icon must be 8-bit RGBA.
        RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Carries out what the game asked of the window since the last frame.</summary>
    public static void Apply(ScreenInfo s)
    {
        var toggles = s.FullscreenToggles;
        s.FullscreenToggles = 0;
        // Two switches within one frame leave the window as it was.
        if (toggles % 2 == 0) return;
        // Borderless over the whole monitor: no change of video mode, so nothing on the GL side is lost or reloaded.
        RL.ToggleBorderlessWindowed();
    }

    public static void Report(ScreenInfo s, Letterbox box)
    {
        var w = Math.Max(1, RL.GetScreenWidth());
        var h = Math.Max(1, RL.GetScreenHeight());
        var pos = RL.GetWindowPosition();
        s.WindowWidth = w;
        s.WindowHeight = h;
        s.WindowX = (int)pos.X;
        s.WindowY = (int)pos.Y;
        s.Fullscreen = WindowPlacement.Fullscreen;
        // The letterbox is in framebuffer pixels; a high-DPI framebuffer has more of them than the window has units.
        s.PixelsPerWindowUnit = box.RenderWidth / (float)w;
    }
}
