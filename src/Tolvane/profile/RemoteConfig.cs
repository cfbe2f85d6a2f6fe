/*
 * Keeps the game's tunable values in memory, with built-in values that work before a fetch. The
 * constructor parses the list texts, Awake registers the first table, OnEnable loads a few
 * preferences and Start reads the remaining mirrors. A later fetch overwrites the fields through
 * ApplyKey, and FetchAllKeys then sets isServiceReady. Fields are found by name through Table, so
 * renaming one or changing its type means changing its table entry as well.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Profile;

/// <summary>
/// The one table of remotely tuned values: a field per key with its built-in value, mirrored in the preferences
/// whenever fetched values are applied so the next launch starts from them. Other code reads the fields directly.
/// </summary>
public sealed partial class RemoteConfig : MonoBehaviour
{
    /// <summary>
    /// Shared by the whole process and able to outlive its object, so the getter tests it with
    /// IsAlive before use.
    /// </summary>
    private static RemoteConfig? _instance;

    /// <summary>The first table created (made on a hidden object when none exists yet).</summary>
    public static RemoteConfig instance
    {
        get
        {
            // Tries the registered table, then a search of the world, then creates one. The search
            // may find nothing, hence the second IsAlive test. A newly made table holds built-in
            // values and what its start-up callbacks load, not the fields of a destroyed one.
            if (EngineObject.IsAlive(_instance)) return _instance!;
            _instance = EngineObject.FindObjectOfType<RemoteConfig>();
            if (EngineObject.IsAlive(_instance)) return _instance!;
            var go = new GameObject("[RemoteConfig]");
            World.Current.Add(go);
            return _instance = go.AddComponent<RemoteConfig>();
        }
    }

    /// <summary>Keys of the last activated fetch; a key not listed counts as absent.</summary>
    public List<string> remoteConfigKeys = new();
    /// <summary>Set once a fetched result has been applied.</summary>
    public bool isServiceReady;

    // Fields without a remote key.
    public int spotad_housead_type_gameplay = 1;
    public bool IsPowerShopAvailable = true;
    public int Mainmenu_Logo_Value = 1;
    /// <summary>
    /// 180 seconds is three minutes. ReadMirrors loads this field and ads_frequency_attempt by name
    /// after its table loop.
    /// </summary>
    public int ab_ads_inter_cap_sec = 180;
    public int ads_frequency_attempt = 2;
    /// <summary>
    /// Held as text; InitializeServerVariables copies it to the preference of the same name during
    /// each pass that gets as far as multiplayer_NoOfRound.
    /// </summary>
    public string app_lauch_fb_freq = "5,10";

    /// <summary>Multiplayer switch; setting it also writes the preference "is_multiplayer_enabled".</summary>
    public bool is_multiplayer_enabled
    {
        get => _is_multiplayer_enabled;
        set
        {
            // The preference is written on each assignment, even when the value is unchanged, so
            // the one in OnEnable also stores the default on a first run.
            _is_multiplayer_enabled = value;
            PlayerPrefs.SetInt("is_multiplayer_enabled", value ? 1 : 0);
        }
    }

    /// <summary>
    /// Backing field of the property above; assigning it directly would change the switch without
    /// storing it.
    /// </summary>
    private bool _is_multiplayer_enabled = true;
    public int fb_login_reward = 250;
    /// <summary>
    /// Min and Max form a pair per tier, and the built-in ranges move down from 20-25 for Easy to
    /// 10-17 for Extreme. ApplyKey handles one key at a time and does not compare a Min with its
    /// Max, so remote values must keep the pair in order.
    /// </summary>
    public int multiplayer_EasyAI_MinTime = 20;
    public int multiplayer_EasyAI_MaxTime = 25;
    public int multiplayer_MediumAI_MinTime = 15;
    public int multiplayer_MediumAI_MaxTime = 23;
    public int multiplayer_HardAI_MinTime = 12;
    public int multiplayer_HardAI_MaxTime = 20;
    public int multiplayer_ExtremeAI_MinTime = 10;
    public int multiplayer_ExtremeAI_MaxTime = 17;
    public float multiplayer_opponentWaitTime = 17f;
    public float multiplayer_opponentWaitDefaltTime = 3f;
    public float multiplayer_opponentNotFoundTimeout = 30f;
    /// <summary>
    /// Entries are joined by "_", with a name before "@" and comma-separated numbers after it. The
    /// names and separators are part of the value, so it cannot be declared as a number list in the
    /// table.
    /// </summary>
    public string ads_frequency = "ClassicLevelComplete@2,2,2_MultiplayerLevelComplete@2,2,2_LevelFail@2,2,2";
    public string ads_frequency_update = "ClassicLevelComplete@5,5,5,5_MultiplayerLevelComplete@5,5,5,5_LevelFail@5,5,5,5";
    public string ads_Type = "2,2,2,2";
    public string multiplayer_Rank_Value_For_League = "0,2,5,10,17,26,37,50,64,80,100";
    /// <summary>
    /// Parsed form of the text above. Assigning the text alone leaves this list as it was;
    /// ParseListInto brings the two together. The same holds for the other text and list pairs
    /// below.
    /// </summary>
    public List<int> multiplayer_Rank_Value_For_LeagueList = new();
    public string multiplayer_AI_Emoji_Display = "1,1,0,1,1,1,0,1,1,1";
    /// <summary>
    /// The constructor gives this list values that differ from its text, and ReadMirrors later
    /// parses the text.
    /// </summary>
    public List<int> multiplayer_AI_Emoji_Display_List = new();
    public string JoinAIPlayerRatio = "1,1,1,1,1,1,1,1,1,1";
    public List<int> JoinAIPlayerRatioList = new();
    public int rateus_disable_session_after_dislike = 8;
    public int rateus_disable_session_after_asklater = 4;
    public int rateus_disable_forever_after_dislike = 2;
    public int rateus_disable_forever_after_asklater = 2;
    public int rateus_disable_forever_after_notnow = 2;
    public int rateus_show_dailyreward_collect_count = 3;
    public int rateus_show_achievement_collect_count = 10;
    public int rateus_show_chest_collect_count = 5;
    public int rateus_show_level_complete_count = 100;
    public int rateus_show_multiplayerwin_count = 25;
    /// <summary>
    /// Two numbers kept as plain text with no parsed list beside it, so a reader has to split it.
    /// </summary>
    public string dailyReward_coin_range = "50,150";
    public int shopscreen_video_coin_value = 50;
    public int remove_ads_CoinValue = 750;
    public string multiplayer_AI_RematchFrequency = "0,1,0,1,1,1,0,1,0,1";
    public List<int> multiplayer_AI_RematchFrequency_List = new();
    public string AIRematchCapRange = "2,4";
    public List<int> AIRematchCapRange_List = new();
    public string multiplayer_firstMode_SecondMode_New = "0,0,0,0,0,0,0,0,0,0";
    public List<int> multiplayer_firstMode_SecondMode_New_List = new();
    public int multiplayer_NoOfRound = 5;
    public string ask_AI_rematch_timeRang = "5,10";
    /// <summary>
    /// Holds decimals, so its table kind must be FloatList; another kind would make TryParseList
    /// build a List&lt;int&gt;, which cannot be stored in this field.
    /// </summary>
    public List<float> ask_AI_rematch_timeRang_List = new();
    public float RematchTimeIsUp_Time = 10f;
    public int Interestitial_Time_Interval_Seconds = 60;
    public int rateus_popup_enable = 0;
    public int abtest_rateus_flow = 1;
    public int abtest_rateus_good_bad = 0;
    public int multiplayer_UnlockAfterLevels = 25;
    public int multiplayer_UnlockCoinValue = 250;
    /// <summary>
    /// Loaded in OnEnable from a preference whose name ends in "_pp", as is
    /// multiplayer_playdemogames, so the field name alone does not find the stored value.
    /// </summary>
    public int multiplayer_Unlocked = 0;
    public int multiplayer_playdemogames = 0;
    public int localnotification_interval = 24;
    public int Rescue_Coin_ExpertMode = 250;
    public int Rescue_Coin_IntemediateMode = 60;
    public int power_combo_per_session = 3;
    public int power_combo_available = 1;
    public int power_combo_hint_count = 3;
    public int power_combo_cap_level = 3;
    public int power_combo_position = 0;
    public string spotad_swipeanimation_speed = "6";
    public int spotad_housead_landscapebanner_change_speed = 10;
    public string spotad_housead_type_popup = "0";
    public int SpotAd_Download_Start_SessionCount = 1;
    public string dailychallenge_rewardcoin = "50,70";
    public string ExpertMode_ImageReveal_Coin_Value = "10,7,5,3";
    public string Intermediate_ImageReveal_Coin_Value = "10,7,5,3";
    public string ClassicMode_ImageReveal_Coin_Value = "5,5,5";
    public string DailyChallange_First_Reward = "5,7,10";
    public string DailyChallange_Second_Reward = "7,12,15";
    public string Misc_Disable_levelNo = "3,31,51";
    public int Hint_Power_Coin = 100;
    public int TotalZipInServer = 132;
    public int Swap_Power_Coin = 150;
    public int Delete_Power_Coin = 300;
    public int Speak_Power_Coin = 30;
    /// <summary>
    /// Commas separate the entries and "_" separates the two parts of an entry. The left part is
    /// either a number or the word Video, so a reader must test for the word before parsing. The
    /// three texts below have the same form.
    /// </summary>
    public string HintPower_Coin_ShopValue = "Video_1,250_1,1150_5,3350_15,5000_25";
    public string SwapPower_Coin_ShopValue = "Video_1,200_1,900_5,2600_15,4000_25";
    public string DeletePower_Coin_ShopValue = "Video_1,350_1,1650_5,3000_10,5500_20";
    public string SpeakPower_Coin_ShopValue = "Video_1,100_4,500_25,1000_50,2000_150";
    public int Rescue_Time_ExpertMode = 60;
    public int Rescue_Time_IntermediateMode = 30;
    public int LevelFail_ExtraTime_WatchVideo_IntermediateMode = 10;
    public int Image_Closed_Time_ExpertMode = 15;
    public int Image_Closed_Time_IntermediateMode = 20;
    public int Image_Closed_Time_ClassicHardLevel = 15;
    public int LevelFail_ExtraTime_WatchVideo_ExpertMode = 15;
    public int No_Of_Image_open_HardLevel = 1;
    public int download_zip_in_Advance = 1;
    public int GamePlay_GiftBar_Duration = 30;
    public string LevelComplete_GiftBar_Value = "10,10,10";
    public string LevelComplete_GiftBar_Value_New = "30";
    /// <summary>
    /// Entries are a name and an amount joined by "_", separated by commas:
    /// "Coin_100,SwapPower_1,HintPower_1" holds three.
    /// </summary>
    public string GiftReward_Gift1 = "Coin_75";
    public string GiftReward_Gift2 = "Coin_100,SwapPower_1,HintPower_1";
    public string GiftReward_Gift3 = "Coin_100,SwapPower_1,HintPower_1";
    public string GiftReward_Levelcomplete = "Coin_250,HintPower_3,SwapPower_1";
    public string multiplayer_GiftReward = "Coin_75,HintPower_1";
    public int energy_refill_coin = 200;
    public int energy_refill_Value = 3;
    public int multiplayer_GiftFill_Value = 7;
    public int multiplayer_LevelUP_CoinValue = 50;
    public int multiplayer_GamePlayTime = 30;
    public int LevelComplete_Default_coin = 5;
    public int GamePlay_GiftBar_StartLevel = 1;
    public int multiplayer_RushTime = 5;
    public int Energy_maxLivesCount = 5;
    /// <summary>
    /// 1800 seconds is 30 minutes. OnEnable loads this and Energy_maxLivesCount, so stored values
    /// are in place before Start.
    /// </summary>
    public int Energy_refillDurationSeconds = 1800;
    /// <summary>
    /// The separators differ from the gift texts above: "-" joins a name to its amount and "_"
    /// separates the entries, so "Coin-50_Energy-1" is Coin 50 and Energy 1. A parser for one form
    /// misreads the other.
    /// </summary>
    public string LevelComplete_Reward_Coin_Power = "Coin-50_Energy-1";
    public int LevelComplete_GiftReward_ExpertAndIntermediate_RepeatCount = 7;
    public string feedback_level = "5,100";
    public int multiplayer_winLostRatioAfterplayLevels = 10;
    public string multiplayer_ignoreAI = "50_0,70_1";
    public int multiplayer_EasyLevelLimit = 3;
    public int multiplayer_AILevelUP = 1;
    public int multiplayer_HardLevelLimit = 0;
    public int Unlock_Expert_Intermediate_Levelno = 20;
    public int multiplayer_AILevelDown = 1;
    public int enable_mic_all_language = 1;
    public int power_shopscreen_enable = 1;
    /// <summary>
    /// A decimal kept as text. It needs a culture with a decimal point, since one that uses a comma
    /// can read "0.9" as 9 or refuse it.
    /// </summary>
    public string WatchVideo_After_Fillamount_ExpertMode = "0.9";
    public string WatchVideo_After_Fillamount_IntermediateMode = "0.9";
    public string LevelDifficulty_Pattern_Easy = "0,1,2";
    public string LevelDifficulty_Pattern_Medium = "2,1,0";
    public string LevelDifficulty_Pattern_Hard = "2,1,0";
    public string LevelDifficulty_Pattern_First_DailyChallange = "0,1,2";
    /// <summary>
    /// The values are not sorted and 5 occurs twice, so position matters; sorting or removing
    /// duplicates would change the list.
    /// </summary>
    public string banner_for_mode_in_levelcomplete = "5,8,11,15,5";
    public List<int> banner_for_mode_in_levelcompleteList = new();
    public string LevelDifficulty_Pattern_Second_DailyChallange = "2,1,0";
    public string LevelDifficulty_Pattern_Intermediate_ExpertMode = "2,0,1";
    public string leveldifficulty_pattern_intermediate_expertmode_easy = "0,1,2";
    /// <summary>
    /// Names here are lower case and shorter than in the gift texts: "coin" and "hint" against
    /// "Coin" and "HintPower". An exact match on one set of names does not find the other.
    /// </summary>
    public string first_review_reward = "coin_50,hint_1";
    public string second_review_reward = "coin_100,delete_1";
    public int Misc_Unlock_Levelno = 1;
    public int IsDeleteFlowApply = 1;
    public int DeleteFlow_Levels_Remain = 200;
    public int nativereview_google_sessioncount = 25;
    public string multiplayer_AI_Slow = "20,40";
    public List<float> multiplayer_AI_Slow_List = new();
    public int MultiplayerLevelNoPlayafterRepeat = 40;
    public int eap_inappudpate_sessioncount = 5;
    public int nativereview_google_enabled = 1;
    /// <summary>
    /// ReadMirrors skips this key, so a launch begins with 1 until fetched values are applied,
    /// whatever an earlier run stored.
    /// </summary>
    public int ab_time_scale = 1;
    public int abtest_misc_free = 0;
    public int first_review_lv_no = 7;
    public string before_first_review_ads_lvls = "3,5";
    public List<int> before_first_review_ads_lvls_list = new();
    public int second_review_session_count = 35;
    public int second_review_lv_no = 300;
    public int lv_to_stop_ads_before_review = 4;
    public RemoteConfig()
    {
        // Field initialisers run before this body, so the texts are present to parse. Without this
        // loop the list fields would stay empty until Start.
        foreach (var key in Table)
            if (key.ListField != null) ParseListInto(key, (string)FieldOf(key.Field).GetValue(this)!);
        // Until the first frame these two hold older lists than their texts say.
        multiplayer_AI_Emoji_Display_List = new List<int> { 1, 1, 0, 1, 0, 1, 0, 1, 1, 1 };
        // ReadMirrors replaces both lists in Start. With the built-in texts, the fifth emoji item
        // then goes from 0 to 1 and the second number here from 30 to 40.
        multiplayer_AI_Slow_List = new List<float> { 20, 30 };
    }

    /// <summary>
    /// The first live table stays registered; a later one does not take its place, and instance
    /// keeps returning the first.
    /// </summary>
    protected override void Awake()
    {
        if (!EngineObject.IsAlive(_instance)) _instance = this;
    }

    /// <summary>
    /// Loads what must be ready before Start, and runs again when the component is enabled again.
    /// Apart from the switch, which falls back to on, a missing preference leaves the field's
    /// current value.
    /// </summary>
    protected override void OnEnable()
    {
        // A stored 1 means on and another number means off. Going through the property writes the
        // result back as 1 or 0.
        is_multiplayer_enabled = PlayerPrefs.GetInt("is_multiplayer_enabled", 1) == 1;
        multiplayer_Unlocked = PlayerPrefs.GetInt("multiplayer_Unlocked_pp", multiplayer_Unlocked);
        multiplayer_playdemogames = PlayerPrefs.GetInt("multiplayer_playdemogames_pp", multiplayer_playdemogames);
        Energy_maxLivesCount = PlayerPrefs.GetInt("Energy_maxLivesCount", Energy_maxLivesCount);
        Energy_refillDurationSeconds = PlayerPrefs.GetInt("Energy_refillDurationSeconds", Energy_refillDurationSeconds);
        IsDeleteFlowApply = PlayerPrefs.GetInt("IsDeleteFlowApply", IsDeleteFlowApply);
    }

    /// <summary>
    /// Comes after Awake and OnEnable, so code that reads a field earlier can still see the
    /// built-in value instead of the one stored by the last run.
    /// </summary>
    protected override void Start() => ReadMirrors();

    /// <summary>Forgets the registered table (a new world in tests).</summary>
    internal static void ResetForTests() { _instance = null; service = null; OnRemoteConfigServiceReady = null; }
}
