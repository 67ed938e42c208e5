using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Ui;

/// <summary>An action button: a press logs the action's event, then runs its play-controller operation. Main thread.</summary>
public sealed class FunctionButon : Component
{
    public FunctionButtonEnum Enum;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnPress);

    private void OnPress()
    {
        // An unknown value throws before anything is logged or run.
        var name = EventName(Enum);
        if (name != null) UiEvents.Log(Engine, name);
        if (Engine.Parts.Get<GameController>() is { } game) Run(game, Enum);
    }

    /// <summary>The analytics event of an action; null for the one that logs none.</summary>
    public static string? EventName(FunctionButtonEnum action) => action switch
    {
        FunctionButtonEnum.Setting => "Setting_Click",
        FunctionButtonEnum.Retry => "Retry_Click",
        FunctionButtonEnum.Undo => "Undo_Click",
        FunctionButtonEnum.Next => "Next_Level_Click",
        FunctionButtonEnum.MoreTube => "More_Tube_Click",
        FunctionButtonEnum.Rate => "Rate_Click",
        FunctionButtonEnum.Policy => "Policy_Click",
        FunctionButtonEnum.Shop => "Shop_Click",
        FunctionButtonEnum.RateNow => "Rate_Now_Click",
        FunctionButtonEnum.CloseSetting => "Close_Setting_Click",
        FunctionButtonEnum.CloseShop => "Close_Shop_Click",
        FunctionButtonEnum.CloseRate => "Close_Rate_Click",
        FunctionButtonEnum.ClosePolicy => "Close_Policy_Click",
        FunctionButtonEnum.DestroyTut => null,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not an action"),
    };

    private static void Run(GameController game, FunctionButtonEnum action)
    {
        switch (action)
        {
            case FunctionButtonEnum.Setting: game.Setting(); break;
            case FunctionButtonEnum.Retry: game.Retry(); break;
            case FunctionButtonEnum.Undo: game.Undo(); break;
            case FunctionButtonEnum.Next: game.NextGame(); break;
            case FunctionButtonEnum.MoreTube: game.AddMoreTube(false); break;
            case FunctionButtonEnum.Rate: game.Rate(); break;
            case FunctionButtonEnum.Policy: game.Policy(); break;
            case FunctionButtonEnum.Shop: game.Shop(); break;
            case FunctionButtonEnum.RateNow: game.RateNow(); break;
            case FunctionButtonEnum.CloseSetting: game.ClosePopup("Setting"); break;
            case FunctionButtonEnum.CloseShop: game.ClosePopup("Shop"); break;
            case FunctionButtonEnum.CloseRate: game.ClosePopup("Rate"); break;
            case FunctionButtonEnum.ClosePolicy: game.ClosePopup("Policy"); break;
            case FunctionButtonEnum.DestroyTut: game.DestroyTut(); break;
        }
    }
}
