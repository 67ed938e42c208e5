using System.Text.Json;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Play;

namespace Vialora.Desktop;

/// <summary>
/// The desktop sections of the state dump: <c>hint</c>, <c>window</c>, <c>keys</c> (the colour symbols are in the
/// screens' <c>settings</c>). Main thread only.
/// </summary>
internal static class DesktopDump
{
    public static void Write(Utf8JsonWriter w, Engine engine)
    {
        var desk = DesktopPlay.Of(engine);
        if (desk != null)
        {
            w.WriteStartObject("hint");
            w.WriteNumber("source", desk.Hints.ShownSource);
            w.WriteNumber("target", desk.Hints.ShownTarget);
            w.WriteBoolean("stuck", desk.Hints.StuckShown);
            w.WriteString("search", desk.Hints.SearchState);
            w.WriteEndObject();

            w.WriteStartObject("keys");
            w.WriteBoolean("labels", desk.Keys.LabelsShown);
            w.WriteBoolean("overlay", desk.Keys.OverlayShown);
            w.WriteBoolean("retryAsk", desk.Keys.RetryAsked);
            w.WriteEndObject();
        }

        var s = engine.Screen;
        w.WriteStartObject("window");
        w.WriteNumber("width", s.WindowWidth);
        w.WriteNumber("height", s.WindowHeight);
        w.WriteBoolean("fullscreen", s.Fullscreen);
        w.WriteNumber("x", s.WindowX);
        w.WriteNumber("y", s.WindowY);
        w.WriteString("layout", s.Shape.Name);
        w.WriteStartObject("canvas");
        w.WriteNumber("width", MathF.Round(s.Shape.Width));
        w.WriteNumber("height", MathF.Round(s.Shape.Height));
        w.WriteEndObject();
        // Where a player would click each tube, in window units: what a tester driving real clicks needs.
        w.WriteStartArray("tubes");
        if (engine.Parts.Get<GameController>() is { } gc)
            foreach (var tube in gc.ActiveTubes)
            {
                var rt = tube.SelectButton.GameObject.RectTransform;
                var (min, size) = rt.LocalRect;
                var p = s.CanvasToWindow(s.Shape.ToTopLeft(rt.TransformPoint(min + size / 2)));
                w.WriteStartArray();
                w.WriteNumberValue(MathF.Round(p.X));
                w.WriteNumberValue(MathF.Round(p.Y));
                w.WriteEndArray();
            }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
