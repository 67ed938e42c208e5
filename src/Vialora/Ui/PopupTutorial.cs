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
    public SceneObject? panel_lv_1, panel_lv_2, panel_lv_10;
    public SceneObject? Hand, Hand_lv10, Text_lv1;
    public SceneObject? Tube_A, Tube_B;
    public Vector3 pos_hand, pos_hand1;
    public float maxScale = 50f;
    public float minScale = 2f;
    public float duration = 1f;
    public SceneObject? mask;
    public SceneObject? panel;
    public SceneObject? btn_addMoreTube;

    /// <summary>Follows the extra-tube button every frame; the level-10 hand bobs in its space, so it follows too.</summary>
    public Transform? hand10Anchor;

    /// <summary>The level-10 caption, put in the widest free band beside the board (under the title or over the bar).</summary>
    public Text? caption;

    /// <summary>The lowest canvas y the title and the daily button's caption leave free.</summary>
    public float captionTop = 1684f;

    /// <summary>Pieces over the board (the stuck message) that the caption keeps clear of while they show.</summary>
    public List<RectTransform> CaptionObstacles = new();

    public const float CaptionSize = 52f, MinCaptionSize = 30f;

    private float _hand10RestY;

    /// <summary>The tutorial last set up (1, 2 or 10), for the state dump; 0 before any.</summary>
    public int Level { get; private set; }

    private TweenRunner Tweens => GameObject.Engine.Tweens;

    protected override void Awake()
    {
        if (Hand != null) pos_hand = Hand.Transform.Position;
        if (Hand_lv10 != null)
        {
            pos_hand1 = Hand_lv10.Transform.Position;
            _hand10RestY = Hand_lv10.Transform.LocalPosition.Y;
        }
        Engine.Parts.Set(this);
        Tube_A?.GetComponent<Button>()?.OnClick.AddListener(click_tube_A);
        Tube_B?.GetComponent<Button>()?.OnClick.AddListener(click_tube_B);
        // A drag from the first tube onto the second does what the two taps do.
        if (Tube_B?.GetComponent<Button>() is { } b) b.DroppedFrom += source => { if (source.GameObject == Tube_A) click_tube_B(); };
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
        panel_lv_10?.SetActive(false);
        panel_lv_2?.SetActive(false);
        // A restart between the two taps begins again at the first tube.
        Tube_A?.SetActive(true);
        Tube_B?.SetActive(false);
        if (Hand != null)
        {
            if (Tube_A != null) Hand.Transform.Position = Hand.Transform.Position with { X = Tube_A.Transform.Position.X };
            Bob(Hand.Transform, pos_hand.Y);
        }
        panel_lv_1?.SetActive(true);
        Tweens.DelayedCall(1f, () =>
        {
            if (Hand == null) return;
            Hand.SetActive(true);
            if (Hand.GetComponent<Image>() is { } image) Fade(image, 0f, 1f, 1f);
        }, unscaledTime: true);
        Text_lv1?.SetActive(false);
    }

    private void StartLevel2()
    {
        panel_lv_10?.SetActive(false);
        panel_lv_2?.SetActive(true);
        panel_lv_1?.SetActive(false);
        if (Hand != null) Tweens.Pause(Hand.Transform);
    }

    private void StartLevel10()
    {
        FollowButton();
        panel_lv_1?.SetActive(false);
        panel_lv_2?.SetActive(false);
        panel_lv_10?.SetActive(true);
        panel?.SetActive(true);
        Tweens.DelayedCall(1f, () =>
        {
            // Dismissed within its first second: the spotlight must not close again over a finished tutorial.
            if (panel is { ActiveSelf: false }) return;
            ScaleMask(false);
            if (Hand_lv10 != null)
            {
                if (hand10Anchor != null) Bob(Hand_lv10.Transform, _hand10RestY, local: true);
                else Bob(Hand_lv10.Transform, pos_hand1.Y);
            }
            Tweens.DelayedCall(1f, () =>
            {
                if (Hand_lv10 == null || panel is { ActiveSelf: false }) return;
                Hand_lv10.SetActive(true);
                if (Hand_lv10.GetComponent<Image>() is { } image) Fade(image, 0f, 1f, 1f);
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
        if (mask != null)
        {
            Tweens.Kill(mask.Transform);
            if (isEnd)
            {
                Tweens.Scale(mask.Transform, new Vector3(maxScale, maxScale, 1), duration + 1);
            }
            else
            {
                Tweens.Scale(mask.Transform, new Vector3(minScale, minScale, 1), duration);
            }
        }
        if (isEnd) panel?.SetActive(false);
        if (Hand_lv10 == null) return;
        // A hidden hand need not bob; the next level-10 start begins its bob again.
        Tweens.Kill(Hand_lv10.Transform);
        Hand_lv10.SetActive(false);
    }

    private void Fade(Image image, float startOpacity, float endOpacity, float time)
    {
        image.Color = image.Color.WithAlpha(startOpacity);
        Tweens.Fade(image, endOpacity, time);
    }

    public void click_tube_A()
    {
        var game = Engine.Parts.Get<GameController>();
        if (game == null || game.ActiveTubes.Count < 1) return;
        game.ClickTube(game.ActiveTubes[0]);
        if (game.from != game.ActiveTubes[0])
        {
            // The first tube took a pour from the second: the lesson is done the other way round.
            if (game.ActiveTubes[0].IsBeingPoured) Finish();
            return;
        }
        if (Hand != null && Tube_B != null)
        {
            var hand = Hand.Transform;
            // Only x moves: the bob goes on driving y.
            Tweens.To(() => hand.Position.X, x => hand.Position = hand.Position with { X = x }, Tube_B.Transform.Position.X, 0.5f, hand);
        }
        Text_lv1?.SetActive(true);
        Tube_A?.SetActive(false);
        Tube_B?.SetActive(true);
    }

    public void click_tube_B()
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
        Tube_B?.SetActive(false);
        Text_lv1?.SetActive(false);
        Tube_A?.SetActive(true);
        if (Hand != null && Tube_A != null)
        {
            Tweens.Pause(Hand.Transform);
            Hand.Transform.Position = Hand.Transform.Position with { X = Tube_A.Transform.Position.X };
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
        Follow(Tube_A, game, 0);
        Follow(Tube_B, game, 1);
        KeepHandOnTarget();
        if (panel_lv_10 is { ActiveSelf: true })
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
        var target = Tube_B is { ActiveSelf: true } ? Tube_B : Tube_A;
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
        if (btn_addMoreTube == null) return;
        var at = btn_addMoreTube.Transform.Position;
        if (mask != null) mask.Transform.Position = at;
        if (hand10Anchor != null) hand10Anchor.Position = at;
    }

    // Glass above and below a tube's centre at scale 1.
    private const float TubeTop = 274f, TubeBottom = 262f;

    /// <summary>The caption goes into the taller of the bands above and below the tubes, its size fitted to it.</summary>
    private void PlaceCaption(GameController game)
    {
        if (caption == null || btn_addMoreTube == null) return;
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
        var button = btn_addMoreTube.RectTransform;
        var low = button.Position.Y + button.SizeDelta.Y / 2;
        if (Hand_lv10 != null) low = MathF.Max(low, button.Position.Y + _hand10RestY + Hand_lv10.RectTransform.SizeDelta.Y / 2);
        // A piece that reaches above the tubes leaves the band above them only up to its bottom.
        var ceiling = captionTop;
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
        var rt = caption.GameObject.RectTransform;
        rt.Position = rt.Position with { Y = (from + to) / 2 };
        rt.SizeDelta = rt.SizeDelta with { Y = MathF.Max(0, to - from) };
        // One line and a margin fit the band.
        caption.FontSize = Math.Clamp((to - from) / 1.7f, MinCaptionSize, CaptionSize);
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
