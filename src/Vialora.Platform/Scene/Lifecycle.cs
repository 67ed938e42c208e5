using System.Reflection;

namespace Vialora.Platform.Scene;

/// <summary>
/// Runs component hooks and keeps the per-frame lists. A hook that throws is logged as an Exception
/// and every other component goes on.
/// </summary>
internal sealed class Lifecycle
{
    // Shared by every engine in the process, each stepping on its own thread.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Update, bool Late, bool Gui)> Overrides = new();

    private readonly List<Component?> _update = new();
    private readonly List<Component?> _late = new();
    private readonly List<Component?> _gui = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private int _updateHoles;
    private int _lateHoles;
    private int _guiHoles;

    internal void Activate(Component c) => Refresh(c);

    internal void Refresh(Component c)
    {
        var go = c.GameObject;
        if (!go.ActiveInHierarchy && !c.LiveEnabled) return;
        if (go.ActiveInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            Guard(c, static x => x.Awake());
            if (!go.ActiveInHierarchy) return; // Awake may deactivate its own object
        }
        var want = go.ActiveInHierarchy && c.Enabled;
        if (want == c.LiveEnabled) return;
        c.LiveEnabled = want;
        if (want)
        {
            Register(c);
            Guard(c, static x => x.OnEnable());
        }
        else
        {
            Unregister(c);
            Guard(c, static x => x.OnDisable());
        }
    }

    private void Register(Component c)
    {
        var o = OverridesOf(c.GetType());
        if (!c.Started) _pendingStart.Add(c);
        if (o.Update) { c.UpdateSlot = _update.Count; _update.Add(c); }
        if (o.Late) { c.LateUpdateSlot = _late.Count; _late.Add(c); }
        if (o.Gui) { c.GuiSlot = _gui.Count; _gui.Add(c); }
    }

    private void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0) { _update[c.UpdateSlot] = null; c.UpdateSlot = -1; _updateHoles++; }
        if (c.LateUpdateSlot >= 0) { _late[c.LateUpdateSlot] = null; c.LateUpdateSlot = -1; _lateHoles++; }
        if (c.GuiSlot >= 0) { _gui[c.GuiSlot] = null; c.GuiSlot = -1; _guiHoles++; }
    }

    private static (bool Update, bool Late, bool Gui) OverridesOf(Type t)
    {
        if (Overrides.TryGetValue(t, out var o)) return o;
        bool Has(string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component);
        o = (Has(nameof(Component.Update)), Has(nameof(Component.LateUpdate)), Has(nameof(Component.OnGUI)));
        Overrides[t] = o;
        return o;
    }

    internal void RunStarts()
    {
        // A Start may enable further components; they start in the same frame.
        for (var pass = 0; pass < 16 && _pendingStart.Count > 0; pass++)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                if (c.Started || !c.LiveEnabled) continue;
                c.Started = true;
                Guard(c, static x => x.Start());
            }
        }
    }

    internal void RunUpdate() => Run(_update, ref _updateHoles, static c => c.Update(), static (c, i) => c.UpdateSlot = i);
    internal void RunLateUpdate() => Run(_late, ref _lateHoles, static c => c.LateUpdate(), static (c, i) => c.LateUpdateSlot = i);
    internal bool AnyWantsGui()
    {
        foreach (var c in _gui)
        {
            if (c == null || !c.Started) continue;
            try
            {
                if (c.WantsGui) return true;
            }
            catch (Exception e) { c.Engine.Logger.Exception(e); }
        }
        return false;
    }

    internal void RunGui() => Run(_gui, ref _guiHoles, static c => c.OnGUI(), static (c, i) => c.GuiSlot = i);

    private static void Run(List<Component?> list, ref int holes, Action<Component> hook, Action<Component, int> setSlot)
    {
        // Components added during the pass wait for the next frame.
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.Started) continue;
            Guard(c, hook);
        }
        if (holes > 64 && holes > list.Count / 2)
        {
            var w = 0;
            for (var r = 0; r < list.Count; r++)
            {
                var c = list[r];
                if (c == null) continue;
                list[w] = c;
                setSlot(c, w++);
            }
            list.RemoveRange(w, list.Count - w);
            holes = 0;
        }
    }

    /// <summary>Every live component, for the pause and quit notifications.</summary>
    internal void Broadcast(IEnumerable<SceneObject> roots, Action<Component> hook)
    {
        var all = new List<Component>();
        foreach (var r in roots.ToList()) r.GetComponentsInChildren(all);
        foreach (var c in all) if (c.LiveEnabled) Guard(c, hook);
    }

    internal static void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { c.Engine.Logger.Exception(e); }
    }
}
