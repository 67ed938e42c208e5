using System.Numerics;
using ImGuiNET;
using Vialora.Platform.Scene;
using Vialora.Play;

namespace Vialora.DevTools;

/// <summary>
/// The tuning panel: a tool window with one <see cref="ViewValueEditPanel"/> row per motion value (its children)
/// and a button that puts the values back as the level began with them. Active only while shown. Main thread only.
/// </summary>
public sealed class TuningPanel : Component
{
    private readonly List<ViewValueEditPanel> _rows = new();
    private float[]? _defaults;
    private bool _placed;

    /// <summary>Runs the reset: its event restores the values, and its off-and-on shows them in every row.</summary>
    public EditorFunctionExecute? Reset;

    public IReadOnlyList<ViewValueEditPanel> Rows => _rows;

    protected override void Awake()
    {
        _rows.Clear();
        GameObject.GetComponentsInChildren(_rows, includeInactive: true);
        if (Engine.Parts.Get<GameController>() is { } game)
            _defaults = Enum.GetValues<ValueKey>().Select(k => MotionValues.Field(game, k)).ToArray();
        Reset?.MyEvent.AddListener(RestoreDefaults);
    }

    /// <summary>The five values as they were when the panel was first shown.</summary>
    public void RestoreDefaults()
    {
        if (Engine.Parts.Get<GameController>() is not { } game || _defaults == null) return;
        foreach (var k in Enum.GetValues<ValueKey>()) MotionValues.Field(game, k) = _defaults[(int)k];
    }

    protected override void OnGUI()
    {
        var gui = GameObject.Engine.Gui;
        var screen = GameObject.Engine.Screen;
        if (!_placed)
        {
            _placed = true;
            ImGui.SetNextWindowPos(new Vector2(screen.Width - 12, screen.Height * 0.09f), ImGuiCond.Always, new Vector2(1, 0));
        }
        gui.BeginWindow("Tuning", "Tuning", ImGuiWindowFlags.AlwaysAutoResize | ImGuiWindowFlags.NoCollapse);
        try
        {
            var field = ImGui.GetFontSize() * 4.5f;
            if (ImGui.BeginTable("rows", 4, ImGuiTableFlags.SizingFixedFit))
            {
                try
                {
                    foreach (var row in _rows)
                        if (row.IsActiveAndEnabled) row.DrawRow(gui, field);
                }
                finally { ImGui.EndTable(); }
            }
            if (Reset != null)
            {
                if (ImGui.Button("Reset")) Reset.Execute();
                gui.Item("Reset");
                if (ImGui.IsItemHovered()) ImGui.SetTooltip("Put the five values back as they were.");
            }
        }
        finally { gui.EndWindow(); }
    }
}
