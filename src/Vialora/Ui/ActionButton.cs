using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Ui;

/// <summary>An action button: a press logs the action's event, then runs its play-controller operation. Main thread.</summary>
public sealed class ActionButton : Component
{
    public ButtonAction Action;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnPress);

    private void OnPress()
    {
        // An unknown value throws before anything is logged or run.
        var name = EventName(Action);
        var game = Engine.Parts.Get<GameController>();
        // A popup sliding away has been left: its buttons (a second tap on its close) do nothing.
        if (GameObject.InInertControls) return;
        if (name != null) UiEvents.Log(Engine, name);
        if (game != null) Run(game, Action);
    }

    /// <summary>The analytics event of an action; null for the one that logs none.</summary>
    public static string? EventName(ButtonAction action) => action switch
    {
        ButtonAction.Setting => "Setting_Click",
        ButtonAction.Retry => "Retry_Click",
        ButtonAction.Undo => "Undo_Click",
        ButtonAction.Next => "Next_Level_Click",
        ButtonAction.MoreTube => "More_Tube_Click",
        ButtonAction.Rate => "Rate_Click",
        ButtonAction.Policy => "Policy_Click",
        ButtonAction.Shop => "Shop_Click",
        ButtonAction.RateNow => "Rate_Now_Click",
        ButtonAction.CloseSetting => "Close_Setting_Click",
        ButtonAction.CloseShop => "Close_Shop_Click",
        ButtonAction.CloseRate => "Close_Rate_Click",
        ButtonAction.ClosePolicy => "Close_Policy_Click",
        ButtonAction.DestroyTut => null,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not an action"),
    };

    private static void Run(GameController game, ButtonAction action)
    {
        switch (action)
        {
            case ButtonAction.Setting: game.Setting(); break;
            case ButtonAction.Retry: game.Retry(); break;
            case ButtonAction.Undo: game.Undo(); break;
            case ButtonAction.Next: game.NextGame(); break;
            case ButtonAction.MoreTube: game.AddMoreTube(false); break;
            case ButtonAction.Rate: game.Rate(); break;
            case ButtonAction.Policy: game.Policy(); break;
            case ButtonAction.Shop: game.Shop(); break;
            case ButtonAction.RateNow: game.RateNow(); break;
            case ButtonAction.CloseSetting: game.ClosePopup("Setting"); break;
            case ButtonAction.CloseShop: game.ClosePopup("Shop"); break;
            case ButtonAction.CloseRate: game.ClosePopup("Rate"); break;
            case ButtonAction.ClosePolicy: game.ClosePopup("Policy"); break;
            case ButtonAction.DestroyTut: game.DestroyTut(); break;
        }
    }
}
