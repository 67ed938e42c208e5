namespace Vialora.Remote;

// The remote keys: one constant each (named after the key, one misspelled on purpose: the stored and fetched key
// is "game_play_level_dispaly_home_ads"), and how each reads and writes its field of RemoteValues.
public sealed partial class FireBaseController
{
    public const string display_home_ads = "display_home_ads";
    public const string display_banner_ads = "display_banner_ads";
    public const string display_intertitial_ads = "display_intertitial_ads";
    public const string display_video_ads = "display_video_ads";
    public const string network_video_ads = "network_video_ads";
    public const string display_home_ads_play = "display_home_ads_play";
    public const string display_focus_ads = "display_focus_ads";
    public const string game_play_lose_number_to_bonus = "game_play_lose_number_to_bonus";
    public const string game_play_move_plus = "game_play_move_plus";
    public const string game_play_level_display_banner_ads = "game_play_level_display_banner_ads";
    public const string game_play_level_display_intertitial_ads = "game_play_level_display_intertitial_ads";
    public const string game_play_level_display_video_ads = "game_play_level_display_video_ads";
    public const string game_play_seconds_each_intertitial_ads = "game_play_seconds_each_intertitial_ads";
    public const string game_play_level_display_home_ads = "game_play_level_dispaly_home_ads";
    public const string game_play_poup_rate = "game_play_poup_rate";
    public const string game_play_level_pass_to_rate = "game_play_level_pass_to_rate";
    public const string game_play_level_logevent_name = "game_play_level_logevent_name";
    public const string notify_day_title = "notify_day_title";
    public const string notify_day_content = "notify_day_content";
    public const string notify_week_title = "notify_week_title";
    public const string notify_week_content = "notify_week_content";
    public const string enable_update_version = "enable_update_version";
    public const string last_version_app = "last_version_app";
    public const string update_version_title = "update_version_title";
    public const string admob_banner_ad_id = "admob_banner_ad_id";
    public const string admob_intertitial_ad_id = "admob_intertitial_ad_id";
    public const string admob_rewarded_ad_id = "admob_rewarded_ad_id";
    public const string admob_adaptive_ad_id = "admob_adaptive_ad_id";
    public const string admob_use_adaptive_banner = "admob_use_adaptive_banner";
    public const string enable_recommend_booster = "enable_recommend_booster";
    public const string count_bubble_exclamation_1 = "count_bubble_exclamation_1";
    public const string count_bubble_exclamation_2 = "count_bubble_exclamation_2";
    public const string enable_localization = "enable_localization";
    public const string time_auto_request_banner = "time_auto_request_banner";
    public const string number_win_before_inters = "number_win_before_inters";
    public const string number_win_after_inters = "number_win_after_inters";
    public const string rewarded_ad_booster_click = "rewarded_ad_booster_click";
    public const string rewarded_ad_booster_openchest = "rewarded_ad_booster_openchest";
    public const string notifications = "notifications";
    public const string list_big_ads = "list_big_ads";
    public const string list_small_ads = "list_small_ads";
    public const string list_view_ads = "list_view_ads";
    public const string home_ads_ratio = "home_ads_ratio";
    public const string mobile_network_ads_ratio = "mobile_network_ads_ratio";
    public const string ingame_topbar_type = "ingame_topbar_type";

    /// <summary>Every key in the order the defaults are filled and the values copied.</summary>
    public static readonly RemoteKey[] Keys =
    [
        new(display_home_ads, RemoteKind.Bool, true, true, static r => r.display_home_ads_value, static (r, v) => r.display_home_ads_value = (bool)v),
        new(display_banner_ads, RemoteKind.Bool, true, true, static r => r.display_banner_ads_value, static (r, v) => r.display_banner_ads_value = (bool)v),
        new(display_intertitial_ads, RemoteKind.Bool, true, true, static r => r.display_intertitial_ads_value, static (r, v) => r.display_intertitial_ads_value = (bool)v),
        new(display_video_ads, RemoteKind.Bool, true, true, static r => r.display_video_ads_value, static (r, v) => r.display_video_ads_value = (bool)v),
        new(network_video_ads, RemoteKind.Text, "admob", true, static r => r.network_video_ads_value, static (r, v) => r.network_video_ads_value = (string)v),
        new(display_home_ads_play, RemoteKind.Bool, true, true, static r => r.display_home_ads_play_value, static (r, v) => r.display_home_ads_play_value = (bool)v),
        new(display_focus_ads, RemoteKind.Bool, true, true, static r => r.display_focus_ads_value, static (r, v) => r.display_focus_ads_value = (bool)v),
        new(game_play_lose_number_to_bonus, RemoteKind.Integer, 20, true, static r => r.game_play_lose_number_to_bonus_value, static (r, v) => r.game_play_lose_number_to_bonus_value = (long)v),
        new(game_play_move_plus, RemoteKind.Integer, 5, true, static r => r.game_play_move_plus_value, static (r, v) => r.game_play_move_plus_value = (long)v),
        new(game_play_level_display_banner_ads, RemoteKind.Integer, 2, true, static r => r.game_play_level_display_banner_ads_value, static (r, v) => r.game_play_level_display_banner_ads_value = (long)v),
        new(game_play_level_display_intertitial_ads, RemoteKind.Integer, 4, true, static r => r.game_play_level_display_intertitial_ads_value, static (r, v) => r.game_play_level_display_intertitial_ads_value = (long)v),
        new(game_play_level_display_video_ads, RemoteKind.Integer, 1, true, static r => r.game_play_level_display_video_ads_value, static (r, v) => r.game_play_level_display_video_ads_value = (long)v),
        new(game_play_seconds_each_intertitial_ads, RemoteKind.Integer, 16, true, static r => r.game_play_seconds_each_intertitial_ads_value, static (r, v) => r.game_play_seconds_each_intertitial_ads_value = (long)v),
        new(game_play_level_display_home_ads, RemoteKind.Integer, 11, true, static r => r.game_play_level_display_home_ads_value, static (r, v) => r.game_play_level_display_home_ads_value = (long)v),
        new(game_play_poup_rate, RemoteKind.Bool, true, true, static r => r.game_play_poup_rate_value, static (r, v) => r.game_play_poup_rate_value = (bool)v),
        new(game_play_level_pass_to_rate, RemoteKind.Integer, 10, true, static r => r.game_play_level_pass_to_rate_value, static (r, v) => r.game_play_level_pass_to_rate_value = (long)v),
        new(game_play_level_logevent_name, RemoteKind.Integer, 256, true, static r => r.game_play_level_logevent_name_value, static (r, v) => r.game_play_level_logevent_name_value = (long)v),
        new(notify_day_title, RemoteKind.Text, "Vialora", true, static r => r.notify_day_title_value, static (r, v) => r.notify_day_title_value = (string)v),
        new(notify_day_content, RemoteKind.Text, "We miss you! Tap here to continue your Adventure", true, static r => r.notify_day_content_value, static (r, v) => r.notify_day_content_value = (string)v),
        new(notify_week_title, RemoteKind.Text, "Vialora", true, static r => r.notify_week_title_value, static (r, v) => r.notify_week_title_value = (string)v),
        new(notify_week_content, RemoteKind.Text, "Holiday comes! Tap here to relax", true, static r => r.notify_week_content_value, static (r, v) => r.notify_week_content_value = (string)v),
        new(enable_update_version, RemoteKind.Bool, false, true, static r => r.enable_update_version_value, static (r, v) => r.enable_update_version_value = (bool)v),
        new(last_version_app, RemoteKind.Text, "1.0", true, static r => r.last_version_app_value, static (r, v) => r.last_version_app_value = (string)v),
        new(update_version_title, RemoteKind.Text, "Notify_3", true, static r => r.update_version_title_value, static (r, v) => r.update_version_title_value = (string)v),
        new(admob_banner_ad_id, RemoteKind.Text, BannerUnit, true, static r => r.admob_banner_ad_id_value, static (r, v) => r.admob_banner_ad_id_value = (string)v),
        new(admob_intertitial_ad_id, RemoteKind.Text, InterstitialUnit, true, static r => r.admob_intertitial_ad_id_value, static (r, v) => r.admob_intertitial_ad_id_value = (string)v),
        new(admob_rewarded_ad_id, RemoteKind.Text, RewardedUnit, true, static r => r.admob_rewarded_ad_id_value, static (r, v) => r.admob_rewarded_ad_id_value = (string)v),
        new(admob_adaptive_ad_id, RemoteKind.Text, BannerUnit, true, static r => r.admob_adaptive_ad_id_value, static (r, v) => r.admob_adaptive_ad_id_value = (string)v),
        new(admob_use_adaptive_banner, RemoteKind.Bool, true, true, static r => r.admob_use_adaptive_banner_value, static (r, v) => r.admob_use_adaptive_banner_value = (bool)v),
        new(enable_recommend_booster, RemoteKind.Bool, true, true, static r => r.enable_recommend_booster_value, static (r, v) => r.enable_recommend_booster_value = (bool)v),
        new(count_bubble_exclamation_1, RemoteKind.Integer, 14, true, static r => r.count_bubble_exclamation_1_value, static (r, v) => r.count_bubble_exclamation_1_value = (long)v),
        new(count_bubble_exclamation_2, RemoteKind.Integer, 20, true, static r => r.count_bubble_exclamation_2_value, static (r, v) => r.count_bubble_exclamation_2_value = (long)v),
        new(enable_localization, RemoteKind.Bool, true, true, static r => r.enable_localization_value, static (r, v) => r.enable_localization_value = (bool)v),
        new(time_auto_request_banner, RemoteKind.Integer, 61, true, static r => r.time_auto_request_banner_value, static (r, v) => r.time_auto_request_banner_value = (long)v),
        new(number_win_before_inters, RemoteKind.Integer, 2, false, static r => r.number_win_before_inters_value, static (r, v) => r.number_win_before_inters_value = (long)v),
        new(number_win_after_inters, RemoteKind.Integer, 0, false, static r => r.number_win_after_inters_value, static (r, v) => r.number_win_after_inters_value = (long)v),
        new(rewarded_ad_booster_click, RemoteKind.Bool, false, true, static r => r.rewarded_ad_booster_click_value, static (r, v) => r.rewarded_ad_booster_click_value = (bool)v),
        new(rewarded_ad_booster_openchest, RemoteKind.Bool, true, true, static r => r.rewarded_ad_booster_openchest_value, static (r, v) => r.rewarded_ad_booster_openchest_value = (bool)v),
        new(notifications, RemoteKind.Text, "", true, static r => r.notifications_value, static (r, v) => r.notifications_value = (string)v),
        new(list_big_ads, RemoteKind.Text, "", false, static r => r.list_big_ads_value, static (r, v) => r.list_big_ads_value = (string)v),
        new(list_small_ads, RemoteKind.Text, "", false, static r => r.list_small_ads_value, static (r, v) => r.list_small_ads_value = (string)v),
        new(list_view_ads, RemoteKind.Text, "", false, static r => r.list_view_ads_value, static (r, v) => r.list_view_ads_value = (string)v),
        new(home_ads_ratio, RemoteKind.Integer, 20, true, static r => r.home_ads_ratio_value, static (r, v) => r.home_ads_ratio_value = (long)v),
        new(mobile_network_ads_ratio, RemoteKind.Integer, 80, true, static r => r.mobile_network_ads_ratio_value, static (r, v) => r.mobile_network_ads_ratio_value = (long)v),
        new(ingame_topbar_type, RemoteKind.Integer, 1, true, static r => r.ingame_topbar_type_value, static (r, v) => r.ingame_topbar_type_value = (long)v),
    ];

}
