namespace Vialora.Ads;

/// <summary>The network an ad was requested from; only the main one is used.</summary>
public enum AdSource
{
    None = 0,
    MainNetwork = 1,
    OtherNetwork = 2,
}
