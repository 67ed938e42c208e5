using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using ImGuiNET;
using Vialora.Platform.Gui;

namespace Vialora.Platform.Raylib;

/// <summary>
/// Which of a frame's ImGui draw lists belong to a still tool window (kept as a picture between changes) and which
/// part of the screen that window hides. Plain data, no GL.
/// </summary>
internal static class ToolLayers
{
    /// <summary>
    /// Pixels of the window's edge left out of what it hides. None: its background covers the whole rectangle and its
    /// border is drawn inside it (only the border's smoothing fringe reaches out, and that is left to blending).
    /// </summary>
    public const int Edge = 0;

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
    /// width × height (those whose centres lie inside it); empty for a window that hides nothing.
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

    /// <summary>
    /// A hash of everything that decides the pixels of lists first..end: vertices, indices, commands (clip
    /// rectangles, textures, offsets, counts), the framebuffer they are drawn for and the font texture.
    /// </summary>
    public static unsafe ulong Hash(XxHash3 hasher, ImDrawDataPtr data, int first, int end, int width, int height, uint font)
    {
        hasher.Reset();
        Span<float> head = [width, height, data.DisplayPos.X, data.DisplayPos.Y, data.FramebufferScale.X, data.FramebufferScale.Y, end - first];
        hasher.Append(MemoryMarshal.AsBytes(head));
        Span<uint> fontId = [font];
        hasher.Append(MemoryMarshal.AsBytes(fontId));
        for (var l = first; l < end; l++)
        {
            var list = data.CmdLists[l];
            hasher.Append(new ReadOnlySpan<byte>((void*)list.VtxBuffer.Data, list.VtxBuffer.Size * sizeof(ImDrawVert)));
            hasher.Append(new ReadOnlySpan<byte>((void*)list.IdxBuffer.Data, list.IdxBuffer.Size * sizeof(ushort)));
            hasher.Append(new ReadOnlySpan<byte>((void*)list.CmdBuffer.Data, list.CmdBuffer.Size * sizeof(ImDrawCmd)));
        }
        return hasher.GetCurrentHashAsUInt64();
    }

    /// <summary>The owners of a frame's ImGui draw lists.</summary>
    public readonly struct ListOwners(ImDrawDataPtr data) : IOwners
    {
        public int Count => data.CmdListsCount;

        public ReadOnlySpan<byte> Owner(int index) => DrawLists.OwnerName(data.CmdLists[index]);
    }
}
