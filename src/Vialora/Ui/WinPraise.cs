using System.Collections;
using Vialora.Platform.Routines;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Tube;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ui;

/// <summary>
/// The praise on the win panel: "Appear" plays once, then "Idle" loops and the next button slides in from the left.
/// Game clock; main thread only.
/// </summary>
public sealed class WinPraise : Component
{
    /// <summary>Where the next button waits before it slides in, and where it stops, in world units of <see cref="WorldUnits"/>.</summary>
    public const float HiddenX = -5f, ShownX = 0f;

    public Transform? NextBtn;
    public KeyframeAnimator? Skele;
    public float AnimDuration = 0.45f;
    /// <summary>Game seconds from the panel showing to the next button setting off, while the praise still pops in.</summary>
    public float NextDelay = 0.1f;
    public Ease AnimEase = Ease.OutBack;
    public FireworkBurst[] Confetti = [];
    public List<Color> ConfettiColors = new();
    private RoutineHandle? _play;
    private int _round;

    protected override void Awake()
    {
        Engine.Parts.Set(this);
        ResetAnimation();
    }

    // Bound to the win panel going away, so every win starts from the beginning.
    protected override void OnDisable() => ResetAnimation();

    public void PlayAnimation()
    {
        for (var i = 0; i < Confetti.Length && ConfettiColors.Count > 0; i++)
            Confetti[i].Burst(ConfettiColors[(_round * Confetti.Length + i * 3) % ConfettiColors.Count]);
        _round++;
        _play?.Dispose();
        _play = GameObject.Engine.Routines.Start(Play());
    }

    // The next button comes in early, during the praise, so moving on never waits for the show to end.
    private IEnumerator Play()
    {
        var length = Skele?.SetAnimation(1, "Appear", false) ?? 0f;
        var delay = Math.Clamp(NextDelay, 0f, length);
        yield return new WaitForSeconds(delay);
        SlideNextIn();
        yield return new WaitForSeconds(length - delay);
        Skele?.SetAnimation(2, "Idle", true);
        _play = null;
    }

    private void SlideNextIn()
    {
        if (NextBtn == null || NextBtn.GameObject.ActiveSelf) return;
        NextBtn.GameObject.SetActive(true);
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(NextBtn);
        tweens.Move(NextBtn, NextBtn.Position with { X = WorldUnits.ToCanvasX(ShownX) }, AnimDuration).SetEase(AnimEase);
    }

    /// <summary>The next button in its place at once (a key asked for it before it came in); the praise goes on.</summary>
    public void ShowNextNow()
    {
        if (NextBtn == null) return;
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(NextBtn);
        NextBtn.GameObject.SetActive(true);
        NextBtn.Position = NextBtn.Position with { X = WorldUnits.ToCanvasX(ShownX) };
    }

    /// <summary>Back to the start: the praise at rest and hidden, the next button hidden off to the left.</summary>
    public void ResetAnimation()
    {
        _play?.Dispose();
        _play = null;
        Skele?.Initialize();
        if (NextBtn == null) return;
        var tweens = GameObject.Engine.Tweens;
        tweens.Kill(NextBtn);
        NextBtn.GameObject.SetActive(false);
        NextBtn.Position = NextBtn.Position with { X = WorldUnits.ToCanvasX(HiddenX) };
    }
}
