using System.Text.Json;
using Vialora.Platform;
using Vialora.Platform.Ui;

namespace Vialora.BallSort;

/// <summary>The ball-sort section of the state dump, once the screen has been shown. Main thread only.</summary>
public static class BallSortDump
{
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        if (engine.Parts.Get<LevelController>() is not { } lc) return;
        var g = engine.Parts.Get<GridTube>();
        var undo = engine.Parts.Get<Undo>();
        w.WriteStartObject("ballsort");
        w.WriteNumber("level", lc.Level);
        w.WriteString("title", lc.TxtLevel.Value);
        w.WriteStartArray("tubes");
        if (g != null)
            foreach (var t in g.Tubes)
            {
                w.WriteStartArray();
                foreach (var b in t.Balls) w.WriteNumberValue(b.ColorIndex);
                w.WriteEndArray();
            }
        w.WriteEndArray();
        w.WriteBoolean("spare", g is { Tubes.Count: > 0 } && g.Tubes[^1].GameObject.ActiveSelf);
        w.WriteNumber("lifted", g?.TubeUpIndex ?? -1);
        w.WriteNumber("undos", undo?.Num ?? Undo.Budget);
        w.WriteBoolean("undoInteractable", undo?.GetComponent<Button>()?.Interactable ?? true);
        w.WriteNumber("stack", undo?.ListUndo.Count ?? 0);
        w.WriteBoolean("solved", lc.PopupAwesome.ActiveSelf);
        // Beyond the contract: which tubes (from 0) stand in each row, and the board's scale.
        w.WriteStartArray("rows");
        if (g != null)
            foreach (var row in new[] { g.Row1, g.Row2 })
            {
                w.WriteStartArray();
                if (row.GameObject.ActiveSelf)
                    for (var i = 0; i < g.Tubes.Count; i++)
                        if (g.Tubes[i].Transform.Parent == row.Transform) w.WriteNumberValue(i);
                w.WriteEndArray();
            }
        w.WriteEndArray();
        w.WriteNumber("scale", g?.Transform.LocalScale.X ?? 0);
        // Beyond the contract too: the reset button has asked and a second tap goes back to level 1.
        w.WriteBoolean("resetAsked", lc.GameObject.Parent?.Find("BallActions/BallReset")?.GetComponent<ResetConfirm>() is { Asking: true });
        w.WriteEndObject();
    }
}
