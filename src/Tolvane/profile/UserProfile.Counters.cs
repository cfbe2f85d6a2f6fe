/*
 * Counts ads, purchases and played days, turns ranks into leagues, parses the retry tables and
 * sets up the customise items. The counters live in PlayerPrefs and go through Count, and some are
 * also sent out as user properties. For customise items, ownership comes from the lists in Data
 * while the selection is a "status" preference per item, and an item needs both to be in use.
 * SetCustomiseDefaultDataOnLaunch therefore fills the owned lists before it writes the default
 * statuses, and needs Data and customiseData to be loaded.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Profile;

public sealed partial class UserProfile
{
    /// <summary>
    /// Each item reads min_max_count: "31_100_2" becomes a row with min 31, max 100 and retrycount
    /// 2.
    /// </summary>
    public const string DefaultHardToEasyRetry = "1_30_1,31_100_2,101_500_3,501_1500_5,1501_3000_7";
    public const string DefaultEasyToHardContinue = "1_30_4,31_1000_3,1001_3000_2";

    /// <summary>
    /// Stores and returns the new value: a missing key counts from 0 to 1, a stored 4 becomes 5,
    /// and a reset gives 0.
    /// </summary>
    private static int Count(string key, bool reset)
    {
        int value = reset ? 0 : PlayerPrefs.GetInt(key, 0) + 1;
        PlayerPrefs.SetInt(key, value);
        return value;
    }

    public void UpdateTotalAdsSeen(bool reset) => Count("TotalAdsSeen", reset);

    public void UpdateTotalAdBannerClicked(bool reset)
    {
        int n = Count("TotalAdBannerClicked", reset);
        // A reset sends nothing, so the property keeps its last value until the next click.
        if (!reset) ProfileServices.SetUserProperty("Banner_Ad_Clicker", n.ToString(CultureInfo.InvariantCulture));
    }

    public void UpdateTotalInterestitialAdsClicked(bool reset)
    {
        int n = Count("TotalInterestitialAdsClick", reset);
        if (!reset) ProfileServices.SetUserProperty("Interstitial_Ad_Clicker", n.ToString(CultureInfo.InvariantCulture));
    }

    public void UpdateTotalInApps(bool reset) => Count("TotalInApps", reset);

    public void UpdateTotalPlayedDays(bool reset)
    {
        Count("TotalPlayedDays", reset);
        // Runs after a reset as well as after a normal count.
        UserDataManager.instance.setDailyAchievementReset();
    }

    /// <summary>Counts a completed rewarded video and sets the watcher user properties.</summary>
    public void UpdateTotalAdsSeenFirebase(bool reset, int mPlacement)
    {
        // A reset clears the three video counters together and leaves the user properties as they
        // were.
        if (reset)
        {
            PlayerPrefs.SetInt("TotalVideoSeen", 0);
            PlayerPrefs.SetInt("TotalRescueAds", 0);
            PlayerPrefs.SetInt("TotalRewardedOtherAds", 0);
            return;
        }
        int videos = Count("TotalVideoSeen", false);
        ProfileServices.SetUserProperty("Video_Watcher", videos.ToString(CultureInfo.InvariantCulture));
        int sessions = ProfileServices.CurrentSessionCount();
        // Whole-number division, guarded against zero sessions: 20 videos in 3 sessions give 6.
        int average = sessions == 0 ? 0 : videos / sessions;
        // Tested from the highest band down, and the value sent is the lowest average of its band:
        // 7 and up send "7", 5 and 6 send "5", 2 to 4 send "2". An average of 0 or 1 sends
        // nothing, so an earlier value stays.
        if (average > 6) ProfileServices.SetUserProperty("Adwatcher_AVG", "7");
        else if (average > 4) ProfileServices.SetUserProperty("Adwatcher_AVG", "5");
        else if (average > 1) ProfileServices.SetUserProperty("Adwatcher_AVG", "2");
        // Each video adds to just one of the two counters, chosen by its placement number.
        if (mPlacement == RescueTimePopupPlacement)
            ProfileServices.SetUserProperty("Rescue_Video_Watcher", Count("TotalRescueAds", false).ToString(CultureInfo.InvariantCulture));
        else
            ProfileServices.SetUserProperty("Reward_Video_Watcher", Count("TotalRewardedOtherAds", false).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The rewarded-video placement number of the rescue-time popup (set by the ad part).</summary>
    public static int RescueTimePopupPlacement { get; set; } = 1;

    public int GetTotalAdsSeen() => PlayerPrefs.GetInt("TotalAdsSeen", 0);
    public int GetTotalAdBannerClicked() => PlayerPrefs.GetInt("TotalAdBannerClicked", 0);
    public int GetShopOpenCount() => PlayerPrefs.GetInt("ShopOpenCount", 0);
    public int GetTotalInApps() => PlayerPrefs.GetInt("TotalInApps", 0);
    public int GetTotalPlayedDays() => TotalPlayedDays();

    /// <summary>
    /// A negative rank in the record is read as 0, which LeagueOf puts in league 1; PreUserRank is
    /// returned unchanged.
    /// </summary>
    public int GetUserRank(bool isPreUserRank) => isPreUserRank ? PreUserRank : Math.Max(0, Data._UserRank);

    public int GetUserLeague(bool ispreUserRank) => GetUserLeague(GetUserRank(ispreUserRank));

    /// <summary>
    /// The thresholds come from the remote config, so the same rank can change league when they
    /// change.
    /// </summary>
    public int GetUserLeague(int UserRankValue) => LeagueOf(UserRankValue, RemoteConfig.instance.multiplayer_Rank_Value_For_LeagueList);

    /// <summary>The league of a rank: the first threshold above it gives its index; past the last, the count minus one.</summary>
    public static int LeagueOf(int rank, IReadOnlyList<int> thresholds)
    {
        if (rank <= 0) return 1;
        // Needs thresholds in ascending order. With 0, 100, 500, rank 50 stops at index 1 and is
        // league 1, while rank 100 is not below 100, stops at index 2 and is league 2. A rank
        // below the first threshold gives 1 instead of index 0.
        for (int i = 0; i < thresholds.Count; i++)
            if (thresholds[i] > rank) return i > 0 ? i : 1;
        // With the same thresholds, rank 500 and above give 3 - 1 = 2. The lower bound of 1 covers
        // a list with a single threshold; an empty list falls through to 1.
        if (thresholds.Count > 0 && rank >= thresholds[^1]) return Math.Max(1, thresholds.Count - 1);
        return 1;
    }

    /// <summary>Rebuilds both retry tables from their preference texts.</summary>
    public void RetryCountList()
    {
        // Each table is replaced as a whole; the default text is used only when its preference is
        // missing.
        HardToEasy_Retry_Count_List = ParseRetryTable(PlayerPrefs.GetString("hardtoeasy_retry_count_google", DefaultHardToEasyRetry));
        EasyToHard_Continue_Count_List = ParseRetryTable(PlayerPrefs.GetString("easytohard_continue_count_google", DefaultEasyToHardContinue));
    }

    /// <summary>Rows "min_max_count" separated by ","; an item with fewer than three whole-number parts is skipped (and logged).</summary>
    public static List<RetryCountData> ParseRetryTable(string? text)
    {
        var rows = new List<RetryCountData>();
        // Null or empty text gives an empty table, and stray commas add no rows.
        foreach (var item in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split('_');
            // Too few parts are skipped without a log line; the warning below is for parts that
            // are not whole numbers. Parts after the third are ignored.
            if (parts.Length < 3) continue;
            if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var min)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var max)
                && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
                rows.Add(new RetryCountData { min = min, max = max, retrycount = count });
            else
                Log.Warn($"UserProfile : retry table item \"{item}\" is not three whole numbers; skipped");
        }
        return rows;
    }

    /// <summary>First launch (or a record without items): marks the default customise items selected (DefaultOn) or not (DefaultOff); always picks the avatar picture.</summary>
    public void SetCustomiseDefaultDataOnLaunch()
    {
        // a record made while the game had no catalogue owns nothing: it gets the defaults now, chosen as on a first launch
        if (Data.OwnsNoCustomiseItem && !customiseData.IsEmpty)
        {
            Log.Info("UserProfile : the record owns no customise item; the catalogue's defaults are added");
            // Must come before the status loops below, because SetDefaultStatus passes over items
            // that are not in the owned lists.
            Data.FillCustomiseDefaults(customiseData);
            Data.UserProfileDataClassToXml(false);
            // Clearing the flag makes the next block run again, so the newly owned items get their
            // statuses in this same call.
            PlayerPrefs.SetInt("CustomiseSetup", 0);
        }
        if (PlayerPrefs.GetInt("CustomiseSetup", 0) == 0)
        {
            PlayerPrefs.SetInt("CustomiseSetup", 1);
            foreach (var t in customiseData.ThemeDataList) setThemeData(t);
            foreach (var f in customiseData.FontDataList) setFontData(f);
            foreach (var a in customiseData.AvatarDataList) setAvatarData(a);
            foreach (var t in customiseData.TileDataList) setTileData(t);
        }
        var data = Data;
        foreach (var a in customiseData.AvatarDataList)
        {
            // The status alone is not enough, since it can outlast ownership. The first avatar
            // that passes both tests wins, and with none the picture stays as it was.
            if (PlayerPrefs.GetString("statusAvatar" + a.Id, "0") == "1" && data._EnableAvatar.Contains(Id(a)))
            {
                playerAvatarImage = a.AvatarImage;
                break;
            }
        }
    }

    /// <summary>
    /// Gives the id in the form in which the owned lists are searched.
    /// </summary>
    private static string Id(Tolvane.Shop.ICustomiseItem item) => item.Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The kind becomes part of the key, as in "statusTheme" + id, so it must match the keys read
    /// elsewhere. Items of other product types, or not owned, keep their status.
    /// </summary>
    private static void SetDefaultStatus(string kind, Tolvane.Shop.ICustomiseItem item, List<string> owned)
    {
        if (item.productType is not (Tolvane.Shop.ProductType.DefaultOn or Tolvane.Shop.ProductType.DefaultOff) || !owned.Contains(Id(item))) return;
        PlayerPrefs.SetString("status" + kind + item.Id, item.productType == Tolvane.Shop.ProductType.DefaultOn ? "1" : "0");
    }

    public void setThemeData(Tolvane.Shop.ICustomiseItem item) => SetDefaultStatus("Theme", item, Data._EnableTheme);
    public void setFontData(Tolvane.Shop.ICustomiseItem item) => SetDefaultStatus("Font", item, Data._EnableFont);
    public void setAvatarData(Tolvane.Shop.ICustomiseItem item) => SetDefaultStatus("Avatar", item, Data._EnableAvatar);
    public void setTileData(Tolvane.Shop.ICustomiseItem item) => SetDefaultStatus("Tile", item, Data._EnableTile);

    /// <summary>
    /// Loads the skin of the chosen theme; with none chosen (an owned list the cloud replaced, say) the first theme's,
    /// and the game's palette follows it.
    /// </summary>
    public void AllThemeScriptableSet()
    {
        // A negative index means there is no theme to use; the skin is then null and ApplyTheme is
        // called with null.
        int i = Tolvane.Shop.CustomiseSelection.SelectedOrFirst(customiseData.ThemeDataList, Data._EnableTheme, id => PlayerPrefs.GetString("statusTheme" + id, "0"));
        customiseThemeData = i < 0 ? null : ProfileServices.LoadThemeAsset(customiseData.ThemeDataList[i].Id);
        Tolvane.Foundation.Palette.ApplyTheme(customiseThemeData?.ThemeImageData.Colors);
    }
}
