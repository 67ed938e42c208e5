/*
 * Runs the popup's entrance and exit from its own enable and disable, so callers only switch the
 * object on or off. OnEnable sets the card and button to their starting poses and tweens them to
 * rest; OnDisable kills those tweens and restores the resting poses, so closing midway leaves
 * nothing half moved.
 */
using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.BallSort;

/// <summary>
/// The level-complete popup: the dimming panel comes up with it, the card pops in with an overshoot and
/// confetti, and the next button slides up after it. Tweens on the game clock.
/// </summary>
public sealed class BallPopup : Component
{
    public SceneObject? Panel;
    public Transform? Card;
    public RectTransform? NextButton;
    public Vector2 NextButtonHome;
    public BallSparkle[] Confetti = [];
    public List<Color> ConfettiColors = new();
    private int _round;

    protected override void OnEnable()
    {
        Panel?.SetActive(true);
        var tweens = GameObject.Engine.Tweens;
        for (var i = 0; i < Confetti.Length && ConfettiColors.Count > 0; i++)
        {
            // Steps of 3 give the bursts different colours and the round shifts the start by 5.
            // With 13 colours the first showing takes entries 0, 3, 6, 9, 12 and the second 5, 8,
            // 11, 1, 4.
            var c = ConfettiColors[(_round * 5 + i * 3) % ConfettiColors.Count];
            Confetti[i].Play(c);
        }
        _round++;
        if (Card != null)
        {
            tweens.Kill(Card);
            Card.LocalScale = new Vector3(0.2f, 0.2f, 1);
            tweens.Scale(Card, new Vector3(1, 1, 1), 0.45f).SetEase(Ease.OutBack);
        }
        if (NextButton != null)
        {
            tweens.Kill(NextButton);
            NextButton.AnchoredPosition = NextButtonHome - new Vector2(0, 700);
            tweens.AnchorMove(NextButton, NextButtonHome, 0.4f).SetDelay(0.35f).SetEase(Ease.OutCubic);
        }
    }

    protected override void OnDisable()
    {
        Panel?.SetActive(false);
        var tweens = GameObject.Engine.Tweens;
        if (Card != null)
        {
            tweens.Kill(Card);
            Card.LocalScale = Vector3.One;
        }
        if (NextButton != null)
        {
            tweens.Kill(NextButton);
            NextButton.AnchoredPosition = NextButtonHome;
        }
        foreach (var c in Confetti) c.GameObject.SetActive(false);
    }
}
