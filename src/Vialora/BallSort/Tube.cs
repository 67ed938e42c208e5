using System.Collections;
using System.Numerics;
using Vialora.Platform.Routines;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;

namespace Vialora.BallSort;

/// <summary>
/// A ball tube: turns taps into lifts, moves and drops, decides whether a move is legal and starts the effects
/// of a completed tube and of a solved level. Main thread only; the lift runs on the game clock.
/// </summary>
public sealed class Tube : Component
{
    /// <summary>Seconds of a lift or a drop.</summary>
    public const float LiftTime = 0.2f;

    public bool IsMoveUp;
    public int TubeIndex;
    /// <summary>How far a lifted tube rises, in board units.</summary>
    public float PosUp = 100f;

    /// <summary>The four slots, top slot first.</summary>
    public Ball[] Balls = [];
    /// <summary>The part that rises; its home is the local origin.</summary>
    public Transform Lift = null!;
    /// <summary>Everything drawn of the tube; it glides to the tube's place when the row changes.</summary>
    public Transform? Body;
    public Button Button = null!;
    public TubeAnimator Animator = null!;
    /// <summary>The floor shadow, lighter while the tube is up.</summary>
    public Image? Shadow;
    public float ShadowAlpha = 0.5f;

    private RoutineHandle? _filled;
    private RoutineHandle? _finish;

    private GridTube G => Engine.Parts.Get<GridTube>()!;

    /// <summary>The slots that hold a ball, top to bottom (a new list each call).</summary>
    public List<Ball> VisibleBalls()
    {
        var list = new List<Ball>(4);
        foreach (var b in Balls)
            if (b.GameObject.ActiveSelf) list.Add(b);
        return list;
    }

    public int VisibleCount
    {
        get
        {
            var n = 0;
            foreach (var b in Balls)
                if (b.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The particle effect among the children, inactive ones included.</summary>
    public BallSparkle? Effect => GameObject.GetComponentInChildren<BallSparkle>(includeInactive: true);

    public void OnClick() => TubeballMoveUpDown();

    public void SetIndexTubeBall(int index) => TubeIndex = index;

    public void TubeballMoveUpDown()
    {
        var g = G;
        if (g.TubeUpIndex != -1 && g.TubeUpIndex != TubeIndex)
        {
            if (VisibleCount != 4 && CheckColorBallTop())
            {
                GetBallBottom();
                g.SwapBalls();
                if (CheckFilled())
                {
                    if (g.CheckAllTubeFinish()) StartFinish();
                    else StartFilled();
                }
            }
            else
            {
                Engine.Logger.Log("no swap!");
            }
            LiftedTube(g)?.TubeballMoveUpDown();
            return;
        }
        if (IsMoveUp)
        {
            MoveTo(0f);
            IsMoveUp = false;
            g.TubeUpIndex = -1;
            return;
        }
        if (VisibleCount > 0)
        {
            MoveTo(PosUp);
            IsMoveUp = true;
            g.TubeUpIndex = TubeIndex;
            GetBallTop();
        }
    }

    /// <summary>The tube that gave the selection; by its index when the run is gone.</summary>
    private static Tube? LiftedTube(GridTube g)
    {
        if (g.BallsA.Count > 0) return g.BallsA[0].Tube;
        var i = g.TubeUpIndex - 1;
        return i >= 0 && i < g.Tubes.Count ? g.Tubes[i] : null;
    }

    // Lifts and drops aim at home or home + PosUp, never at where a running tween has got to:
    // a drop tapped mid-lift would otherwise leave the tube below its place for good.
    private void MoveTo(float y)
    {
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(Lift);
        tweens.LocalMoveY(Lift, y, LiftTime);
        if (Shadow != null)
        {
            tweens.Kill(Shadow);
            tweens.Fade(Shadow, y > 0 ? ShadowAlpha * 0.45f : ShadowAlpha, LiftTime);
        }
    }

    public void GetBallTop()
    {
        var visible = VisibleBalls();
        var run = new List<Ball>(4);
        if (visible.Count > 0)
        {
            var c = visible[0].ColorIndex;
            foreach (var b in visible)
            {
                if (b.ColorIndex != c) break;
                run.Add(b);
            }
        }
        G.BallsA = run;
    }

    public void GetBallBottom()
    {
        var room = new List<Ball>(4);
        for (var j = Balls.Length - 1; j >= 0; j--)
            if (Balls[j].ColorIndex == 0) room.Add(Balls[j]);
        G.BallsB = room;
    }

    public bool CheckColorBallTop()
    {
        var visible = VisibleBalls();
        if (visible.Count == 0) return true;
        var a = G.BallsA;
        return a.Count > 0 && visible[0].ColorIndex == a[0].ColorIndex;
    }

    public bool CheckFilled()
    {
        var visible = VisibleBalls();
        if (visible.Count <= 3) return false;
        foreach (var b in visible)
            if (b.ColorIndex != visible[0].ColorIndex) return false;
        return true;
    }

    private void StartFilled()
    {
        _filled?.Dispose();
        _filled = GameObject.Engine.Routines.Start(FadeFilled());
    }

    private void StartFinish()
    {
        _finish?.Dispose();
        _finish = GameObject.Engine.Routines.Start(FadeFinish());
    }

    /// <summary>Stops a running completed-tube effect (a solved level keeps its effects on for good).</summary>
    public void StopFilled()
    {
        _filled?.Dispose();
        _filled = null;
    }

    /// <summary>The completed-tube effect: the particles for one second.</summary>
    public IEnumerator FadeFilled()
    {
        var fx = Effect;
        if (fx == null) yield break;
        fx.Play(ColourForEffect(), LandingIn());
        Engine.Parts.Get<BallSounds>()?.Filled();
        yield return new WaitForSeconds(1f);
        fx.GameObject.SetActive(false);
        _filled = null;
    }

    /// <summary>The solved-level effect, a frame later: every non-empty tube sparkles and the popup shows.</summary>
    public IEnumerator FadeFinish()
    {
        var board = G;
        yield return null;
        _finish = null;
        // An undo or a new board in that frame takes the win back.
        if (Engine.Parts.Get<GridTube>() != board || !board.CheckAllTubeFinish()) yield break;
        board.IsFinish();
    }

    /// <summary>
    /// The row has just moved the tube by <paramref name="dx"/> board units: what is drawn starts where it was and
    /// glides to the new place; a tube that has just appeared grows in.
    /// </summary>
    public void Glide(float dx, bool appeared)
    {
        if (Body is not { } body) return;
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(body);
        if (appeared)
        {
            body.LocalPosition = Vector3.Zero;
            body.LocalScale = new Vector3(0.3f, 0.3f, 1);
            tweens.Scale(body, Vector3.One, 0.3f).SetEase(Platform.Tweening.Ease.OutBack);
            return;
        }
        body.LocalScale = Vector3.One;
        body.LocalPosition = new Vector3(-dx, 0, 0);
        tweens.LocalMove(body, Vector3.Zero, 0.3f).SetEase(Platform.Tweening.Ease.OutCubic);
    }

    /// <summary>Seconds until the last ball flying into this tube lands; 0 when none is in the air.</summary>
    public float LandingIn()
    {
        var now = GameObject.Engine.Clock.Time;
        var last = 0.0;
        foreach (var b in Balls)
            if (b.Flying) last = Math.Max(last, b.LandsAt - now);
        return (float)last;
    }

    /// <summary>The colour of the balls, for the sparks.</summary>
    public Platform.Scene.Color ColourForEffect()
    {
        foreach (var b in Balls)
            if (b.ColorIndex != 0) return b.BallColor;
        return Platform.Scene.Color.White;
    }

    // A hidden screen or a discarded board: lifts end where they were going, and a one-second effect ends now.
    // A solved-level effect still to come is left to run; it checks that its board is still the current one.
    protected override void OnDisable()
    {
        if (Body != null)
        {
            GameObject.Engine.Tweens.Kill(Body);
            Body.LocalPosition = Vector3.Zero;
            Body.LocalScale = Vector3.One;
        }
        if (_filled != null)
        {
            StopFilled();
            Effect?.GameObject.SetActive(false);
        }
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(Lift);
        Lift.LocalPosition = new Vector3(0, IsMoveUp ? PosUp : 0, 0);
        if (Shadow != null)
        {
            tweens.Kill(Shadow);
            Shadow.Color = Shadow.Color.WithAlpha(IsMoveUp ? ShadowAlpha * 0.45f : ShadowAlpha);
        }
    }
}
