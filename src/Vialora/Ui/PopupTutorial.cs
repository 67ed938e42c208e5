using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Ui;

/// <summary>
/// The tutorial overlay of levels 1, 2 and 10. Tweens run on the game clock, the scheduled steps on the unscaled
/// clock. The overlay never blocks the board: only its tap targets and its dismiss button take taps.
/// Main thread only.
/// </summary>
public sealed class PopupTutorial : Component
{
    public SceneObject? PanelLv1, PanelLv2, PanelLv10;
    public SceneObject? Hand, HandLv10, TextLv1;
    public SceneObject? TubeA, TubeB;
    public Vector3 PosHand, PosHand1;
    public float MaxScale = 50f;
    public float MinScale = 2f;
    public float Duration = 1f;
    public SceneObject? Mask;
    public SceneObject? Panel;
    public SceneObject? BtnAddMoreTube;

    /// <summary>Follows the extra-tube button every frame; the level-10 hand bobs in its space, so it follows too.</summary>
    public Transform? Hand10Anchor;

    /// <summary>The level-10 caption, put in the widest free band beside the board (under the title or over the bar).</summary>
    public Text? Caption;

    /// <summary>The lowest canvas y the title and the daily button's caption leave free.</summary>
    public float CaptionTop = 1684f;

    /// <summary>Pieces over the board (the stuck message) that the caption keeps clear of while they show.</summary>
    public List<RectTransform> CaptionObstacles = new();

    public const float CaptionSize = 52f, MinCaptionSize = 30f;

    private float _hand10RestY;

    /// <summary>The tutorial last set up (1, 2 or 10), for the state dump; 0 before any.</summary>
    public int Level { get; private set; }

    private TweenRunner Tweens => GameObject.Engine.Tweens;

    protected override void Awake()
    {
        if (Hand != null) PosHand = Hand.Transform.Position;
        if (HandLv10 != null)
        {
            PosHand1 = HandLv10.Transform.Position;
            _hand10RestY = HandLv10.Transform.LocalPosition.Y;
        }
        Engine.Parts.Set(this);
        TubeA?.GetComponent<Button>()?.OnClick.AddListener(ClickTubeA);
        TubeB?.GetComponent<Button>()?.OnClick.AddListener(ClickTubeB);
        // A drag from the first tube onto the second does what the two taps do.
        if (TubeB?.GetComponent<Button>() is { } b) b.DroppedFrom += source => { if (source.GameObject == TubeA) ClickTubeB(); };
    }

    public void SetActiveTutorial(int level)
    {
        switch (level)
        {
            case 1: StartLevel1(); break;
            case 2: StartLevel2(); break;
            case 10: StartLevel10(); break;
            default: return;
        }
        Level = level;
    }

    private void StartLevel1()
    {
        PanelLv10?.SetActive(false);
        PanelLv2?.SetActive(false);
        // A restart between the two taps begins again at the first tube.
        TubeA?.SetActive(true);
        TubeB?.SetActive(false);
        if (Hand != null)
        {
            if (TubeA != null) Hand.Transform.Position = Hand.Transform.Position with { X = TubeA.Transform.Position.X };
            Bob(Hand.Transform, PosHand.Y);
        }
        PanelLv1?.SetActive(true);
        Tweens.DelayedCall(1f, () =>
        {
            if (Hand == null) return;
            Hand.SetActive(true);
            if (Hand.GetComponent<Image>() is { } image) Fade(image, 0f, 1f, 1f);
        }, unscaledTime: true);
        TextLv1?.SetActive(false);
    }

    private void StartLevel2()
    {
        PanelLv10?.SetActive(false);
        PanelLv2?.SetActive(true);
        PanelLv1?.SetActive(false);
        if (Hand != null) Tweens.Pause(Hand.Transform);
    }

    private void StartLevel10()
    {
        FollowButton();
        PanelLv1?.SetActive(false);
        PanelLv2?.SetActive(false);
        PanelLv10?.SetActive(true);
        Panel?.SetActive(true);
        Tweens.DelayedCall(1f, () =>
        {
            // Dismissed within its first second: the spotlight must not close again over a finished tutorial.
            if (Panel is { ActiveSelf: false }) return;
            ScaleMask(false);
            if (HandLv10 != null)
            {
                if (Hand10Anchor != null) Bob(HandLv10.Transform, _hand10RestY, local: true);
                else Bob(HandLv10.Transform, PosHand1.Y);
            }
            Tweens.DelayedCall(1f, () =>
            {
                if (HandLv10 == null || Panel is { ActiveSelf: false }) return;
                HandLv10.SetActive(true);
                if (HandLv10.GetComponent<Image>() is { } image) Fade(image, 0f, 1f, 1f);
            }, unscaledTime: true);
        }, unscaledTime: true);
    }

    /// <summary>
    /// The tap of a pointing hand: a quick dip, then a bob back to its resting height, a few times over; then it holds
    /// still until the player's next press or key, and bobs again (see <see cref="Update"/>), so a game left alone rests.
    /// </summary>
    /// <param name="local">in the hand's parent space: a parent that follows a moving button carries the bob along</param>
    private void Bob(Transform hand, float restY, bool local = false)
    {
        // A restart must not stack a second pair of tweens on the first.
        Tweens.Kill(hand);
        var dip = WorldUnits.ToCanvas(0.4f);
        _bobbing = (hand, restY, local);
        _bobbedAt = GameObject.Engine.LastInputTime;
        if (local)
        {
            Tweens.LocalMoveY(hand, hand.LocalPosition.Y - dip, 0.1f);
            Tweens.LocalMoveY(hand, restY, 0.7f).SetLoops(2 * HandBobs, LoopType.Yoyo);
            return;
        }
        Tweens.MoveY(hand, hand.Position.Y - dip, 0.1f);
        Tweens.MoveY(hand, restY, 0.7f).SetLoops(2 * HandBobs, LoopType.Yoyo);
    }

    /// <summary>Whole bobs of a pointing hand after each input.</summary>
    public const int HandBobs = 4;
    private (Transform Hand, float RestY, bool Local)? _bobbing;
    private double _bobbedAt;

    // A hand that has held still bobs again at the player's next input (a paused one is still tweening: it stays).
    protected override void Update()
    {
        if (_bobbing is not { } b || GameObject.Engine.LastInputTime <= _bobbedAt || Tweens.IsTweening(b.Hand)) return;
        _bobbedAt = GameObject.Engine.LastInputTime;
        if (b.Local) Tweens.LocalMoveY(b.Hand, b.RestY, 0.7f).SetLoops(2 * HandBobs, LoopType.Yoyo);
        else Tweens.MoveY(b.Hand, b.RestY, 0.7f).SetLoops(2 * HandBobs, LoopType.Yoyo);
    }

    /// <summary>Closes the spotlight onto the extra-tube button (false) or opens it wide and ends the tutorial (true).</summary>
    public void ScaleMask(bool isEnd)
    {
        if (Mask != null)
        {
            Tweens.Kill(Mask.Transform);
            if (isEnd)
            {
                Tweens.Scale(Mask.Transform, new Vector3(MaxScale, MaxScale, 1), Duration + 1);
            }
            else
            {
                Tweens.Scale(Mask.Transform, new Vector3(MinScale, MinScale, 1), Duration);
            }
        }
        if (isEnd) Panel?.SetActive(false);
        if (HandLv10 == null) return;
        // A hidden hand need not bob; the next level-10 start begins its bob again.
        Tweens.Kill(HandLv10.Transform);
        HandLv10.SetActive(false);
    }

    private void Fade(Image image, float startOpacity, float endOpacity, float time)
    {
        image.Color = image.Color.WithAlpha(startOpacity);
        Tweens.Fade(image, endOpacity, time);
    }

    public void ClickTubeA()
    {
        var game = Engine.Parts.Get<GameController>();
        if (game == null || game.ActiveTubes.Count < 1) return;
        game.ClickTube(game.ActiveTubes[0]);
        if (game.From != game.ActiveTubes[0])
        {
            // The first tube took a pour from the second: the lesson is done the other way round.
            if (game.ActiveTubes[0].IsBeingPoured) Finish();
            return;
        }
        if (Hand != null && TubeB != null)
        {
            var hand = Hand.Transform;
            // Only x moves: the bob goes on driving y.
            Tweens.To(() => hand.Position.X, x => hand.Position = hand.Position with { X = x }, TubeB.Transform.Position.X, 0.5f, hand);
        }
        TextLv1?.SetActive(true);
        TubeA?.SetActive(false);
        TubeB?.SetActive(true);
    }

    public void ClickTubeB()
    {
        Finish();
        var game = Engine.Parts.Get<GameController>();
        if (game != null && game.ActiveTubes.Count >= 2) game.ClickTube(game.ActiveTubes[1]);
    }

    /// <summary>Level 1's overlay goes, ready to begin again at the first tube.</summary>
    private void Finish()
    {
        GameObject.SetActive(false);
        Hand?.SetActive(false);
        TubeB?.SetActive(false);
        TextLv1?.SetActive(false);
        TubeA?.SetActive(true);
        if (Hand != null && TubeA != null)
        {
            Tweens.Pause(Hand.Transform);
            Hand.Transform.Position = Hand.Transform.Position with { X = TubeA.Transform.Position.X };
        }
    }

    /// <summary>
    /// The tap targets lie over the first two tubes wherever the board puts them; the spotlight and the hand stay on
    /// the extra-tube button wherever the bar is (a banner that loads lifts it), to the end of the spotlight's opening.
    /// </summary>
    protected override void LateUpdate()
    {
        var game = Engine.Parts.Get<GameController>();
        if (game == null) return;
        Follow(TubeA, game, 0);
        Follow(TubeB, game, 1);
        KeepHandOnTarget();
        if (PanelLv10 is { ActiveSelf: true })
        {
            FollowButton();
            PlaceCaption(game);
        }
    }

    private SceneObject? _handTarget;
    private float _handTargetX;

    // The tubes move when the window changes shape: the hand goes along with the tube it points at.
    private void KeepHandOnTarget()
    {
        if (Hand is not { ActiveSelf: true }) return;
        var target = TubeB is { ActiveSelf: true } ? TubeB : TubeA;
        if (target == null) return;
        var x = target.Transform.Position.X;
        if (target == _handTarget && x != _handTargetX)
        {
            var hand = Hand.Transform;
            hand.Position = hand.Position with { X = hand.Position.X + x - _handTargetX };
        }
        _handTarget = target;
        _handTargetX = x;
    }

    private void FollowButton()
    {
        if (BtnAddMoreTube == null) return;
        var at = BtnAddMoreTube.Transform.Position;
        if (Mask != null) Mask.Transform.Position = at;
        if (Hand10Anchor != null) Hand10Anchor.Position = at;
    }

    // Glass above and below a tube's centre at scale 1.
    private const float TubeTop = 274f, TubeBottom = 262f;

    /// <summary>The caption goes into the taller of the bands above and below the tubes, its size fitted to it.</summary>
    private void PlaceCaption(GameController game)
    {
        if (Caption == null || BtnAddMoreTube == null) return;
        var slots = game.GridLayoutGroup.GameObject.Children;
        var scale = game.TubeParent.LocalScale.Y;
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        foreach (var slot in slots)
        {
            if (!slot.ActiveSelf) continue;
            var y = slot.Transform.Position.Y;
            top = MathF.Max(top, y + TubeTop * scale);
            bottom = MathF.Min(bottom, y - TubeBottom * scale);
        }
        if (float.IsInfinity(top)) return;
        // What stands over the bar: the button, and the hand pointing down at it.
        var button = BtnAddMoreTube.RectTransform;
        var low = button.Position.Y + button.SizeDelta.Y / 2;
        if (HandLv10 != null) low = MathF.Max(low, button.Position.Y + _hand10RestY + HandLv10.RectTransform.SizeDelta.Y / 2);
        // A piece that reaches above the tubes leaves the band above them only up to its bottom.
        var ceiling = CaptionTop;
        foreach (var o in CaptionObstacles)
        {
            if (!o.GameObject.ActiveInHierarchy) continue;
            var (min, size) = o.LocalRect;
            var (y0, y1) = (o.TransformPoint(min).Y, o.TransformPoint(min + size).Y);
            if (MathF.Max(y0, y1) > top) ceiling = MathF.Min(ceiling, MathF.Min(y0, y1));
        }
        var above = ceiling - top;
        var below = bottom - low;
        var (from, to) = above >= below ? (top, ceiling) : (low, bottom);
        var rt = Caption.GameObject.RectTransform;
        rt.Position = rt.Position with { Y = (from + to) / 2 };
        rt.SizeDelta = rt.SizeDelta with { Y = MathF.Max(0, to - from) };
        // One line and a margin fit the band.
        Caption.FontSize = Math.Clamp((to - from) / 1.7f, MinCaptionSize, CaptionSize);
    }

    private static void Follow(SceneObject? target, GameController game, int index)
    {
        if (target == null || index >= game.ActiveTubes.Count) return;
        var button = game.ActiveTubes[index].SelectButton.GameObject.RectTransform;
        var rt = target.RectTransform;
        var (min, size) = button.LocalRect;
        var m = button.WorldMatrix;
        var centre = Vector2.Transform(min + size / 2, m);
        var scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        rt.Position = new Vector3(centre, 0);
        rt.SizeDelta = size * scale;
    }
}
