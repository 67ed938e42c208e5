using System.Collections;
using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Routines;
using Vialora.Platform.Tweening;
using Vialora.Play;
using Vialora.Ui;

namespace Vialora.Tube;

/// <summary>
/// One pour of a source tube into a target, from the accepted tap to the settle after its return. It owns
/// its phase, the layers it moves and how far the current layer has gone; the target lists the pours coming
/// into it, and both tubes read their pour state from here. Stepped once a frame on the game clock.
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
    private bool _mirrored;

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

    /// <summary>Registers with the target and runs the first step at once.</summary>
    internal void Begin()
    {
        Target.AddIncoming(this);
        _routine = Source.Engine.Routines.Start(Run());
    }

    /// <summary>Stops the pour where it stands (a level start or a tube leaving the board) and leaves the target's list.</summary>
    public void Cancel()
    {
        if (Current == Phase.Done) return;
        _routine?.Dispose();
        End();
    }

    /// <summary>On the way back, <paramref name="v"/> of the way from <paramref name="from"/> to the home as it is now, inside the window at the present tilt.</summary>
    private Vector2 ReturnPosition(Vector2 from, float v)
    {
        var home = new Vector2(Source.RightLocalPosition.X, Source.RightLocalPosition.Y);
        return Source.KeepInCanvas(from + v * (home - from), Source.PourController.lastZ);
    }

    private void End()
    {
        Current = Phase.Done;
        Fraction = 0;
        Started = false;
        Target.RemoveIncoming(this);
        Source.RemoveOwn(this);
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

    private IEnumerator Run()
    {
        var game = Source.Engine.Parts.Get<GameController>()!;
        var engine = Source.Engine;
        var clock = engine.Clock;
        var src = Source;
        var pc = src.PourController;

        // Set-up.
        game.PourComplate(false);
        var soundEnable = GameSetting.GetSound(engine);
        game.IsBusy = true;
        game.LoadUndo();
        Current = Phase.Approach;
        src.Transform.SetAsLastSibling();
        var firstRotate = 5 - src.Waters.Count;
        // The lift may still be running: the approach takes over from wherever the tube stands.
        engine.Tweens.Kill(src.Transform);
        var startPos = new Vector2(src.Transform.LocalPosition.X, src.Transform.LocalPosition.Y);
        var tx = Target.Transform.LocalPosition.X;
        var sx = src.Transform.LocalPosition.X;
        _mirrored = (sx > 1 && MathF.Abs(tx) < 1) || tx < 0;
        src.RotateTransform.LocalScale = _mirrored ? Mirrored : Vector3.One;
        src.ReverseRotate.LocalScale = _mirrored ? Mirrored : Vector3.One;
        var moveToPourTime = MathF.Max(Vector2.Distance(PourPosition(), startPos) / src.MoveSpeed, src.minMoveTime);
        var t = 0f;
        pc.ShowPouringWave(game.ColorOf(Colour), 0.2f);

        // Approach with the first tilt; the pour position is read each frame, so a relayout is followed.
        while (t < moveToPourTime)
        {
            t += clock.DeltaTime;
            // Eased at both ends: a quick flight that sets off and arrives gently, the liquid at the lip on arrival.
            var r = Easing.Evaluate(Ease.InOutSine, Math.Clamp(t / moveToPourTime, 0f, 1f));
            pc.DegreeT.Value = firstRotate * r;
            // Turning and moving at once may not carry the tube past the window's edge.
            var p = src.KeepInCanvas(startPos + r * (PourPosition() - startPos), pc.lastZ);
            src.Transform.LocalPosition = new Vector3(p, 0);
            yield return null;
        }

        // Arrival.
        Current = Phase.Pouring;
        src.PouringLine.Color = game.ColorOf(Colour);
        if (soundEnable) engine.Parts.Get<AudioManager>()?.StartPouringMusic();
        if (Target.IsFull())
        {
            pc.HidePouringWave(src.RotateTime + 0.2f);
            // Staying on the target's list would count as a pour into it for good.
            Target.RemoveIncoming(this);
        }
        else
        {
            Started = true;
            var startValue = pc.DegreeT.Value;
            for (var i = 0; i < Layers; i++)
            {
                t = 0f;
                var step = Math.Clamp((int)pc.DegreeT.Value, 0, src.PourTimeScales12.Length - 1);
                var rt = src.RotateTime * src.PourTimeScales12[step];
                while (t < rt)
                {
                    t += clock.DeltaTime;
                    var r = t / rt;
                    src.Transform.LocalPosition = new Vector3(PourPosition(), 0);
                    pc.DegreeT.Value = startValue + i + r;
                    Fraction = r;
                    Target.UpdateCurrentFill();
                    if (!src.PouringLine.GameObject.ActiveSelf && Fraction > 0.05f) src.PouringLine.GameObject.SetActive(true);
                    if (r > 0.5f && pc.PouringOn && Moved == Layers - 1) pc.HidePouringWave(rt + 0.2f);
                    yield return null;
                }
                game.NoteLanding(this);
                Target.AddWater(Colour);
                Fraction = 0;
                Target.UpdateCurrentFill();
                if (src.Waters.Count > 0)
                {
                    src.Waters.RemoveAt(src.Waters.Count - 1);
                    src.UpdateWaterColor();
                    // The wave now rides what is left: in the poured colour it would show as a band inside it.
                    if (src.Waters.Count > 0) pc.SetPouringWaveColor(game.ColorOf(src.Waters[^1]));
                }
                Moved += 1;
                // A layer that has landed is kept even if the game closes before the tube is home.
                game.SaveCurrentState();
                if (Moved == Layers || Target.IsFull()) break;
            }
            Target.RemoveIncoming(this);
            if (Moved < Layers && Target.IsFull()) pc.HidePouringWave(src.RotateTime + 0.2f);
        }

        // End of pouring and return.
        Current = Phase.Return;
        src.PouringLine.GameObject.SetActive(false);
        if (soundEnable && !AnyTubePouring(game)) engine.Parts.Get<AudioManager>()?.StopPouringMusic();
        game.CheckFilled(Target);
        var here = new Vector2(src.Transform.LocalPosition.X, src.Transform.LocalPosition.Y);
        var home = new Vector2(src.RightLocalPosition.X, src.RightLocalPosition.Y);
        var backTime = MathF.Max(Vector2.Distance(here, home) / src.MoveBackSpeed, src.minMoveTime);
        // The move home runs on its own, beside the rotate-back and past it when longer; both keep the tube in the window.
        var moved = 0f;
        engine.Tweens.Value(0f, 1f, backTime, v =>
        {
            moved = v;
            src.Transform.LocalPosition = new Vector3(ReturnPosition(here, v), 0);
        }, src.Transform);
        t = 0f;
        var z = pc.lastZ;
        var rotateBackTime = z * src.RotateBackTime / 90f;
        while (t < rotateBackTime)
        {
            t += clock.DeltaTime;
            pc.SetZ(z + (0f - z) * Easing.Evaluate(Ease.InOutSine, Math.Clamp(t / rotateBackTime, 0f, 1f)));
            src.Transform.LocalPosition = new Vector3(ReturnPosition(here, moved), 0);
            yield return null;
        }

        // Settle.
        pc.DegreeT.Value = 0;
        src.OnSelect = false;
        Current = Phase.Settle;
        Started = false;
        game.IsBusy = false;
        game.SaveCurrentState();
        src.RotateTransform.LocalScale = Vector3.One;
        src.ReverseRotate.LocalScale = Vector3.One;
        yield return SettleWait;
        End();
        game.PourComplate(true);
        game.CheckWin();
    }

    private static bool AnyTubePouring(GameController game)
    {
        foreach (var t in game.ActiveTubes)
            if (t.Pouring) return true;
        return false;
    }
}
