using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Desktop;

/// <summary>Which popup is on top, for the keys: Escape closes it, and keys it does not use stay away from the board.</summary>
public static class PopupQuery
{
    /// <summary>The active popup drawn last (settings, shop, rate, policy), or null when none is open.</summary>
    public static SceneObject? Topmost(GameController gc)
    {
        SceneObject? top = null;
        var topOrder = -1L;
        foreach (var p in new[] { gc.popupSetting, gc.popupShop, gc.popupRate, gc.popupPolicy })
        {
            if (p is not { ActiveInHierarchy: true }) continue;
            var order = DrawOrder(p);
            if (order > topOrder)
            {
                top = p;
                topOrder = order;
            }
        }
        return top;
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
        var path = new List<int>();
        for (var x = o; x != null; x = x.Parent) path.Add(x.SiblingIndex);
        long order = 0;
        for (var i = path.Count - 1; i >= 0; i--) order = order * 64 + Math.Min(path[i], 63) + 1;
        for (var i = path.Count; i < 8; i++) order *= 64;
        return order;
    }
}
