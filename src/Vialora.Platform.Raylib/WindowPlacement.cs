using Vialora.Platform.Storage;
using RL = Raylib_cs.Raylib;

namespace Vialora.Platform.Raylib;

/// <summary>
/// The window's size, place and fullscreen state, kept in the settings store and brought back at the next start,
/// within reason: a stored size that is absurd or a place off every screen gives way to a sensible one.
/// Main thread only.
/// </summary>
public sealed class WindowPlacement
{
    public const string KeyX = "WindowX", KeyY = "WindowY", KeyWidth = "WindowWidth", KeyHeight = "WindowHeight", KeyFullscreen = "WindowFullscreen";
    public const int MinWidth = 300, MinHeight = 400;
    // At least this much of the window (its top, where the title bar is) must lie on some screen.
    private const int MustShow = 80;

    private (int X, int Y, int W, int H, bool Full) _saved;

    /// <summary>A rectangle on the desktop, in window units.</summary>
    public readonly record struct Rect(int X, int Y, int W, int H);

    /// <summary>
    /// Where a window stored at <paramref name="stored"/> should open, given the screens there are: the size within
    /// the minimum and the largest screen, the place kept when enough of the window's top shows on a screen, else
    /// centred on the first screen. A null place leaves the placing to the desktop (null in the result too) when the
    /// size is the default; another size is centred on the first screen.
    /// </summary>
    public static (int W, int H, int? X, int? Y) Sanitize(int? w, int? h, int? x, int? y, IReadOnlyList<Rect> screens, int defaultW, int defaultH)
    {
        var maxW = screens.Count > 0 ? screens.Max(s => s.W) : int.MaxValue;
        var maxH = screens.Count > 0 ? screens.Max(s => s.H) : int.MaxValue;
        var width = w is > 0 ? w.Value : defaultW;
        var height = h is > 0 ? h.Value : defaultH;
        width = Math.Clamp(width, MinWidth, Math.Max(MinWidth, maxW));
        height = Math.Clamp(height, MinHeight, Math.Max(MinHeight, maxH));
        if (x is not { } px || y is not { } py)
        {
            // The desktop places the window at its default size; grown to another size from that corner it would hang
            // off the screen, so it is centred instead.
            if (screens.Count == 0 || (width == defaultW && height == defaultH)) return (width, height, null, null);
            return Centred(screens[0], width, height);
        }
        foreach (var s in screens)
        {
            var overlapW = Math.Min((long)px + width, (long)s.X + s.W) - Math.Max(px, s.X);
            var topShows = py >= s.Y && py <= (long)s.Y + s.H - MustShow;
            if (overlapW >= MustShow && topShows) return (width, height, px, py);
        }
        if (screens.Count == 0) return (width, height, null, null);
        return Centred(screens[0], width, height);
    }

    private static (int W, int H, int? X, int? Y) Centred(Rect screen, int width, int height) =>
        (width, height, screen.X + Math.Max(0, (screen.W - width) / 2), screen.Y + Math.Max(0, (screen.H - height) / 2));

    /// <summary>Opens the window as it was left: size, place, fullscreen.</summary>
    public void Restore(IKeyValueStore store)
    {
        int? Read(string key) => store.HasKey(key) ? store.GetInt(key) : null;
        var (w, h, x, y) = Sanitize(Read(KeyWidth), Read(KeyHeight), Read(KeyX), Read(KeyY), Screens(), RaylibHost.DefaultWidth, RaylibHost.DefaultHeight);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        // Each change is a request to the window manager: the window as it opened is usually the one stored.
        if (w != RL.GetScreenWidth() || h != RL.GetScreenHeight()) RL.SetWindowSize(w, h);
        if (x is { } px && y is { } py && RL.GetWindowPosition() != new System.Numerics.Vector2(px, py)) RL.SetWindowPosition(px, py);
        if (store.GetInt(KeyFullscreen) != 0 && !Fullscreen) RL.ToggleBorderlessWindowed();
        // Nothing counts as saved yet: the first frame writes the place as opened, so absurd stored values do not stay.
        _saved = (int.MinValue, int.MinValue, -1, -1, store.GetInt(KeyFullscreen) != 0);
    }

    /// <summary>Once a frame: writes what changed. A fullscreen window keeps the windowed size and place stored for its return.</summary>
    public void Track(IKeyValueStore store)
    {
        var errors = X11Errors.WindowErrors;
        var now = Current();
        // A window destroyed by another program answers its place with whatever the window layer had in hand.
        if (X11Errors.WindowErrors != errors) return;
        if (now == _saved) return;
        if (now.Full != _saved.Full) store.SetInt(KeyFullscreen, now.Full ? 1 : 0);
        if (!now.Full && !RL.IsWindowState(Raylib_cs.ConfigFlags.MinimizedWindow))
        {
            if (now.X != _saved.X) store.SetInt(KeyX, now.X);
            if (now.Y != _saved.Y) store.SetInt(KeyY, now.Y);
            if (now.W != _saved.W) store.SetInt(KeyWidth, now.W);
            if (now.H != _saved.H) store.SetInt(KeyHeight, now.H);
        }
        _saved = now;
    }

    /// <summary>Borderless over the monitor or in a video mode of its own.</summary>
    internal static bool Fullscreen => RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    private static (int X, int Y, int W, int H, bool Full) Current()
    {
        var p = RL.GetWindowPosition();
        return ((int)p.X, (int)p.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), Fullscreen);
    }

    private static List<Rect> Screens()
    {
        var list = new List<Rect>();
        var n = RL.GetMonitorCount();
        for (var i = 0; i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            var w = RL.GetMonitorWidth(i);
            var h = RL.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new Rect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }
}
