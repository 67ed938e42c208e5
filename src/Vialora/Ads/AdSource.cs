namespace Vialora.Ads;

/// <summary>The network an ad was requested from; only AdMob is used.</summary>
public enum AdSource
{
    NONE = 0,
    ADMOB = 1,
    FAN = 2,
}
