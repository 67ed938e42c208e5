using ImGuiNET;

namespace Vialora.Platform.Gui;

/// <summary>The engine's key names (raylib's, without KEY_) as ImGui keys, for editing text in the tool windows.</summary>
internal static class GuiKeys
{
    private static readonly Dictionary<string, ImGuiKey> Named = Build();

    public static ImGuiKey Of(string name) => Named.GetValueOrDefault(name, ImGuiKey.None);

    /// <summary>The modifier flag a modifier key also sets (ImGui wants both).</summary>
    public static ImGuiKey ModifierOf(ImGuiKey key) => key switch
    {
        ImGuiKey.LeftCtrl or ImGuiKey.RightCtrl => ImGuiKey.ModCtrl,
        ImGuiKey.LeftShift or ImGuiKey.RightShift => ImGuiKey.ModShift,
        ImGuiKey.LeftAlt or ImGuiKey.RightAlt => ImGuiKey.ModAlt,
        ImGuiKey.LeftSuper or ImGuiKey.RightSuper => ImGuiKey.ModSuper,
        _ => ImGuiKey.None,
    };

    private static Dictionary<string, ImGuiKey> Build()
    {
        var d = new Dictionary<string, ImGuiKey>(StringComparer.OrdinalIgnoreCase)
        {
            ["TAB"] = ImGuiKey.Tab,
            ["LEFT"] = ImGuiKey.LeftArrow,
            ["RIGHT"] = ImGuiKey.RightArrow,
            ["UP"] = ImGuiKey.UpArrow,
            ["DOWN"] = ImGuiKey.DownArrow,
            ["PAGE_UP"] = ImGuiKey.PageUp,
            ["PAGE_DOWN"] = ImGuiKey.PageDown,
            ["HOME"] = ImGuiKey.Home,
            ["END"] = ImGuiKey.End,
            ["INSERT"] = ImGuiKey.Insert,
            ["DELETE"] = ImGuiKey.Delete,
            ["BACKSPACE"] = ImGuiKey.Backspace,
            ["SPACE"] = ImGuiKey.Space,
            ["ENTER"] = ImGuiKey.Enter,
            ["KP_ENTER"] = ImGuiKey.KeypadEnter,
            ["ESCAPE"] = ImGuiKey.Escape,
            ["LEFT_CONTROL"] = ImGuiKey.LeftCtrl,
            ["RIGHT_CONTROL"] = ImGuiKey.RightCtrl,
            ["LEFT_SHIFT"] = ImGuiKey.LeftShift,
            ["RIGHT_SHIFT"] = ImGuiKey.RightShift,
            ["LEFT_ALT"] = ImGuiKey.LeftAlt,
            ["RIGHT_ALT"] = ImGuiKey.RightAlt,
            ["LEFT_SUPER"] = ImGuiKey.LeftSuper,
            ["RIGHT_SUPER"] = ImGuiKey.RightSuper,
        };
        for (var c = 'A'; c <= 'Z'; c++) d[c.ToString()] = ImGuiKey.A + (c - 'A');
        return d;
    }
}
