/*
 * Applies the constants table to the stored preferences, links a logged-in social account to a
 * cloud profile, and downloads share banners. The link starts in FacebookSync, which looks the
 * account up by its id and passes the row, or null, to one of three handlers: same account, first
 * login or switch. The handlers finish through SyncGameData or, for a switch, ResetSyncData, which
 * starts a fresh local profile before the cloud is read again. They share removedFBSyncLoading,
 * which tells whether the wait screen may still open, and the timed DestroySync call that clears
 * the sync notice.
 */
using System.Collections;
using System.Globalization;
using Amazon.DynamoDBv2.Model;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Cloud;

/// <summary>The constants table, the social account link and the share banners.</summary>
public sealed partial class DataBaseManager
{
    /// <summary>
    /// Lets FacebookSync find a profile by account id; the other profile queries and updates go by
    /// UniqueId.
    /// </summary>
    public const string FacebookIdIndex = "FacebookId-index";
    public const string ShareBannerFolder = "NativeShareBanners";

    /// <summary>The share banners downloaded this run, decoded, by file name.</summary>
    public readonly Dictionary<string, Texture2D> NativeShareBanners = new();

    // ---- constants ----

    /// <summary>Applies the constants rows in the reply's order; a later row sees what earlier ones stored.</summary>
    public void FillTolvConstantsData(List<Dictionary<string, AttributeValue>> attributeList)
    {
        foreach (var row in attributeList)
        {
            var d = new AttributeData { DataName = CloudRequests.ReadString(row, "ConstantName"), DataValue = CloudRequests.ReadString(row, "ConstantValue") };
            Log.Info("AWS Constants : " + d.DataName + " = " + d.DataValue);
            // the house videos take their three rows when they are turned on
            if (Ads.StaticVideoAdsController.Enabled) Ads.StaticVideoAdsController.Instance?.SetValueFromAWS(d.DataName ?? "", d.DataValue ?? "");
            // Names without a case here change no preference; they have only been logged and, when
            // enabled, offered to the video ads above.
            switch (d.DataName)
            {
                // The preference key differs from the constant's name, so code reading it back
                // must use "SpotAdDataUpdate".
                case "SpotAdUpdateDateTime": PlayerPrefs.SetString("SpotAdDataUpdate", d.DataValue); break;
                case "hardtoeasy_retry_count_google":
                case "easytohard_continue_count_google":
                    // Stored first, because RetryCountList runs straight after; without a profile
                    // instance the value simply waits in the preferences.
                    PlayerPrefs.SetString(d.DataName, d.DataValue);
                    if (UserProfile.HasInstance) UserProfile.Instance.RetryCountList();
                    break;
                case "Google_Update_Version": CheckForGameUpdate(d.DataValue); break;
                case "IsEnableFacebook":
                case "MultiplayerSlotNoDay":
                    // Text such as " 3 " stores 3, while "3.5" fails to parse and leaves the
                    // earlier value in place.
                    if (int.TryParse(d.DataValue.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) PlayerPrefs.SetInt(d.DataName, n);
                    else Log.Warn($"AWS Constants : {d.DataName} \"{d.DataValue}\" is not a whole number; the stored value stays");
                    break;
                case "MultiplayerSlotNoDate":
                    PlayerPrefs.SetString("MultiplayerSlotNoDate", d.DataValue);
                    CloudSeams.CheckMultiplayerSlotNo();
                    break;
            }
        }
    }

    /// <summary>Opens the update popup over the main menu when the table names a newer version, compared number by number.</summary>
    public void CheckForGameUpdate(string? retrievedVersion)
    {
        // A text without digits would compare as version 0, so it is dropped before any
        // comparison.
        if (string.IsNullOrEmpty(retrievedVersion) || !retrievedVersion.Any(char.IsAsciiDigit)) return;
        // With another screen on top the popup is skipped, not postponed; the next pass over the
        // constants checks again.
        if (CompareVersions(Application.version, retrievedVersion) < 0 && Stack?.PeekScreenName() == "MainMenu")
            Stack.SpawnUIScreen("UpdateAvailablePopup", false, true);
    }

    /// <summary>Compares dotted versions part by part (1.2.10 is older than 1.3); a part without digits counts as 0.</summary>
    public static int CompareVersions(string a, string b)
    {
        // Non-digits are stripped within a part, so "v1.2b3" gives 1 and 23. A part too large for
        // an int also becomes 0.
        static int[] Parts(string v) => v.Trim().Split('.').Select(p =>
            int.TryParse(new string(p.Where(char.IsAsciiDigit).ToArray()), NumberStyles.None, CultureInfo.InvariantCulture, out var x) ? x : 0).ToArray();
        var pa = Parts(a);
        var pb = Parts(b);
        for (int i = 0; i < Math.Max(pa.Length, pb.Length); i++)
        {
            // The shorter version is padded with zeros, so "1.2" equals "1.2.0", while "1.9"
            // against "1.10" is decided at the second part, 9 below 10.
            int x = i < pa.Length ? pa[i] : 0, y = i < pb.Length ? pb[i] : 0;
            if (x != y) return x.CompareTo(y);
        }
        return 0;
    }

    // ---- the account link ----

    /// <summary>Links the logged-in account with a cloud profile: adopts the row that carries its id, or pushes into / starts a profile.</summary>
    public void FacebookSync()
    {
        var fb = FacebookManager.Instance;
        var aws = Aws;
        if (fb?.LoginIdThisRun is not { } id || aws == null) return;
        var previous = fb.previousFacebookId;
        // The order of the tests matters: an id equal to the previous one counts as the same
        // account before the default id is considered. Any other previous id means a switch, which
        // resets the local profile.
        Action<Dictionary<string, AttributeValue>?> handler =
            id == previous ? SameAccount : previous == fb.defaultId ? FirstLogin : SwitchAccount;
        Log.Info("AWS : account link (" + (id == previous ? "same account" : previous == fb.defaultId ? "first login" : "switch") + ")");
        // The first reply settles the link. Should the callback run again, a second pass could pay
        // a reward or reset the profile once more, so it is ignored.
        bool handled = false;
        aws.QueryDataFromAWS(TABLE_UserProfile, new List<QueryConditions> { new("FacebookId", id, DataType.String, conditionExpression.Equals) },
            null, FacebookIdIndex, true, -1, null, (rows, _) =>
            {
                if (handled) return;
                handled = true;
                // A null list means the query failed, which is not the same as finding no row: the
                // wait screen closes and the profile stays untouched. An empty list goes on to the
                // handler as null.
                if (rows == null) { removeFBSyncLoading(); return; }
                handler(rows.Count > 0 ? rows[0] : null);
            });
    }

    /// <summary>
    /// The account id is part of the reward id, so a login id of 42 gives "fb_login_reward:42" and
    /// another account has a claim of its own.
    /// </summary>
    private static string RewardId => "fb_login_reward:" + (FacebookManager.Instance?.LoginIdThisRun ?? "");

    /// <summary>The login reward, once per account on this profile (kill-safe: paid with its id in one write).</summary>
    private static bool PayLoginReward()
    {
        int coins = RemoteConfig.instance.fb_login_reward;
        return Rewards.Credit(RewardId, new HeldReward { Coins = coins }, Profile.CoinType.freeCoins);
    }

    private void OpenRewardPopup(bool paid) => Stack?.SpawnUIScreen(paid ? "FbCoinsCollectPopup" : "AlreadyClaimedRewardPopup", false, true);

    private void FirstLogin(Dictionary<string, AttributeValue>? row)
    {
        removedFBSyncLoading = false;
        if (row == null)
        {
            // The reward is credited before the push, so the coins are already in the profile when
            // its row is built.
            bool paid = PayLoginReward();
            SyncGameData(null, SyncDirection.LocalToAWS);
            OpenRewardPopup(paid);
        }
        else
        {
            // The row's identity is taken over before the sync, because a push writes to the row
            // of the current UniqueId. An empty id in the row leaves the current one in place.
            if (Aws != null && CloudRequests.ReadString(row, "UniqueId") is { Length: > 0 } uid) Aws.UniqueId = uid;
            SyncGameData(row, SyncDirection.NotDefined);
            OpenRewardPopup(false);
        }
        // Cancelling first leaves a single pending removal, so an earlier, shorter timer cannot
        // fire in the middle of this link.
        CancelInvoke(nameof(DestroySync));
        Invoke(nameof(DestroySync), 120f);
    }

    private void SwitchAccount(Dictionary<string, AttributeValue>? row)
    {
        // Marks the link as running. The reset below finishes through later cloud replies, so the
        // flag stays false until removeFBSyncLoading sets it.
        removedFBSyncLoading = false;
        if (row == null)
        {
            // The reset must come before the reward, since it replaces the profile data and would
            // wipe coins credited earlier. The total is set again at the end because the reset's
            // own call ran before the credit.
            ResetSyncData(null);
            bool paid = PayLoginReward();
            OpenRewardPopup(paid);
            UserProfile.Instance.setTotalCoinsFromDataBase();
        }
        else
        {
            ResetSyncData(row);
            OpenRewardPopup(false);
        }
        CancelInvoke(nameof(DestroySync));
        Invoke(nameof(DestroySync), 120f);
    }

    /// <summary>The same account again: the sync rule decides, so progress made since the last sync is kept.</summary>
    private void SameAccount(Dictionary<string, AttributeValue>? row)
    {
        // No row for the account means there is nothing to compare, so the local profile is
        // pushed.
        SyncGameData(row, row == null ? SyncDirection.LocalToAWS : SyncDirection.NotDefined);
        CancelInvoke(nameof(DestroySync));
        Invoke(nameof(DestroySync), 10f);
    }

    /// <summary>Starts a fresh local profile with the row's identity (then a full sync), or with a new identity.</summary>
    public void ResetSyncData(Dictionary<string, AttributeValue>? attributeList)
    {
        var profile = UserProfile.Instance;
        profile.UpdateTotalAdsSeen(true);
        profile.UpdateTotalAdsSeenFirebase(true, 0);
        profile.UpdateTotalAdBannerClicked(true);
        profile.UpdateTotalInterestitialAdsClicked(true);
        profile.UpdateTotalInApps(true);
        PlayerPrefs.SetInt("TotalPlayedDays", 0);
        var fresh = new UserProfileData(true);
        // The fresh record is put in place before the levels are copied from it and the file is
        // written, so the previous player's progress does not carry over.
        profile._UserProfileData = fresh;
        profile.LastUnlockLevel = fresh._LastUnlockLevel;
        profile.DisplayLastUnlockLevel = fresh._DisplayLastUnlockLevel;
        fresh.UserProfileDataClassToXml(true);
        profile.setTotalCoinsFromDataBase();
        var aws = Aws;
        // The local reset above stands even without a cloud manager; only the change of identity
        // is skipped.
        if (aws == null) return;
        if (attributeList != null)
        {
            // The id is set first because the query that follows uses it as its key. The row
            // passed in only supplies this id; its progress arrives when OnProfileRows handles the
            // queried row.
            aws.UniqueId = CloudRequests.ReadString(attributeList, "UniqueId");
            GetUserDataFromAWS();
        }
        else
        {
            // While the id is empty, OnSessionChanged starts no sync, so a new session cannot
            // write the fresh profile to the old player's row before another identity is fetched.
            aws.UniqueId = "";
            aws.RemoveCognitoId();
            aws.StartCoroutine(aws.AWSCognitoFatchRecursion(0));
        }
    }

    /// <summary>Shows the sync wait screen while an account link is still running.</summary>
    public void FacebookLoginPopUp()
    {
        // Once removeFBSyncLoading has run, a late request opens nothing; otherwise the screen
        // could appear with no sync left to close it.
        if (!removedFBSyncLoading) Stack?.SpawnUIScreen("P_facebookSync", false, true);
    }

    // ---- share banners ----

    public IEnumerator GetConstantVariableForNativeShareBanner()
    {
        while (!isNativeShareBannerConstantFetched) yield return null;
        if (PlayerPrefs.GetInt("IsBannerImageDownloaded", 0) == 0) DownLoadNativeShareBanners();
    }

    public void DownLoadNativeShareBanners()
    {
        var aws = Aws;
        if (aws == null) return;
        // Fetches one banner per call, the one after the last stored number: with nothing stored
        // yet that is Banner_1.jpg.
        int n = PlayerPrefs.GetInt("CurrentlyDownloadedNativeShareBanner", 0) + 1;
        var file = "Banner_" + n.ToString(CultureInfo.InvariantCulture) + ".jpg";
        aws.DownLoadDataFromS3(CloudSettings.Current.ShareBannerBucket, ShareBannerFolder, file, (status, reply) =>
        {
            if (status == 1 && reply?.ResponseStream is { } stream)
            {
                using var ms = new MemoryStream();
                stream.CopyTo(ms);
                stream.Dispose();
                var tex = Texture2D.FromBytes(ms.ToArray(), file);
                // Leaving before the counter is written means an image that does not decode is
                // requested again by the next call, as is one that failed to download.
                if (tex == null) { Log.Error("AWS : share banner " + file + " does not decode"); return; }
                NativeShareBanners[file] = tex;
                PlayerPrefs.SetInt("CurrentlyDownloadedNativeShareBanner", n);
            }
            else Log.Error("AWS : share banner " + file + " not downloaded (" + status + (reply?.Error is { } e ? ", " + e : "") + ")");
        });
    }
}
