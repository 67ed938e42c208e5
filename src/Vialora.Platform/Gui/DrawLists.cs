using System.Runtime.InteropServices;
using ImGuiNET;

namespace Vialora.Platform.Gui;

public static class DrawLists
{
    /// <summary>The name of the window that built the list, as ImGui keeps it (UTF-8, "title##id").</summary>
    public static unsafe ReadOnlySpan<byte> OwnerName(ImDrawListPtr list) =>
        MemoryMarshal.CreateReadOnlySpanFromNullTerminated(list._OwnerName.Data);
}
