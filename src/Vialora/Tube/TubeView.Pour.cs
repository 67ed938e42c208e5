using System.Collections;
using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Routines;
using Vialora.Play;
using Vialora.Ui;

namespace Vialora.Tube;

public sealed partial class TubeView
{
    private static readonly WaitForSeconds Settle = new(0.5f);
    private static readonly Vector3 Mirrored = new(-1, 1, 1);

    /// <summary>Starts pouring into <paramref name="fillTo"/>; the play controller has accepted the pour.</summary>
    public void Pour(TubeView fillTo)
    {
        fillTo.PendingColor = Waters[^1];
        _pourTarget = fillTo;
        onSelect = false;
        var nEmpty = 4 - fillTo.Waters.Count;
        _pour = Engine.Routines.Start(IEPour(Math.Min(CanPour(), nEmpty), fillTo));
    }

    public void AddFillSource(TubeView source)
    {
        var colour = TopOf(source);
        if (FillSources.Count > 0 && colour != TopOf(FillSources[0])) return;
        Color = colour;
        PourController.SetRisingFillColor(Game.ColorOf(Color));
        FillSources.Add(source);
        FillToOther = 0;
        UpdateCurrentFill();
    }

    public void FinishFill(TubeView source)
    {
        FillSources.Remove(source);
        FillToOther = 0;
        UpdateCurrentFill();
    }

    public void UpdateCurrentFill()
    {
        var sum = 0f;
        var started = false;
        foreach (var s in FillSources)
        {
            sum += s.FillToOther;
            started |= s.StartedFill;
        }
        CurrentFill.Value = sum + Waters.Count;
        PourController.EnableRisingWave(CurrentFill.Value > 0.01f && FillSources.Count > 0 && started, false);
    }

    private IEnumerator IEPour(int pour, TubeView fillTo)
    {
        var game = Game;
        var clock = Engine.Clock;

        // Set-up.
        game.PourComplate(false);
        SetHitTesting(false);
        fillTo.IsBeingPoured = true;
        FillToOther = 0;
        var soundEnable = GameSetting.GetSound();
        GameController.IsBusy = true;
        game.LoadUndo();
        Busy = true;
        Transform.SetAsLastSibling();
        fillTo.AddFillSource(this);
        var fillColor = Waters[^1];
        var count = 0;
        var firstRotate = 5 - Waters.Count;
        var startPos = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        var target = fillTo.RightLocalPosition;
        var pourPosition = new Vector2(target.X + OffsetPour.X, target.Y + OffsetPour.Y);
        var tx = fillTo.Transform.LocalPosition.X;
        var sx = Transform.LocalPosition.X;
        if ((sx > 1 && MathF.Abs(tx) < 1) || tx < 0)
        {
            RotateTransform.LocalScale = Mirrored;
            ReverseRotate.LocalScale = Mirrored;
            pourPosition.X = target.X - OffsetPour.X;
        }
        else
        {
            RotateTransform.LocalScale = Vector3.One;
            ReverseRotate.LocalScale = Vector3.One;
        }
        var moveToPourTime = MathF.Max(Vector2.Distance(pourPosition, startPos) / MoveSpeed, minMoveTime);
        var t = 0f;
        PourController.ShowPouringWave(game.ColorOf(fillColor), 0.2f);

        // Approach with the first tilt.
        while (t < moveToPourTime)
        {
            t += clock.DeltaTime;
            var r = Math.Clamp(t / moveToPourTime, 0f, 1f);
            var p = startPos + r * (pourPosition - startPos);
            Transform.LocalPosition = new Vector3(p, 0);
            PourController.DegreeT.Value = firstRotate * r;
            yield return null;
        }

        // Arrival.
        PouringLine.Color = game.ColorOf(fillColor);
        Pouring = true;
        if (soundEnable) AudioManager.Instance?.StartPouringMusic();
        if (fillTo.IsFull())
        {
            PourController.HidePouringWave(RotateTime + 0.2f);
            // Leaving the entry behind would count as a phantom pour into the target forever.
            fillTo.FinishFill(this);
        }
        else
        {
            StartedFill = true;
            var startValue = PourController.DegreeT.Value;
            var i = 0;
            // Layers.
            while (i < pour)
            {
                t = 0f;
                var step = Math.Clamp((int)PourController.DegreeT.Value, 0, PourTimeScales12.Length - 1);
                var rt = RotateTime * PourTimeScales12[step];
                while (t < rt)
                {
                    t += clock.DeltaTime;
                    var r = t / rt;
                    PourController.DegreeT.Value = startValue + i + r;
                    FillToOther = r;
                    StartedFill = true;
                    fillTo.UpdateCurrentFill();
                    if (!PouringLine.GameObject.ActiveSelf && FillToOther > 0.05f) PouringLine.GameObject.SetActive(true);
                    if (r > 0.5f && PourController.PouringOn && count == pour - 1) PourController.HidePouringWave(rt + 0.2f);
                    yield return null;
                }
                fillTo.AddWater(fillColor);
                FillToOther = 0;
                fillTo.UpdateCurrentFill();
                if (Waters.Count > 0)
                {
                    Waters.RemoveAt(Waters.Count - 1);
                    UpdateWaterColor();
                }
                count += 1;
                if (count == pour || fillTo.IsFull()) break;
                i += 1;
            }
            fillTo.FinishFill(this);
            if (count < pour && fillTo.IsFull()) PourController.HidePouringWave(RotateTime + 0.2f);
        }

        // End of pouring and return.
        Pouring = false;
        PouringLine.GameObject.SetActive(false);
        if (soundEnable && !AnyTubePouring(game)) AudioManager.Instance?.StopPouringMusic();
        if (FillSources.Count == 0)
        {
            fillTo.IsBeingPoured = false;
            fillTo.PendingColor = -1;
        }
        game.CheckFilled(fillTo);
        var here = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        var home = new Vector2(RightLocalPosition.X, RightLocalPosition.Y);
        var backTime = MathF.Max(Vector2.Distance(here, home) / MoveBackSpeed, minMoveTime);
        Engine.Tweens.LocalMove(Transform, RightLocalPosition, backTime);
        t = 0f;
        var z = PourController.lastZ;
        var rotateBackTime = z * RotateBackTime / 90f;
        while (t < rotateBackTime)
        {
            t += clock.DeltaTime;
            PourController.SetZ(z + (0f - z) * Math.Clamp(t / rotateBackTime, 0f, 1f));
            yield return null;
        }

        // Settle.
        PourController.DegreeT.Value = 0;
        OnSelect = false;
        Busy = false;
        SetHitTesting(true);
        GameController.IsBusy = false;
        game.SaveCurrentState();
        RotateTransform.LocalScale = Vector3.One;
        ReverseRotate.LocalScale = Vector3.One;
        FillToOther = 0;
        StartedFill = false;
        yield return Settle;
        game.PourComplate(true);
        game.CheckWin();
    }

    /// <summary>Height of the liquid's surface above the tube's centre at rest, in tube units, for a fill of <paramref name="layers"/>.</summary>
    public float SurfaceY(float layers)
    {
        var pc = PourController;
        var h = layers < 1 ? pc.FirstSpace * layers : pc.FirstSpace + (layers - 1) * pc.Height;
        return -pc.TotalHeight / 2 + h;
    }

    // The stream falls from the lip to the target's surface, so it never shows through the liquid below.
    protected override void LateUpdate()
    {
        if (_pourTarget == null || !PouringLine.GameObject.ActiveSelf) return;
        var parent = Transform.Parent;
        if (parent == null || !System.Numerics.Matrix3x2.Invert(parent.WorldMatrix, out var toParent)) return;
        var lip = Vector2.Transform(new Vector2(PouringLine.Transform.Position.X, PouringLine.Transform.Position.Y), toParent);
        var surface = _pourTarget.Transform.LocalPosition.Y + _pourTarget.SurfaceY(_pourTarget.CurrentFill.Value);
        var rt = PouringLine.RectTransform;
        rt.SizeDelta = rt.SizeDelta with { Y = MathF.Max(0, lip.Y - surface + 6) };
    }

    private static int TopOf(TubeView t) => t.Waters.Count > 0 ? t.Waters[^1] : -1;

    private static bool AnyTubePouring(GameController game)
    {
        foreach (var t in game.ActiveTubes)
            if (t.Pouring) return true;
        return false;
    }
}
