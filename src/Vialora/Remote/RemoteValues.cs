using Vialora.Platform;

namespace Vialora.Remote;

/// <summary>
/// The remote values of one game, one field per remote key (key + "_value"), built-in defaults until the remote
/// configuration part copies fetched or mirrored values in. Main thread.
/// </summary>
public sealed class RemoteValues
{
    public bool display_home_ads_value = true;
    public bool display_banner_ads_value = true;
    public bool display_intertitial_ads_value = true;
    public bool display_video_ads_value = true;
    public string network_video_ads_value = "";
    public bool display_home_ads_play_value = true;
    public bool display_focus_ads_value = true;
    public long game_play_lose_number_to_bonus_value = 0;
    public long game_play_move_plus_value = 0;
    public long game_play_level_display_banner_ads_value = 2;
    public long game_play_level_display_intertitial_ads_value = 4;
    public long game_play_level_display_video_ads_value = 1;
    public long game_play_seconds_each_intertitial_ads_value = 16;
    public long game_play_level_display_home_ads_value = 11;
    public bool game_play_poup_rate_value = false;
    public long game_play_level_pass_to_rate_value = 0;
    public long game_play_level_logevent_name_value = 256;
    public string notify_day_title_value = "Vialora";
    public string notify_day_content_value = "We miss you! Tap here to continue your Adventure";
    public string notify_week_title_value = "Vialora";
    public string notify_week_content_value = "Holiday comes! Tap here to relax";
    public bool enable_update_version_value = false;
    public string last_version_app_value = "1.0";
    public string update_version_title_value = "Notify_3";
    public string admob_banner_ad_id_value = FireBaseController.BannerUnit;
    public string admob_intertitial_ad_id_value = FireBaseController.InterstitialUnit;
    public string admob_rewarded_ad_id_value = FireBaseController.RewardedUnit;
    public string admob_adaptive_ad_id_value = FireBaseController.BannerUnit;
    public bool admob_use_adaptive_banner_value = true;
    public bool enable_recommend_booster_value = true;
    public long count_bubble_exclamation_1_value = 14;
    public long count_bubble_exclamation_2_value = 20;
    public bool enable_localization_value = true;
    public long time_auto_request_banner_value = 61;
    public long number_win_before_inters_value = 2;
    public long number_win_after_inters_value = 0;
    public bool rewarded_ad_booster_click_value = false;
    public bool rewarded_ad_booster_openchest_value = true;
    public string notifications_value = "";
    public string list_big_ads_value = "";
    public string list_small_ads_value = "";
    public string list_view_ads_value = "";
    public long home_ads_ratio_value = 20;
    public long mobile_network_ads_ratio_value = 80;
    public long ingame_topbar_type_value = 1;

    /// <summary>The remote values of <paramref name="engine"/>; the built-in defaults until any are taken in.</summary>
    public static RemoteValues Of(Engine engine) => engine.Parts.Get<RemoteValues>() ?? engine.Parts.SetIfAbsent(new RemoteValues());
}
