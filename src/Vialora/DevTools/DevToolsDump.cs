using System.Text.Json;
using Vialora.Platform;

namespace Vialora.DevTools;

/// <summary>The state dump's "devtools" section. Main thread only.</summary>
public static class DevToolsDump
{
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        if (engine.Parts.Get<ToolSwitch>() is not { } tools) return;
        w.WriteStartObject("devtools");

        w.WriteStartObject("console");
        w.WriteBoolean("show", tools.Console.Show);
        w.WriteBoolean("collapse", tools.Console.Collapse);
        w.WriteNumber("count", tools.Console.Count);
        w.WriteNumber("listed", tools.Console.Shown().Count);
        w.WriteEndObject();

        w.WriteStartObject("fps");
        w.WriteBoolean("shown", tools.FpsShown);
        w.WriteString("line1", tools.Fps.Activated ? tools.Fps.Line1 : "");
        w.WriteString("line2", tools.Fps.Activated ? tools.Fps.Line2 : "");
        w.WriteEndObject();

        w.WriteStartObject("tuning");
        w.WriteBoolean("shown", tools.TuningShown);
        if (engine.Parts.Get<Play.GameController>() is { } game)
            foreach (var key in Enum.GetValues<ValueKey>())
                w.WriteNumber(key.ToString(), MotionValues.Field(game, key));
        w.WriteEndObject();

        w.WriteEndObject();
    }
}
