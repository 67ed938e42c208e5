using System.Globalization;
using System.Numerics;
using ImGuiNET;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.DevTools;

/// <summary>
/// One row of the tuning panel: a play controller motion value, shown, with a step a tester adds or subtracts.
/// The tube views read the value at each use, so a change acts on the next pour. Nothing is stored. Main thread only.
/// </summary>
public sealed class ViewValueEditPanel : Component
{
    public ValueKey ValueKey;
    /// <summary>The row's caption; shown when set (first activation sets it to the value's name).</summary>
    public string? Name = "";
    /// <summary>The current value as shown; typing into it changes nothing.</summary>
    public string InputValue = "";
    /// <summary>The step, as typed.</summary>
    public string InputChange = "0.1";
    public ButtonClickedEvent Add = new();
    public ButtonClickedEvent Sub = new();
    private string[]? _itemNames;

    protected override void Awake()
    {
        LoadCurrent();
        if (Name != null) Name = ValueKey.ToString();
        // The step is read when clicked; a step that is not a number fails here and the value stays as it was.
        Add.AddListener(() => Change(Step()));
        Sub.AddListener(() => Change(-Step()));
    }

    // Shown again after the panel was closed, or reset, so the row never shows a stale value.
    protected override void OnEnable() => LoadCurrent();

    /// <summary>Adds <paramref name="addValue"/> to the value, then shows it.</summary>
    public void Change(float addValue)
    {
        var game = Engine.Parts.Get<GameController>();
        if (game == null) return;
        ref var field = ref MotionValues.Field(game, ValueKey);
        var next = field + addValue;
        var (min, max) = MotionValues.Limits(ValueKey);
        // An endless pour would hold the board for good.
        if (!float.IsFinite(next) || next < min || next > max)
            throw new ArgumentOutOfRangeException(nameof(addValue), addValue,
                $"{ValueKey} would be {next.ToString(CultureInfo.CurrentCulture)}, outside {min.ToString(CultureInfo.CurrentCulture)} to {max.ToString(CultureInfo.CurrentCulture)}");
        field = next;
        LoadCurrent();
    }

    /// <summary>Shown to four decimals: sums of steps carry float noise (1.2 - 0.4 is 0.79999995).</summary>
    public const string ShownFormat = "0.####";

    /// <summary>Shows the value as it is now, in the current culture.</summary>
    public void LoadCurrent()
    {
        var game = Engine.Parts.Get<GameController>();
        InputValue = game == null ? "" : MotionValues.Field(game, ValueKey).ToString(ShownFormat, CultureInfo.CurrentCulture);
    }

    private float Step()
    {
        // One plain line for every step that is no use, empty included, not the runtime's parse failure.
        if (!float.TryParse(InputChange, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var x) || !float.IsFinite(x))
            throw new FormatException($"step '{InputChange}' is not a finite number");
        return x;
    }

    /// <summary>Draws the row inside the panel's table; the panel calls it.</summary>
    internal void DrawRow(Platform.Gui.ImmediateGui gui, float fieldWidth)
    {
        ImGui.PushID((int)ValueKey);
        try
        {
            _itemNames ??= [ValueKey + "/value", ValueKey + "/step", ValueKey + "/+", ValueKey + "/-"];
            ImGui.TableNextRow();
            ImGui.TableNextColumn();
            ImGui.AlignTextToFramePadding();
            ImGui.TextUnformatted(Name ?? "");
            ImGui.TableNextColumn();
            ImGui.SetNextItemWidth(fieldWidth);
            var shown = InputValue;
            ImGui.InputText("##value", ref shown, 64, ImGuiInputTextFlags.ReadOnly);
            gui.Item(_itemNames[0]);
            ImGui.TableNextColumn();
            ImGui.SetNextItemWidth(fieldWidth);
            ImGui.InputText("##step", ref InputChange, 32, ImGuiInputTextFlags.AutoSelectAll | ImGuiInputTextFlags.CharsNoBlank);
            gui.Item(_itemNames[1]);
            ImGui.TableNextColumn();
            var button = new Vector2(ImGui.GetFrameHeight() * 1.4f, 0);
            if (ImGui.Button("+", button)) Add.Invoke(Engine.Logger);
            gui.Item(_itemNames[2]);
            ImGui.SameLine();
            if (ImGui.Button("-", button)) Sub.Invoke(Engine.Logger);
            gui.Item(_itemNames[3]);
        }
        finally { ImGui.PopID(); }
    }
}
