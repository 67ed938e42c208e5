using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;

namespace Vialora.Ui;

/// <summary>
/// The small card that asks before a rewarded video: yes runs what was handed in (the video), no just closes.
/// It slides up over a dimmed screen and back down; while it asks, the dimmed screen takes every tap.
/// Game clock for its motion. Main thread only.
/// </summary>
public sealed class VideoOffer : Component
{
    public const float SlideIn = 0.3f, SlideOut = 0.2f, Drop = 500f;

    // Scene-set references.
    public Text Question = null!;
    public Transform Card = null!;
    public Button Yes = null!, No = null!;
    public SceneObject UndoIcon = null!, TubeIcon = null!;

    private Action? _onYes;
    private Image? _dim, _face;
    private float _dimAlpha, _restY;
    private bool _asking;

    /// <summary>The card is asking; it may still be sliding away for a moment after an answer.</summary>
    public bool Shown => _asking && GameObject.ActiveSelf;

    /// <summary>The question on screen, for the dump and the tests.</summary>
    public string QuestionText => Question.Value;

    protected override void Awake()
    {
        Yes.OnClick.AddListener(Accept);
        No.OnClick.AddListener(Decline);
        _dim = GameObject.GetComponent<Image>();
        _face = Card.GameObject.GetComponent<Image>();
        _dimAlpha = _dim?.Color.A ?? 0;
        _restY = Card.LocalPosition.Y;
    }

    /// <summary>Asks <paramref name="question"/>; <paramref name="onYes"/> runs once, if the player accepts.</summary>
    public void Show(string question, bool forTube, Action onYes)
    {
        Question.Value = question;
        UndoIcon.SetActive(!forTube);
        TubeIcon.SetActive(forTube);
        _onYes = onYes;
        _asking = true;
        GameObject.SetActive(true);
        Blocking(true);
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(Card);
        Card.LocalPosition = Card.LocalPosition with { Y = _restY - Drop };
        tweens.LocalMoveY(Card, _restY, SlideIn).SetEase(Ease.OutBack);
        if (_dim != null)
        {
            tweens.Kill(_dim);
            _dim.Color = _dim.Color.WithAlpha(0);
            tweens.Fade(_dim, _dimAlpha, SlideIn);
        }
    }

    public void Accept()
    {
        if (!Shown) return;
        var yes = _onYes;
        Close();
        yes?.Invoke();
    }

    public void Decline()
    {
        if (Shown) Close();
    }

    private void Close()
    {
        _onYes = null;
        _asking = false;
        // Taps pass while it slides away: the answer is given.
        Blocking(false);
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(Card);
        tweens.LocalMoveY(Card, _restY - Drop, SlideOut).SetEase(Ease.InCubic).OnComplete(() =>
        {
            if (!_asking) GameObject.SetActive(false);
        });
        if (_dim != null)
        {
            tweens.Kill(_dim);
            tweens.Fade(_dim, 0, SlideOut);
        }
    }

    private void Blocking(bool on)
    {
        if (_dim != null) _dim.RaycastTarget = on;
        if (_face != null) _face.RaycastTarget = on;
        Yes.Interactable = on;
        No.Interactable = on;
    }
}
