using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Tube;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

/// <summary>The praise on the win panel: the banner pops in, then the next button slides up.</summary>
public sealed class PopupAwesome : Component
{
    static PopupAwesome() => ClassState.Register(static () => Instance = null);

    public static PopupAwesome? Instance { get; private set; }

    public Transform? Praise;
    public RectTransform? NextButton;
    public Vector2 NextButtonHome;
    public FireworkBurst[] Confetti = [];
    public List<Color> ConfettiColors = new();
    private int _round;

    protected override void Awake() => Instance = this;

    public void PlayAnimation()
    {
        var tweens = Engine.Tweens;
        for (var i = 0; i < Confetti.Length && ConfettiColors.Count > 0; i++)
            Confetti[i].Burst(ConfettiColors[(_round * Confetti.Length + i * 3) % ConfettiColors.Count]);
        _round++;
        if (Praise != null)
        {
            tweens.Kill(Praise);
            Praise.LocalScale = new Vector3(0.2f, 0.2f, 1);
            tweens.Scale(Praise, new Vector3(1, 1, 1), 0.45f).SetEase(Ease.OutBack);
        }
        if (NextButton != null)
        {
            tweens.Kill(NextButton);
            NextButton.AnchoredPosition = NextButtonHome - new Vector2(0, 500);
            tweens.AnchorMove(NextButton, NextButtonHome, 0.4f).SetDelay(0.35f).SetEase(Ease.OutCubic);
        }
    }
}
