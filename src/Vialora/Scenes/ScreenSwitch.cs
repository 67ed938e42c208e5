using Vialora.BallSort;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Scenes;

/// <summary>
/// Switches between the liquid puzzle and the ball-sort screen. The play screen stays live underneath (its
/// pours run on), hidden by the ball-sort screen's opaque background, so it comes back exactly as it was.
/// Main thread only.
/// </summary>
public sealed class ScreenSwitch : Component
{
    static ScreenSwitch() => ClassState.Register(static () => Instance = null);

    public const string Play = "play", BallSort = "ballsort";

    public static ScreenSwitch? Instance { get; private set; }

    public SceneObject BallSortScreen = null!;

    /// <summary>"play" or "ballsort": the screen shown.</summary>
    public static string Shown => Instance is { BallSortScreen.ActiveSelf: true } ? BallSort : Play;

    protected override void Awake() => Instance = this;

    /// <summary>Puts the switch on the play canvas and binds the entry and back buttons.</summary>
    public static ScreenSwitch Wire(SceneObject playCanvas, Button entry, SceneObject ballSortScreen)
    {
        var s = playCanvas.AddComponent(new ScreenSwitch { BallSortScreen = ballSortScreen });
        entry.OnClick.AddListener(s.ShowBallSort);
        ballSortScreen.Find("BallBack")?.GetComponent<Button>()?.OnClick.AddListener(s.ShowPlay);
        return s;
    }

    public void ShowBallSort()
    {
        // The liquid puzzle's selection is dropped, so it is not waiting half-done on the way back.
        if (GameController.Instance is { from: { } selected } game)
        {
            game.ClearCurrent();
            selected.OnSelect = false;
        }
        BallSortScreen.SetActive(true);
    }

    public void ShowPlay() => BallSortScreen.SetActive(false);
}
