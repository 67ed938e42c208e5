namespace Vialora.Ui;

/// <summary>What an action button does; the stored value is the integer.</summary>
public enum ButtonAction
{
    Setting = 0,
    Retry = 1,
    Undo = 2,
    Next = 3,
    MoreTube = 4,
    Rate = 5,
    Policy = 6,
    Shop = 7,
    RateNow = 8,
    CloseSetting = 9,
    CloseShop = 10,
    CloseRate = 11,
    ClosePolicy = 12,
    DestroyTut = 13,
}
