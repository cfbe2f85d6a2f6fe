using Amazon.DynamoDBv2.Model;
using Tolvane.Profile;

namespace Tolvane.Cloud;

/// <summary>The profile row's attribute list, the sync rule and the merge of the customise lists. Pure.</summary>
public static class ProfileSync
{
    private static AttributeField S(string k, string? v) => new(k, v ?? "", DataType.String);
    private static AttributeField N(string k, int v) => new(k, CloudRequests.NumberText(v), DataType.Number);
    private static AttributeField B(string k, bool v) => new(k, CloudRequests.BoolText(v), DataType.Boolean);

    /// <summary>
    /// The full row in table order (the insert begins with <c>UniqueId</c>), followed by the coin counters and power
    /// counts that the pull reads back, so a push leaves nothing stale behind.
    /// </summary>
    public static List<AttributeField> Attributes(ProfileRowSource src, bool insertRequest)
    {
        var r = src.Record;
        var c = src.Consent;
        var a = new List<AttributeField>(46);
        if (insertRequest) a.Add(S("UniqueId", src.UniqueId));
        a.Add(S("FacebookId", src.MeId));
        a.Add(N("CoinBalance", r._TotalCoins));
        a.Add(N("PurchasedCoins", r._PurchasedCoins));
        a.Add(N("CoinsToAdd", 0));
        a.Add(N("UserRank", r._UserRank));
        a.Add(N("WinStrike", r._WinStrike));
        a.Add(N("TotalMultiplayerLost", r._TotalMultiplayerLost));
        a.Add(N("TotalMultiplayerWon", r._TotalMultiplayerWon));
        a.Add(N("TotalMultiplayerTied", r._TotalMultiplayerTied));
        a.Add(S("CompletedAchievementIds", r._CompletedAchievementIds));
        a.Add(N("LastUnlockLevel", r._LastUnlockLevel));
        a.Add(N("DisplayLastUnlockLevel", r._DisplayLastUnlockLevel));
        a.Add(S("LastPlayedTime", r._LastPlayedTime));
        a.Add(S("PushNotificationId", r._PushNotificationId));
        a.Add(B("ConsentReceived", c.ConsentReceived));
        a.Add(S("ConsentTimeStamp", c.ConsentTimeStamp));
        a.Add(S("PrivacyPolicyVersion", src.PrivacyPolicyVersion));
        a.Add(B("GDPR_user", c.GDPR_user));
        a.Add(B("ads_personalized_status", c.ads_personalized_status));
        a.Add(B("ads_personalized_modified", c.ads_personalized_modified));
        a.Add(S("ads_personalized_timeStamp", c.ads_personalized_timeStamp));
        a.Add(S("delete_request_timestamp", c.DeleteReqTime));
        a.Add(S("delete_request_current_timestamp", c.DeleteReqCurretTimeStamp));
        a.Add(B("delete_request_status", c.DeleteReqStatus));
        a.Add(S("Themes", string.Join(",", r._EnableTheme)));
        a.Add(S("Fonts", string.Join(",", r._EnableFont)));
        a.Add(S("Avatars", string.Join(",", r._EnableAvatar)));
        a.Add(S("Tiles", string.Join(",", r._EnableTile)));
        if (!string.IsNullOrEmpty(r._AdvertisingId)) a.Add(S("AdvertisingId", r._AdvertisingId));
        if (!string.IsNullOrEmpty(r._Version)) a.Add(S("Version", r._Version));
        a.Add(S("UpdatedDateTime", r._UpdatedDateTime));
        if (!string.IsNullOrEmpty(r._UserName)) a.Add(S("UserName", r._UserName));
        if (!string.IsNullOrEmpty(r._UserNickName)) a.Add(S("UserNickName", r._UserNickName));
        a.Add(S("TotalAdSeen_10", src.TotalAdsSeen > 9 ? "1" : "0"));
        a.Add(N("TotalInApps", src.TotalInApps));
        a.Add(N("TotalPlayingDays", Math.Max(1, src.TotalPlayingDays)));
        if (!string.IsNullOrEmpty(src.Platform)) a.Add(S("Platform", src.Platform));
        a.Add(N("FreeCoins", r._FreeCoins));
        a.Add(N("SpentCoins", r._SpentCoins));
        a.Add(N("HintPower", r._TotalHintPowerCount));
        a.Add(N("SwapPower", r._TotalSwapPowerConunt));
        a.Add(N("DeletePower", r._TotalDeletePowerCount));
        a.Add(N("SpeakPower", r._TotalSpeakPowerCount));
        return a;
    }

    /// <summary>
    /// The direction of a sync from the cloud row's level and coins against the device's. A grant waiting in
    /// <c>CoinsToAdd</c> does not decide it: it is paid after the sync in either direction.
    /// </summary>
    public static SyncDirection Decide(IReadOnlyDictionary<string, AttributeValue> row, int localLevel, int localCoins)
    {
        int cloudLevel = CloudRequests.ReadInt(row, "LastUnlockLevel", 1);
        int cloudCoins = CloudRequests.ReadInt(row, "CoinBalance", 0);
        if (cloudLevel > localLevel) return SyncDirection.AWSToLocal;
        if (cloudLevel < localLevel) return SyncDirection.LocalToAWS;
        return cloudCoins > localCoins ? SyncDirection.AWSToLocal : SyncDirection.LocalToAWS;
    }

    /// <summary>The coins an administrator granted in the row (0 when none or not a whole number).</summary>
    public static int Grant(IReadOnlyDictionary<string, AttributeValue> row) => Math.Max(0, CloudRequests.ReadInt(row, "CoinsToAdd", 0));

    /// <summary>
    /// Replaces the local list with the cloud's; when the selected id (the last local one marked "1") is not in the
    /// cloud list, every cloud id is unmarked and the first one selected.
    /// </summary>
    public static List<string> MergeList(string cloudText, IReadOnlyList<string> localList, string selectionKey,
        Func<string, string> getPref, Action<string, string> setPref)
    {
        var cloud = (cloudText ?? "").Split(',').ToList();
        var selected = "NA";
        foreach (var id in localList)
            if (getPref(selectionKey + id) == "1") selected = id;
        if (!cloud.Contains(selected))
        {
            foreach (var id in cloud) setPref(selectionKey + id, "0");
            setPref(selectionKey + cloud[0], "1");
        }
        return cloud;
    }

    /// <summary>Whether a cloud ads choice is newer than the device's (Unix-second time stamps; "NULL" is none).</summary>
    public static bool CloudAdsChoiceIsNewer(string? cloudStamp, string? localStamp)
    {
        static bool Stamp(string? s, out long v) { v = 0; return !string.IsNullOrEmpty(s) && s != "NULL" && long.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out v); }
        if (!Stamp(cloudStamp, out var cloud)) return false;
        return !Stamp(localStamp, out var local) || cloud > local;
    }
}
