using System.Numerics;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Which of a frame's ImGui draw lists belong to a still tool window (kept as a picture between changes) and which
/// part of the screen that window hides. Plain data, no GL.
/// </summary>
internal static class ToolLayers
{
    /// <summary>Pixels of the window's edge left out of what it hides: its border is smoothed over one.</summary>
    public const int Edge = 1;

    /// <summary>
    /// The lists of window <paramref name="name"/> (its own and its children's, named "name/..."): the first run of
    /// consecutive such lists, first..end; (0, 0) when it drew none. Later lists of it, if any, are drawn as they come.
    /// </summary>
    public static (int First, int End) Run<T>(T lists, ReadOnlySpan<byte> name) where T : IOwners
    {
        var n = lists.Count;
        for (var i = 0; i < n; i++)
        {
            if (!Owns(lists.Owner(i), name)) continue;
            var end = i + 1;
            while (end < n && Owns(lists.Owner(end), name)) end++;
            return (i, end);
        }
        return (0, 0);
    }

    /// <summary>Whether a draw list's owner is the window itself or one of its child windows.</summary>
    public static bool Owns(ReadOnlySpan<byte> owner, ReadOnlySpan<byte> name) =>
        owner.StartsWith(name) && (owner.Length == name.Length || owner[name.Length] == (byte)'/');

    /// <summary>
    /// The whole pixels an opaque window of screen rectangle min..max certainly covers in a framebuffer of
    /// width × height, its smoothed edge left out; empty for a window that hides nothing.
    /// </summary>
    public static PixelRect Hidden(Vector2 min, Vector2 max, int width, int height)
    {
        if (!(max.X > min.X && max.Y > min.Y)) return default;
        var r = new PixelRect((int)MathF.Ceiling(min.X) + Edge, (int)MathF.Ceiling(min.Y) + Edge,
            (int)MathF.Floor(max.X) - Edge, (int)MathF.Floor(max.Y) - Edge).Intersect(new PixelRect(0, 0, width, height));
        return r.Empty ? default : r;
    }

    /// <summary>The owners of a frame's draw lists, by index.</summary>
    public interface IOwners
    {
        int Count { get; }
        ReadOnlySpan<byte> Owner(int index);
    }
}
