using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Desktop;

/// <summary>Which popup is on top, for the keys: Escape closes it, and keys it does not use stay away from the board.</summary>
public static class PopupQuery
{
    /// <summary>The active popup drawn last (settings, shop, rate, policy) that is not sliding away, or null when none is open.</summary>
    public static SceneObject? Topmost(GameController gc)
    {
        // Asked every frame: no allocation while at most one popup is open.
        SceneObject? top = null;
        Consider(gc.PopupSetting, ref top);
        Consider(gc.PopupShop, ref top);
        Consider(gc.PopupRate, ref top);
        Consider(gc.PopupPolicy, ref top);
        Consider(gc.PopupLevelList, ref top);
        return top;
    }

    private static void Consider(SceneObject? popup, ref SceneObject? top)
    {
        // One sliding away (its controls made inert) is closed already.
        if (popup is not { ActiveInHierarchy: true, ControlsInert: false }) return;
        if (top == null || DrawOrder(popup) > DrawOrder(top)) top = popup;
    }

    /// <summary>Closes a popup the way its own close button does: the first active "Close…" button in it.</summary>
    public static bool Close(SceneObject popup)
    {
        var buttons = new List<Button>();
        popup.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            if (b.GameObject.Name.StartsWith("Close", StringComparison.Ordinal) && b.IsActiveAndEnabled) return b.Press();
        return false;
    }

    // Depth-first position packed into one number: later siblings and deeper children draw later.
    private static long DrawOrder(SceneObject o)
    {
        Span<int> path = stackalloc int[10];
        var depth = 0;
        for (var x = o; x != null && depth < path.Length; x = x.Parent) path[depth++] = x.SiblingIndex;
        long order = 0;
        for (var i = depth - 1; i >= 0; i--) order = order * 64 + Math.Min(path[i], 62) + 1;
        for (var i = depth; i < path.Length; i++) order *= 64;
        return order;
    }
}
