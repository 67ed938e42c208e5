/*
 * Ties each remote key to its type, built-in default and field of RemoteValues, so that other code
 * loops over one table instead of naming keys. InitRemoteConfig walks Keys to hand the service its
 * defaults, CopyRemoteValues walks it to pass each answer through Set, and the state dump reads
 * the fields back through Get. A new key needs a constant, a table entry and a field. An Integer
 * default must be a boxed int, which DefaultOf unboxes, while Set unboxes a long, since it is
 * handed the service's LongValue.
 */
namespace Vialora.Remote;

// The remote keys: one constant each (named after the key, one misspelled on purpose: the stored and fetched key
// is "game_play_level_dispaly_home_ads"), and how each reads and writes its field of RemoteValues.
public sealed partial class RemoteConfigController
{
    /// <summary>
    /// A Bool key is mirrored as the text "true" or "false". DefaultOf compares the stored text
    /// with "true" exactly, so "True" or "1" would read as false; with nothing stored, the built-in
    /// true becomes "true" and passes the same comparison.
    /// </summary>
    public const string DisplayHomeAds = "display_home_ads";
    public const string DisplayBannerAds = "display_banner_ads";
    /// <summary>
    /// The string, not the constant's name, is what the service is asked for and what the mirror is
    /// stored under. Respelling "intertitial" would ask for another key and leave the mirrored
    /// value unread; the same holds for the other keys spelt this way.
    /// </summary>
    public const string DisplayInterstitialAds = "display_intertitial_ads";
    public const string DisplayVideoAds = "display_video_ads";
    public const string NetworkVideoAds = "network_video_ads";
    public const string DisplayHomeAdsPlay = "display_home_ads_play";
    public const string DisplayFocusAds = "display_focus_ads";
    /// <summary>
    /// Built-in 20, though the field starts at 0: InitRemoteConfig gives the 20 to the service as a
    /// default, and it reaches the field with the first copy unless a mirrored or fetched value
    /// takes its place.
    /// </summary>
    public const string GamePlayLoseNumberToBonus = "game_play_lose_number_to_bonus";
    public const string GamePlayMovePlus = "game_play_move_plus";
    /// <summary>
    /// Integer keys are 64-bit in the field but cut to 32 bits for the store. A fetched 4294967298
    /// stays whole in the field, is mirrored as 2, and is 2 again when DefaultOf reads the store at
    /// the next start; values within the int range are the same in both.
    /// </summary>
    public const string GamePlayLevelDisplayBannerAds = "game_play_level_display_banner_ads";
    public const string GamePlayLevelDisplayInterstitialAds = "game_play_level_display_intertitial_ads";
    public const string GamePlayLevelDisplayVideoAds = "game_play_level_display_video_ads";
    public const string GamePlaySecondsEachInterstitialAds = "game_play_seconds_each_intertitial_ads";
    public const string GamePlayLevelDisplayHomeAds = "game_play_level_dispaly_home_ads";
    /// <summary>
    /// Asked for and stored as "poup", so the string has to stay as it is. The table's default is
    /// true while the field starts false, so the first copy can turn it true without anything
    /// having been fetched.
    /// </summary>
    public const string GamePlayPopupRate = "game_play_poup_rate";
    public const string GamePlayLevelPassToRate = "game_play_level_pass_to_rate";
    /// <summary>
    /// An Integer in spite of its name: the default is 256 and the setter unboxes a long, so text
    /// has no way into this field.
    /// </summary>
    public const string GamePlayLevelLogEventName = "game_play_level_logevent_name";
    /// <summary>
    /// The four notification texts have their defaults written twice, in the table and as
    /// initialisers in RemoteValues. Changing one place alone could show one text before the first
    /// copy and another after it.
    /// </summary>
    public const string NotifyDayTitle = "notify_day_title";
    public const string NotifyDayContent = "notify_day_content";
    public const string NotifyWeekTitle = "notify_week_title";
    public const string NotifyWeekContent = "notify_week_content";
    /// <summary>
    /// The built-in false is passed to the store as the fallback "false", so only a stored "true"
    /// turns this default on.
    /// </summary>
    public const string EnableUpdateVersion = "enable_update_version";
    public const string LastVersionApp = "last_version_app";
    public const string UpdateVersionTitle = "update_version_title";
    /// <summary>
    /// The ad unit keys are Text and fall back to the sample units declared in the controller. They
    /// are mirrored, so a unit fetched once is the default at the next start, ahead of the sample
    /// one.
    /// </summary>
    public const string BannerAdUnitId = "admob_banner_ad_id";
    public const string InterstitialAdUnitId = "admob_intertitial_ad_id";
    public const string RewardedAdUnitId = "admob_rewarded_ad_id";
    public const string AdaptiveBannerAdUnitId = "admob_adaptive_ad_id";
    public const string UseAdaptiveBanner = "admob_use_adaptive_banner";
    public const string EnableRecommendBooster = "enable_recommend_booster";
    public const string CountBubbleExclamation1 = "count_bubble_exclamation_1";
    public const string CountBubbleExclamation2 = "count_bubble_exclamation_2";
    public const string EnableLocalization = "enable_localization";
    public const string TimeAutoRequestBanner = "time_auto_request_banner";
    /// <summary>
    /// Not mirrored: CopyRemoteValues sets the field and leaves the store alone, so the copy does
    /// not carry a fetched value to the next start. DefaultOf still looks in the store first for
    /// this key and uses 2 when it finds nothing there.
    /// </summary>
    public const string NumberWinBeforeInters = "number_win_before_inters";
    public const string NumberWinAfterInters = "number_win_after_inters";
    public const string RewardedAdBoosterClick = "rewarded_ad_booster_click";
    public const string RewardedAdBoosterOpenChest = "rewarded_ad_booster_openchest";
    /// <summary>
    /// Mirrored, unlike the three list keys below, so the last text copied comes back as the
    /// default of the next run.
    /// </summary>
    public const string Notifications = "notifications";
    /// <summary>
    /// DefaultOf names this key and the next two outright and returns the table's default without a
    /// look at the store. With Mirrored false as well, each run starts from the built-in text until
    /// the service supplies another. A further key of this sort needs both the flag and a place in
    /// that test.
    /// </summary>
    public const string ListBigAds = "list_big_ads";
    public const string ListSmallAds = "list_small_ads";
    public const string ListViewAds = "list_view_ads";
    public const string HomeAdsRatio = "home_ads_ratio";
    public const string MobileNetworkAdsRatio = "mobile_network_ads_ratio";
    /// <summary>
    /// The last entry of Keys, and so the last value copied and the last one written to the dump.
    /// </summary>
    public const string InGameTopBarType = "ingame_topbar_type";

    /// <summary>Every key in the order the defaults are filled and the values copied.</summary>
    public static readonly RemoteKey[] Keys =
    [
        new(DisplayHomeAds, RemoteKind.Bool, true, true, static r => r.DisplayHomeAdsValue, static (r, v) => r.DisplayHomeAdsValue = (bool)v),
        new(DisplayBannerAds, RemoteKind.Bool, true, true, static r => r.DisplayBannerAdsValue, static (r, v) => r.DisplayBannerAdsValue = (bool)v),
        new(DisplayInterstitialAds, RemoteKind.Bool, true, true, static r => r.DisplayInterstitialAdsValue, static (r, v) => r.DisplayInterstitialAdsValue = (bool)v),
        new(DisplayVideoAds, RemoteKind.Bool, true, true, static r => r.DisplayVideoAdsValue, static (r, v) => r.DisplayVideoAdsValue = (bool)v),
        new(NetworkVideoAds, RemoteKind.Text, "admob", true, static r => r.NetworkVideoAdsValue, static (r, v) => r.NetworkVideoAdsValue = (string)v),
        new(DisplayHomeAdsPlay, RemoteKind.Bool, true, true, static r => r.DisplayHomeAdsPlayValue, static (r, v) => r.DisplayHomeAdsPlayValue = (bool)v),
        new(DisplayFocusAds, RemoteKind.Bool, true, true, static r => r.DisplayFocusAdsValue, static (r, v) => r.DisplayFocusAdsValue = (bool)v),
        new(GamePlayLoseNumberToBonus, RemoteKind.Integer, 20, true, static r => r.GamePlayLoseNumberToBonusValue, static (r, v) => r.GamePlayLoseNumberToBonusValue = (long)v),
        new(GamePlayMovePlus, RemoteKind.Integer, 5, true, static r => r.GamePlayMovePlusValue, static (r, v) => r.GamePlayMovePlusValue = (long)v),
        new(GamePlayLevelDisplayBannerAds, RemoteKind.Integer, 2, true, static r => r.GamePlayLevelDisplayBannerAdsValue, static (r, v) => r.GamePlayLevelDisplayBannerAdsValue = (long)v),
        new(GamePlayLevelDisplayInterstitialAds, RemoteKind.Integer, 4, true, static r => r.GamePlayLevelDisplayInterstitialAdsValue, static (r, v) => r.GamePlayLevelDisplayInterstitialAdsValue = (long)v),
        new(GamePlayLevelDisplayVideoAds, RemoteKind.Integer, 1, true, static r => r.GamePlayLevelDisplayVideoAdsValue, static (r, v) => r.GamePlayLevelDisplayVideoAdsValue = (long)v),
        new(GamePlaySecondsEachInterstitialAds, RemoteKind.Integer, 16, true, static r => r.GamePlaySecondsEachInterstitialAdsValue, static (r, v) => r.GamePlaySecondsEachInterstitialAdsValue = (long)v),
        new(GamePlayLevelDisplayHomeAds, RemoteKind.Integer, 11, true, static r => r.GamePlayLevelDisplayHomeAdsValue, static (r, v) => r.GamePlayLevelDisplayHomeAdsValue = (long)v),
        new(GamePlayPopupRate, RemoteKind.Bool, true, true, static r => r.GamePlayPopupRateValue, static (r, v) => r.GamePlayPopupRateValue = (bool)v),
        new(GamePlayLevelPassToRate, RemoteKind.Integer, 10, true, static r => r.GamePlayLevelPassToRateValue, static (r, v) => r.GamePlayLevelPassToRateValue = (long)v),
        new(GamePlayLevelLogEventName, RemoteKind.Integer, 256, true, static r => r.GamePlayLevelLogEventNameValue, static (r, v) => r.GamePlayLevelLogEventNameValue = (long)v),
        new(NotifyDayTitle, RemoteKind.Text, "Vialora", true, static r => r.NotifyDayTitleValue, static (r, v) => r.NotifyDayTitleValue = (string)v),
        new(NotifyDayContent, RemoteKind.Text, "We miss you! Tap here to continue your Adventure", true, static r => r.NotifyDayContentValue, static (r, v) => r.NotifyDayContentValue = (string)v),
        new(NotifyWeekTitle, RemoteKind.Text, "Vialora", true, static r => r.NotifyWeekTitleValue, static (r, v) => r.NotifyWeekTitleValue = (string)v),
        new(NotifyWeekContent, RemoteKind.Text, "Holiday comes! Tap here to relax", true, static r => r.NotifyWeekContentValue, static (r, v) => r.NotifyWeekContentValue = (string)v),
        new(EnableUpdateVersion, RemoteKind.Bool, false, true, static r => r.EnableUpdateVersionValue, static (r, v) => r.EnableUpdateVersionValue = (bool)v),
        new(LastVersionApp, RemoteKind.Text, "1.0", true, static r => r.LastVersionAppValue, static (r, v) => r.LastVersionAppValue = (string)v),
        new(UpdateVersionTitle, RemoteKind.Text, "Notify_3", true, static r => r.UpdateVersionTitleValue, static (r, v) => r.UpdateVersionTitleValue = (string)v),
        new(BannerAdUnitId, RemoteKind.Text, BannerUnit, true, static r => r.BannerAdUnitIdValue, static (r, v) => r.BannerAdUnitIdValue = (string)v),
        new(InterstitialAdUnitId, RemoteKind.Text, InterstitialUnit, true, static r => r.InterstitialAdUnitIdValue, static (r, v) => r.InterstitialAdUnitIdValue = (string)v),
        new(RewardedAdUnitId, RemoteKind.Text, RewardedUnit, true, static r => r.RewardedAdUnitIdValue, static (r, v) => r.RewardedAdUnitIdValue = (string)v),
        new(AdaptiveBannerAdUnitId, RemoteKind.Text, BannerUnit, true, static r => r.AdaptiveBannerAdUnitIdValue, static (r, v) => r.AdaptiveBannerAdUnitIdValue = (string)v),
        new(UseAdaptiveBanner, RemoteKind.Bool, true, true, static r => r.UseAdaptiveBannerValue, static (r, v) => r.UseAdaptiveBannerValue = (bool)v),
        new(EnableRecommendBooster, RemoteKind.Bool, true, true, static r => r.EnableRecommendBoosterValue, static (r, v) => r.EnableRecommendBoosterValue = (bool)v),
        new(CountBubbleExclamation1, RemoteKind.Integer, 14, true, static r => r.CountBubbleExclamation1Value, static (r, v) => r.CountBubbleExclamation1Value = (long)v),
        new(CountBubbleExclamation2, RemoteKind.Integer, 20, true, static r => r.CountBubbleExclamation2Value, static (r, v) => r.CountBubbleExclamation2Value = (long)v),
        new(EnableLocalization, RemoteKind.Bool, true, true, static r => r.EnableLocalizationValue, static (r, v) => r.EnableLocalizationValue = (bool)v),
        new(TimeAutoRequestBanner, RemoteKind.Integer, 61, true, static r => r.TimeAutoRequestBannerValue, static (r, v) => r.TimeAutoRequestBannerValue = (long)v),
        new(NumberWinBeforeInters, RemoteKind.Integer, 2, false, static r => r.NumberWinBeforeIntersValue, static (r, v) => r.NumberWinBeforeIntersValue = (long)v),
        new(NumberWinAfterInters, RemoteKind.Integer, 0, false, static r => r.NumberWinAfterIntersValue, static (r, v) => r.NumberWinAfterIntersValue = (long)v),
        new(RewardedAdBoosterClick, RemoteKind.Bool, false, true, static r => r.RewardedAdBoosterClickValue, static (r, v) => r.RewardedAdBoosterClickValue = (bool)v),
        new(RewardedAdBoosterOpenChest, RemoteKind.Bool, true, true, static r => r.RewardedAdBoosterOpenChestValue, static (r, v) => r.RewardedAdBoosterOpenChestValue = (bool)v),
        new(Notifications, RemoteKind.Text, "", true, static r => r.NotificationsValue, static (r, v) => r.NotificationsValue = (string)v),
        new(ListBigAds, RemoteKind.Text, "", false, static r => r.ListBigAdsValue, static (r, v) => r.ListBigAdsValue = (string)v),
        new(ListSmallAds, RemoteKind.Text, "", false, static r => r.ListSmallAdsValue, static (r, v) => r.ListSmallAdsValue = (string)v),
        new(ListViewAds, RemoteKind.Text, "", false, static r => r.ListViewAdsValue, static (r, v) => r.ListViewAdsValue = (string)v),
        new(HomeAdsRatio, RemoteKind.Integer, 20, true, static r => r.HomeAdsRatioValue, static (r, v) => r.HomeAdsRatioValue = (long)v),
        new(MobileNetworkAdsRatio, RemoteKind.Integer, 80, true, static r => r.MobileNetworkAdsRatioValue, static (r, v) => r.MobileNetworkAdsRatioValue = (long)v),
        new(InGameTopBarType, RemoteKind.Integer, 1, true, static r => r.InGameTopBarTypeValue, static (r, v) => r.InGameTopBarTypeValue = (long)v),
    ];

}
