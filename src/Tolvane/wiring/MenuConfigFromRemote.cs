/*
 * Builds a fresh MenuConfig by assigning the listed values of a RemoteConfig one by one. The
 * result is a snapshot: when a plain value in the table changes later, a config already handed out
 * keeps the old one until Of is called again.
 */
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane.Wiring;

/// <summary>The menus' remotely tuned values, taken from the remote-configuration table as it is now.</summary>
public static class MenuConfigFromRemote
{
    /// <summary>
    /// The list is written by hand, so a setting added to both types reaches the menus only once it
    /// has a line here; until then MenuConfig keeps its own default. A null table throws, as rc is
    /// read without a check.
    /// </summary>
    public static MenuConfig Of(RemoteConfig rc) => new()
    {
        Unlock_Expert_Intermediate_Levelno = rc.Unlock_Expert_Intermediate_Levelno,
        multiplayer_UnlockAfterLevels = rc.multiplayer_UnlockAfterLevels,
        multiplayer_Unlocked = rc.multiplayer_Unlocked,
        multiplayer_playdemogames = rc.multiplayer_playdemogames,
        TotalZipInServer = rc.TotalZipInServer,
        fb_login_reward = rc.fb_login_reward,
        app_lauch_fb_freq = rc.app_lauch_fb_freq,
        LevelComplete_Reward_Coin_Power = rc.LevelComplete_Reward_Coin_Power,
        banner_for_mode_in_levelcomplete = rc.banner_for_mode_in_levelcomplete,
        LevelComplete_GiftBar_Value_New = rc.LevelComplete_GiftBar_Value_New,
        GamePlay_GiftBar_StartLevel = rc.GamePlay_GiftBar_StartLevel,
        GiftReward_Gift1 = rc.GiftReward_Gift1,
        GiftReward_Gift2 = rc.GiftReward_Gift2,
        multiplayer_GiftReward = rc.multiplayer_GiftReward,
        LevelDifficulty_Pattern_Easy = rc.LevelDifficulty_Pattern_Easy,
        LevelDifficulty_Pattern_Medium = rc.LevelDifficulty_Pattern_Medium,
        LevelDifficulty_Pattern_Hard = rc.LevelDifficulty_Pattern_Hard,
        first_review_lv_no = rc.first_review_lv_no,
        second_review_lv_no = rc.second_review_lv_no,
        second_review_session_count = rc.second_review_session_count,
        nativereview_google_enabled = rc.nativereview_google_enabled,
    };
}
