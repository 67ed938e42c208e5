using System.Collections;
using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Routines;
using Vialora.Platform.Tweening;
using Vialora.Play;
using Vialora.Ui;

namespace Vialora.Tube;

/// <summary>
/// One pour of a source tube into a target, from the accepted tap to the settle after its return, in steps:
/// approach, tilt and pour, return, settle. It owns its step, the layers it moves and how far the current layer
/// has gone; the board holds it until it ends and the target lists it while it pours in, and both tubes read
/// their pour state from here. Stepped once a frame on the game clock.
/// </summary>
public sealed class TubePour
{
    public enum Phase { Setup, Approach, Pouring, Return, Settle, Done }

    /// <summary>
    /// Game seconds from the tube being home to the pour's end, when undo is offered again and the win is checked:
    /// long enough that a tap meant for the pour is not taken as an undo, short enough not to be waited for.
    /// </summary>
    public const float SettleTime = 0.15f;

    private static readonly WaitForSeconds SettleWait = new(SettleTime);
    private static readonly Vector3 Mirrored = new(-1, 1, 1);

    private RoutineHandle? _routine;
    private GameController _game = null!;
    private bool _mirrored;
    private bool _soundEnable;

    public TubeView Source { get; }
    public TubeView Target { get; }
    /// <summary>The source's top colour when the pour was accepted.</summary>
    public int Colour { get; }
    /// <summary>Most layers this pour moves: the source's top run, limited by the target's room at the tap.</summary>
    public int Layers { get; }
    public int Moved { get; private set; }
    /// <summary>How much of the layer under way has reached the target, 0 to 1.</summary>
    public float Fraction { get; private set; }
    /// <summary>The pour has reached its pouring phase (the target's liquid follows it).</summary>
    public bool Started { get; private set; }
    public Phase Current { get; private set; }
    /// <summary>The number of the history snapshot this pour's first layer put on; see <see cref="GameController.NoteLanding"/>.</summary>
    internal int Snapshot { get; set; }

    internal TubePour(TubeView source, TubeView target)
    {
        Source = source;
        Target = target;
        Colour = source.Waters[^1];
        Layers = Math.Min(source.CanPour(), 4 - target.Waters.Count);
    }

    /// <summary>Registers with the board and the target and runs the first step at once.</summary>
    internal void Begin()
    {
        _game = Source.Engine.Parts.Get<GameController>()!;
        _game.HoldPour(this);
        Target.AddIncoming(this);
        _routine = Source.Engine.Routines.Start(Run());
    }

    /// <summary>Stops the pour where it stands (a level start or a tube leaving the board) and leaves the board and the target's list.</summary>
    public void Cancel()
    {
        if (Current == Phase.Done) return;
        _routine?.Dispose();
        End();
    }

    /// <summary>The step under way, as the state dump names it.</summary>
    public string StepName => Current switch
    {
        Phase.Setup => "setup",
        Phase.Approach => "approach",
        Phase.Pouring => "tiltAndPour",
        Phase.Return => "return",
        Phase.Settle => "settle",
        _ => "done",
    };

    /// <summary>On the way back, <paramref name="v"/> of the way from <paramref name="from"/> to the home as it is now, inside the window at the present tilt.</summary>
    private Vector2 ReturnPosition(Vector2 from, float v)
    {
        var home = new Vector2(Source.RightLocalPosition.X, Source.RightLocalPosition.Y);
        return Source.KeepInCanvas(from + v * (home - from), Source.PourController.LastZ);
    }

    private void End()
    {
        Current = Phase.Done;
        Fraction = 0;
        Started = false;
        Target.RemoveIncoming(this);
        Source.RemoveOwn(this);
        _game?.ReleasePour(this);
    }

    /// <summary>Where the source stands while it pours: beside the target's home, the whole tilted tube inside the canvas.</summary>
    private Vector2 PourPosition()
    {
        var home = Target.RightLocalPosition;
        var x = _mirrored ? home.X - Source.OffsetPour.X : home.X + Source.OffsetPour.X;
        var p = new Vector2(x, home.Y + Source.OffsetPour.Y);
        var deepest = Source.PourController.AngleAt(Math.Min(5 - Source.Waters.Count - Moved + Layers, 5));
        return Source.KeepInCanvas(p, deepest);
    }

    // The steps in turn. A step is a nested routine, so one follows the last in the same frame.
    private IEnumerator Run()
    {
        SetUp();
        yield return Approach();
        yield return TiltAndPour();
        yield return ReturnHome();
        yield return Settle();
    }

    private void SetUp()
    {
        var src = Source;
        _game.SetPourComplete(false);
        _soundEnable = GameSetting.GetSound(src.Engine);
        _game.LoadUndo();
        Current = Phase.Approach;
        src.Transform.SetAsLastSibling();
        // The lift may still be running: the approach takes over from wherever the tube stands.
        src.Engine.Tweens.Kill(src.Transform);
        var tx = Target.Transform.LocalPosition.X;
        var sx = src.Transform.LocalPosition.X;
        _mirrored = (sx > 1 && MathF.Abs(tx) < 1) || tx < 0;
        src.RotateTransform.LocalScale = _mirrored ? Mirrored : Vector3.One;
        src.ReverseRotate.LocalScale = _mirrored ? Mirrored : Vector3.One;
    }

    /// <summary>To the pour position with the first tilt; the pour position is read each frame, so a relayout is followed.</summary>
    private IEnumerator Approach()
    {
        var src = Source;
        var pc = src.PourController;
        var clock = src.Engine.Clock;
        var firstRotate = 5 - src.Waters.Count;
        var startPos = new Vector2(src.Transform.LocalPosition.X, src.Transform.LocalPosition.Y);
        var moveToPourTime = MathF.Max(Vector2.Distance(PourPosition(), startPos) / src.MoveSpeed, src.MinMoveTime);
        pc.ShowPouringWave(_game.ColorOf(Colour), 0.2f);
        for (var t = 0f; t < moveToPourTime;)
        {
            t += clock.DeltaTime;
            // Eased at both ends: a quick flight that sets off and arrives gently, the liquid at the lip on arrival.
            var r = Easing.Evaluate(Ease.InOutSine, Math.Clamp(t / moveToPourTime, 0f, 1f));
            pc.DegreeT.Value = firstRotate * r;
            // Turning and moving at once may not carry the tube past the window's edge.
            var p = src.KeepInCanvas(startPos + r * (PourPosition() - startPos), pc.LastZ);
            src.Transform.LocalPosition = new Vector3(p, 0);
            yield return null;
        }
    }

    /// <summary>Beside the target: tilts on layer by layer, each landing as its turn ends, until the run is moved or the target is full.</summary>
    private IEnumerator TiltAndPour()
    {
        var src = Source;
        var pc = src.PourController;
        Current = Phase.Pouring;
        src.PouringLine.Color = _game.ColorOf(Colour);
        if (_soundEnable) _game.Engine.Parts.Get<AudioManager>()?.StartPouringMusic();
        if (Target.IsFull())
        {
            pc.HidePouringWave(src.RotateTime + 0.2f);
            // Staying on the target's list would count as a pour into it for good.
            Target.RemoveIncoming(this);
            yield break;
        }
        Started = true;
        var startValue = pc.DegreeT.Value;
        for (var i = 0; i < Layers; i++)
        {
            yield return PourLayer(startValue + i);
            Land();
            if (Moved == Layers || Target.IsFull()) break;
        }
        Target.RemoveIncoming(this);
        if (Moved < Layers && Target.IsFull()) pc.HidePouringWave(src.RotateTime + 0.2f);
    }

    /// <summary>One layer's turn of the tilt, from <paramref name="from"/> on; the target's liquid rises with it.</summary>
    private IEnumerator PourLayer(float from)
    {
        var src = Source;
        var pc = src.PourController;
        var clock = src.Engine.Clock;
        var step = Math.Clamp((int)pc.DegreeT.Value, 0, src.PourTimeScales12.Length - 1);
        var rt = src.RotateTime * src.PourTimeScales12[step];
        for (var t = 0f; t < rt;)
        {
            t += clock.DeltaTime;
            var r = t / rt;
            src.Transform.LocalPosition = new Vector3(PourPosition(), 0);
            pc.DegreeT.Value = from + r;
            Fraction = r;
            Target.UpdateCurrentFill();
            if (!src.PouringLine.GameObject.ActiveSelf && Fraction > 0.05f) src.PouringLine.GameObject.SetActive(true);
            if (r > 0.5f && pc.PouringOn && Moved == Layers - 1) pc.HidePouringWave(rt + 0.2f);
            yield return null;
        }
    }

    /// <summary>The layer under way moves from the source to the target, on the board, the history and the store.</summary>
    private void Land()
    {
        var src = Source;
        _game.NoteLanding(this);
        Target.AddWater(Colour);
        Fraction = 0;
        Target.UpdateCurrentFill();
        if (src.Waters.Count > 0)
        {
            src.Waters.RemoveAt(src.Waters.Count - 1);
            src.UpdateWaterColor();
            // The wave now rides what is left: in the poured colour it would show as a band inside it.
            if (src.Waters.Count > 0) src.PourController.SetPouringWaveColor(_game.ColorOf(src.Waters[^1]));
        }
        Moved += 1;
        // A layer that has landed is kept even if the game closes before the tube is home.
        _game.SaveCurrentState();
        _game.NoteLanded();
    }

    /// <summary>Turns upright and moves home; the move runs on its own, beside the rotate-back and past it when longer.</summary>
    private IEnumerator ReturnHome()
    {
        var src = Source;
        var pc = src.PourController;
        var clock = src.Engine.Clock;
        Current = Phase.Return;
        src.PouringLine.GameObject.SetActive(false);
        if (_soundEnable && !AnyTubePouring(_game)) _game.Engine.Parts.Get<AudioManager>()?.StopPouringMusic();
        _game.CheckFilled(Target);
        var here = new Vector2(src.Transform.LocalPosition.X, src.Transform.LocalPosition.Y);
        var home = new Vector2(src.RightLocalPosition.X, src.RightLocalPosition.Y);
        var backTime = MathF.Max(Vector2.Distance(here, home) / src.MoveBackSpeed, src.MinMoveTime);
        // Both keep the tube in the window.
        var moved = 0f;
        src.Engine.Tweens.Value(0f, 1f, backTime, v =>
        {
            moved = v;
            src.Transform.LocalPosition = new Vector3(ReturnPosition(here, v), 0);
        }, src.Transform);
        var z = pc.LastZ;
        var rotateBackTime = z * src.RotateBackTime / 90f;
        for (var t = 0f; t < rotateBackTime;)
        {
            t += clock.DeltaTime;
            pc.SetZ(z + (0f - z) * Easing.Evaluate(Ease.InOutSine, Math.Clamp(t / rotateBackTime, 0f, 1f)));
            src.Transform.LocalPosition = new Vector3(ReturnPosition(here, moved), 0);
            yield return null;
        }
    }

    /// <summary>Upright and stored; a moment later the pour ends, undo is offered again and the win is checked.</summary>
    private IEnumerator Settle()
    {
        var src = Source;
        src.PourController.DegreeT.Value = 0;
        src.OnSelect = false;
        Current = Phase.Settle;
        Started = false;
        _game.SaveCurrentState();
        src.RotateTransform.LocalScale = Vector3.One;
        src.ReverseRotate.LocalScale = Vector3.One;
        yield return SettleWait;
        End();
        _game.SetPourComplete(true);
        _game.CheckWin();
    }

    private static bool AnyTubePouring(GameController game)
    {
        foreach (var t in game.ActiveTubes)
            if (t.Pouring) return true;
        return false;
    }
}
