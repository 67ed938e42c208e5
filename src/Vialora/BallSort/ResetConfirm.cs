using Vialora.Platform.Scene;

namespace Vialora.BallSort;

/// <summary>
/// The reset button asks before it throws the player's levels away: a first tap shows the prompt, a second
/// within <see cref="AskSeconds"/> goes back to level 1. Unscaled clock; main thread only.
/// </summary>
public sealed class ResetConfirm : Component
{
    public const float AskSeconds = 3f;

    public SceneObject Prompt = null!;
    public Action Reset = null!;

    private double _askedUntil = double.NegativeInfinity;

    /// <summary>A first tap was made and the second would reset now.</summary>
    public bool Asking => GameObject.Engine.Clock.UnscaledTime < _askedUntil;

    /// <summary>Bound to the button's click.</summary>
    public void Press()
    {
        if (Asking)
        {
            Cancel();
            Reset();
            return;
        }
        _askedUntil = GameObject.Engine.Clock.UnscaledTime + AskSeconds;
        Prompt.SetActive(true);
    }

    protected override void Update()
    {
        if (Prompt.ActiveSelf && !Asking) Prompt.SetActive(false);
    }

    // Leaving the screen forgets the question.
    protected override void OnDisable() => Cancel();

    private void Cancel()
    {
        _askedUntil = double.NegativeInfinity;
        Prompt.SetActive(false);
    }
}
