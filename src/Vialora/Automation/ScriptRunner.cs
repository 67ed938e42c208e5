using System.Numerics;
using Vialora.BallSort;
using Vialora.Platform;
using Vialora.Platform.Logging;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Ui;

namespace Vialora.Automation;

/// <summary>Runs parsed script commands against the engine, one frame at a time. Main thread only.</summary>
internal sealed class ScriptRunner(Engine engine, IGameHost host, StopRequest stop, TextWriter stderr)
{
    /// <summary>
    /// Runs <paramref name="commands"/> until the end, a quit, a stop or a tap without target. The caller runs the
    /// quit handling afterwards in every case. Returns the exit status.
    /// </summary>
    public int Run(IReadOnlyList<ScriptCommand> commands)
    {
        foreach (var command in commands)
        {
            if (Stopped) return StopCode;
            switch (command)
            {
                case ScriptCommand.Wait wait:
                    if (!WaitFor(wait.Seconds)) return StopCode;
                    break;
                case ScriptCommand.Frames frames:
                    if (!RunFrames(frames.Count)) return StopCode;
                    break;
                case ScriptCommand.TapTube tap:
                    if (!AwaitBoard()) return StopCode;
                    if (TubeButtonCentre(tap.Index, out var problem) is not { } tube) return NoTarget(command, problem);
                    if (!TapCanvas(tube)) return StopCode;
                    break;
                case ScriptCommand.TapButton tap:
                    // The lesson's tap targets lie over tubes: they wait for the board as tube taps do.
                    if (OverTube(tap.Name) && !AwaitBoard()) return StopCode;
                    if (ButtonCentre(tap.Name, out var covered) is not { } button) return NoTarget(command, covered ?? $"no active button named '{tap.Name}'");
                    if (!TapCanvas(button)) return StopCode;
                    break;
                case ScriptCommand.TapPoint tap:
                    if (!TapCanvas(new Vector2(tap.X, tap.Y))) return StopCode;
                    break;
                case ScriptCommand.TapTool tap:
                    // A tool window shown by the command before is there to tap from the frame after it appeared.
                    Vector2 min;
                    Vector2 max;
                    for (var i = 0; i < 3 && !engine.Gui.TryItem(tap.Item, out _, out _); i++)
                        if (!Frame()) return StopCode;
                    if (!engine.Gui.TryItem(tap.Item, out min, out max))
                        return NoTarget(command, $"no tool item '{tap.Item}' on screen");
                    if (!TapCanvas(engine.Screen.ScreenToCanvas((min + max) / 2))) return StopCode;
                    break;
                case ScriptCommand.Type type:
                    engine.Input.TypeText(type.Text);
                    if (!Frame()) return StopCode;
                    break;
                case ScriptCommand.Drag drag:
                    if (!Drag(new Vector2(drag.X1, drag.Y1), new Vector2(drag.X2, drag.Y2))) return StopCode;
                    break;
                case ScriptCommand.Key key:
                    // Keys pick tubes too, so a key waits for the board as a tube tap does.
                    if (!AwaitBoard()) return StopCode;
                    engine.Input.PressKey(key.Name);
                    var ran = Frame();
                    engine.Input.ReleaseKey(key.Name);
                    if (!ran) return StopCode;
                    break;
                case ScriptCommand.Pause:
                    engine.NotifyPause(true);
                    break;
                case ScriptCommand.Resume:
                    engine.NotifyPause(false);
                    break;
                case ScriptCommand.Shot shot:
                    if (host.Headless) stderr.WriteLine($"script line {command.Line}: shot {shot.File} skipped: a headless run has no window");
                    else if (!host.SaveScreenshot(shot.File)) stderr.WriteLine($"script line {command.Line}: shot {shot.File} could not be written");
                    break;
                case ScriptCommand.Dump dump:
                    try
                    {
                        StateDump.WriteFile(dump.File, engine, host.Stats);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        stderr.WriteLine($"script line {command.Line}: dump {dump.File} could not be written: {GameRunner.OneLine(e.Message)}");
                    }
                    break;
                case ScriptCommand.Quit:
                    return ExitCodes.Ok;
                case KillCommand:
                    KillCommand.KillNow();
                    break;
                case ScriptCommand.TimeScale scale:
                    engine.Clock.TimeScale = scale.Scale;
                    break;
                case ScriptCommand.Tilt tilt:
                    if (!AwaitBoard()) return StopCode;
                    if (BallSortScreen.IsShown(engine)) return NoTarget(command, $"no liquid tube {tilt.Index}: the ball-sort screen is shown");
                    if (TubeButtonCentre(tilt.Index, out var missing) is null) return NoTarget(command, missing);
                    var pour = engine.Parts.Get<GameController>()!.ActiveTubes[tilt.Index].PourController;
                    pour.UpdateTest = true;
                    pour.TestValue = tilt.Degree * 10f;
                    if (!Frame()) return StopCode;
                    break;
            }
        }
        return Stopped ? StopCode : ExitCodes.Ok;
    }

    /// <summary>Until the window closes or a stop is asked for.</summary>
    public int RunUntilClosed()
    {
        while (Frame()) { }
        return Stopped ? StopCode : ExitCodes.Ok;
    }

    private bool Stopped => stop.Requested || host.ShouldClose;

    // A closed window is the player quitting: a normal end.
    private int StopCode => stop.Requested ? stop.ExitCode : ExitCodes.Ok;

    private int NoTarget(ScriptCommand command, string problem)
    {
        stderr.WriteLine($"script line {command.Line}: {problem}");
        return ExitCodes.NoTarget;
    }

    private bool Frame()
    {
        if (Stopped) return false;
        host.RunFrame();
        if (!_loadStamped && host.Stats.FirstFrameMs > 0)
        {
            // The overlay's load time ends when the first frame is on screen.
            _loadStamped = true;
            DevTools.LoadTime.Of(engine).ThisTime = (float)(host.Stats.FirstFrameMs / 1000);
        }
        return true;
    }

    private bool _loadStamped;

    private bool RunFrames(long n)
    {
        for (long i = 0; i < n; i++)
            if (!Frame()) return false;
        return true;
    }

    private bool WaitFor(double seconds)
    {
        if (host.Headless) return RunFrames((long)Math.Round(seconds * 60));
        var until = engine.Clock.Time + seconds;
        while (engine.Clock.Time < until)
            if (!Frame()) return false;
        return true;
    }

    /// <summary>
    /// A board is laid out 0.1 s after its level starts, and tubes are only there from then on. A tube command
    /// given before that lets the frames up to the placement pass first, as a player waits for the tubes to show.
    /// </summary>
    private bool AwaitBoard()
    {
        for (var i = 0; i < PlacementFrames && !BallSortScreen.IsShown(engine) && engine.Parts.Get<GameController>() is { IsPlacing: true }; i++)
            if (!Frame()) return false;
        return true;
    }

    // Far more than the 0.1 s placement takes at any frame rate the window runs.
    private const int PlacementFrames = 120;

    /// <summary>
    /// Queues a tap at a top-left canvas point and runs the frame that handles it. A tap that a tool window takes
    /// is a press and a release over two frames; both run, so the next command sees the click done.
    /// </summary>
    private bool TapCanvas(Vector2 topLeft)
    {
        engine.Input.Tap(topLeft.X, topLeft.Y);
        if (!Frame()) return false;
        for (var i = 0; i < 4 && engine.Gui.ClickPending; i++)
            if (!Frame()) return false;
        return true;
    }

    private const int DragSteps = 10;

    /// <summary>
    /// A pointer drag in canvas points. Tool windows follow a drag that starts on them; one that starts off them
    /// presses the game there and releases it at the end, as a player's drag does (from one tube onto another: a pour).
    /// </summary>
    private bool Drag(Vector2 from, Vector2 to)
    {
        var gui = engine.Gui;
        var start = engine.Screen.CanvasToScreen(from);
        if (!gui.Covers(start))
        {
            engine.Input.PressAt(from.X, from.Y);
            // The held point follows the drag, for views that scroll under it.
            for (var i = 0; i <= DragSteps; i++)
            {
                engine.Input.HeldAt = Vector2.Lerp(from, to, i / (float)DragSteps);
                if (!Frame())
                {
                    engine.Input.HeldAt = null;
                    return false;
                }
            }
            engine.Input.HeldAt = null;
            engine.Input.ReleaseAt(to.X, to.Y);
            return Frame();
        }
        gui.PointerMove(start);
        gui.PointerButton(true);
        if (!Frame()) return false;
        var end = engine.Screen.CanvasToScreen(to);
        for (var i = 1; i <= DragSteps; i++)
        {
            gui.PointerMove(Vector2.Lerp(start, end, i / (float)DragSteps));
            if (!Frame()) return false;
        }
        gui.PointerButton(false);
        return Frame();
    }

    private Vector2? TubeButtonCentre(int index, out string problem)
    {
        problem = "";
        if (BallSortScreen.IsShown(engine)) return BallSortScreen.TubeTapTarget(engine, index, out problem) is { } ball ? Centre(ball, engine.Screen.Shape) : null;
        if (engine.Parts.Get<GameController>() is not { } gc)
        {
            problem = $"no tube {index}: there is no play board";
            return null;
        }
        if (index >= gc.ActiveTubes.Count)
        {
            problem = $"no tube {index}: the board has {gc.ActiveTubes.Count} tube{(gc.ActiveTubes.Count == 1 ? "" : "s")}";
            return null;
        }
        return engine.Screen.Shape.ToTopLeft(gc.ActiveTubes[index].TapPoint);
    }

    private static bool OnAdScreen(Graphic? over)
    {
        var root = over?.GameObject;
        while (root?.Parent != null) root = root.Parent;
        return root?.Name == "AdScreen";
    }

    private bool OverTube(string name) =>
        engine.Parts.Get<PopupTutorial>() is { } lesson && (lesson.TubeA?.Name == name || lesson.TubeB?.Name == name);

    /// <summary>
    /// Where to tap a named button: the centre of the last drawn active one that a tap there reaches. Null when there
    /// is none; <paramref name="covered"/> then names what covers one that is there but out of reach.
    /// </summary>
    private Vector2? ButtonCentre(string name, out string? covered)
    {
        covered = null;
        if (Find(name, ref covered) is { } found) return found;
        if (covered != null) return null;
        // A button of a scrolled view (a level of the level list) is scrolled into view first.
        var views = new List<IButtonReveal>();
        foreach (var root in engine.Roots) root.GetComponentsInChildren(views);
        foreach (var view in views)
            if (view.Reveal(name)) return Find(name, ref covered);
        return null;

        Vector2? Find(string n, ref string? cover)
        {
            var buttons = engine.ActiveButtons();
            var shape = engine.Screen.Shape;
            for (var i = buttons.Count - 1; i >= 0; i--)
            {
                if (buttons[i].GameObject.Name != n) continue;
                if (buttons[i].GameObject.InInertControls)
                {
                    cover ??= $"button '{n}' is on a popup that is closing";
                    continue;
                }
                var centre = Centre(buttons[i].GameObject, shape);
                var over = engine.HitTest(shape.FromTopLeft(centre.X, centre.Y));
                // A full-screen ad takes every tap while it shows, a script's as a player's: the script goes on.
                if (over?.GameObject.GetComponentInParent<Button>() == buttons[i] || OnAdScreen(over)) return centre;
                cover ??= $"button '{n}' is covered by '{over?.GameObject.Name ?? "nothing"}'";
            }
            return null;
        }
    }

    /// <summary>The centre of an object's rectangle as a top-left canvas point.</summary>
    private static Vector2 Centre(SceneObject o, CanvasShape shape)
    {
        if (o.Transform is not RectTransform rt)
        {
            var p = o.Transform.Position;
            return shape.ToTopLeft(new Vector2(p.X, p.Y));
        }
        var (min, size) = rt.LocalRect;
        return shape.ToTopLeft(rt.TransformPoint(min + size / 2));
    }
}
