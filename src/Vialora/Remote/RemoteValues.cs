/*
 * Holds the current remote values of one engine, which Of finds among the engine's parts or
 * registers on first request. CopyRemoteValues fills the fields through the setters in
 * RemoteConfigController.Keys, after a failed fetch too, and that copy is how mirrored values get
 * here. Until then readers see the initialisers below, which are separate from the table's
 * defaults and differ from them in a few fields.
 */
using Vialora.Platform;

namespace Vialora.Remote;

/// <summary>
/// The remote values of one game, one field per remote key (key + "_value"), built-in defaults until the remote
/// configuration part copies fetched or mirrored values in. Main thread.
/// </summary>
public sealed class RemoteValues
{
    public bool DisplayHomeAdsValue = true;
    public bool DisplayBannerAdsValue = true;
    public bool DisplayInterstitialAdsValue = true;
    public bool DisplayVideoAdsValue = true;
    /// <summary>
    /// Empty until the first copy, while the table's default for this key is "admob".
    /// </summary>
    public string NetworkVideoAdsValue = "";
    public bool DisplayHomeAdsPlayValue = true;
    public bool DisplayFocusAdsValue = true;
    /// <summary>
    /// Starts at 0 against a table default of 20, and the next field at 0 against 5, so code that
    /// reads them before the first copy gets 0.
    /// </summary>
    public long GamePlayLoseNumberToBonusValue = 0;
    public long GamePlayMovePlusValue = 0;
    public long GamePlayLevelDisplayBannerAdsValue = 2;
    public long GamePlayLevelDisplayInterstitialAdsValue = 4;
    public long GamePlayLevelDisplayVideoAdsValue = 1;
    public long GamePlaySecondsEachInterstitialAdsValue = 16;
    public long GamePlayLevelDisplayHomeAdsValue = 11;
    /// <summary>
    /// Starts false against a table default of true; GamePlayLevelPassToRateValue below likewise
    /// starts at 0 against 10.
    /// </summary>
    public bool GamePlayPopupRateValue = false;
    public long GamePlayLevelPassToRateValue = 0;
    public long GamePlayLevelLogEventNameValue = 256;
    public string NotifyDayTitleValue = "Vialora";
    public string NotifyDayContentValue = "We miss you! Tap here to continue your Adventure";
    public string NotifyWeekTitleValue = "Vialora";
    public string NotifyWeekContentValue = "Holiday comes! Tap here to relax";
    public bool EnableUpdateVersionValue = false;
    public string LastVersionAppValue = "1.0";
    public string UpdateVersionTitleValue = "Notify_3";
    /// <summary>
    /// The unit fields use the same constants as the table, so their defaults agree before and
    /// after the first copy.
    /// </summary>
    public string BannerAdUnitIdValue = RemoteConfigController.BannerUnit;
    public string InterstitialAdUnitIdValue = RemoteConfigController.InterstitialUnit;
    public string RewardedAdUnitIdValue = RemoteConfigController.RewardedUnit;
    public string AdaptiveBannerAdUnitIdValue = RemoteConfigController.BannerUnit;
    public bool UseAdaptiveBannerValue = true;
    public bool EnableRecommendBoosterValue = true;
    public long CountBubbleExclamation1Value = 14;
    public long CountBubbleExclamation2Value = 20;
    public bool EnableLocalizationValue = true;
    public long TimeAutoRequestBannerValue = 61;
    public long NumberWinBeforeIntersValue = 2;
    public long NumberWinAfterIntersValue = 0;
    public bool RewardedAdBoosterClickValue = false;
    public bool RewardedAdBoosterOpenChestValue = true;
    public string NotificationsValue = "";
    /// <summary>
    /// These three lists are not mirrored, so they start from this text in each run until a copy
    /// brings another.
    /// </summary>
    public string ListBigAdsValue = "";
    public string ListSmallAdsValue = "";
    public string ListViewAdsValue = "";
    public long HomeAdsRatioValue = 20;
    public long MobileNetworkAdsRatioValue = 80;
    public long InGameTopBarTypeValue = 1;

    /// <summary>The remote values of <paramref name="engine"/>; the built-in defaults until any are taken in.</summary>
    public static RemoteValues Of(Engine engine) => engine.Parts.Get<RemoteValues>() ?? engine.Parts.SetIfAbsent(new RemoteValues());
}
