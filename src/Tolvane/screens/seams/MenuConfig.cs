/*
 * Holds the tuning values as plain mutable fields whose initialisers are the defaults;
 * ScreenServices.Config hands out an instance from ConfigSource when one is set, else its own.
 */
namespace Tolvane.Screens.Seams;

/// <summary>The remotely tuned values these screens read, with their built-in defaults.</summary>
public sealed class MenuConfig
{
    public int Unlock_Expert_Intermediate_Levelno = 20;
    public int multiplayer_UnlockAfterLevels = 25;
    public int multiplayer_Unlocked = 0;
    public int multiplayer_playdemogames = 0;
    public int TotalZipInServer = 132;
    public int fb_login_reward = 250;
    public string app_lauch_fb_freq = "5,10";
    /// <summary>
    /// Here a hyphen joins name and amount and an underscore separates entries, while the
    /// GiftReward strings use an underscore inside an entry and a comma between entries, so one
    /// splitting rule cannot read both.
    /// </summary>
    public string LevelComplete_Reward_Coin_Power = "Coin-50_Energy-1";
    public string banner_for_mode_in_levelcomplete = "5,8,11,15,5";
    public string LevelComplete_GiftBar_Value_New = "30";
    public int GamePlay_GiftBar_StartLevel = 1;
    public string GiftReward_Gift1 = "Coin_75";
    public string GiftReward_Gift2 = "Coin_100,SwapPower_1,HintPower_1";
    public string multiplayer_GiftReward = "Coin_75,HintPower_1";
    public string LevelDifficulty_Pattern_Easy = "0,1,2";
    public string LevelDifficulty_Pattern_Medium = "2,1,0";
    public string LevelDifficulty_Pattern_Hard = "2,1,0";
    public int first_review_lv_no = 7;
    public int second_review_lv_no = 300;
    public int second_review_session_count = 35;
    public int nativereview_google_enabled = 1;
}
