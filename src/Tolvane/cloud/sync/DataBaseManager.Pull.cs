/*
 * Brings a cloud profile row into the running game: Pull writes each known attribute to the
 * profile record and, where there is one, to its second copy in the consent record, the live
 * profile or PlayerPrefs. Attributes that the row lacks leave the device's values alone, and
 * unknown names are ignored. Most values replace the local one, levels only rise, and the theme,
 * font, avatar and tile lists go through Merge. The ads choice is collected during the loop and
 * settled once at the end by ApplyCloudAdsChoice.
 */
using Amazon.DynamoDBv2.Model;
using Tolvane.Engine.Storage;
using Tolvane.Profile;
using Tolvane.Screens;

namespace Tolvane.Cloud;

public sealed partial class DataBaseManager
{
    /// <summary>
    /// Copies the row into the device's record, attribute by attribute in the row's order. The ads choice follows
    /// the newer time stamp and is saved and handed to the ad wrapper; the erase fields never set the local erasure date.
    /// </summary>
    private void Pull(Dictionary<string, AttributeValue> row)
    {
        var profile = UserProfile.Instance;
        var data = profile.Data;
        var consent = GDPRController.UserGDPR_Data;
        // A number may arrive as a number attribute or as text, so N is tried before S.
        int Int(string name, AttributeValue v, int current) => CloudRequests.ParseInt(v.N ?? v.S, name, current);
        string Str(AttributeValue v, string current) => v.S ?? current;
        // A real boolean wins, then a text form; with neither, the current value stays.
        bool Bool(AttributeValue v, bool current) => v.BOOL ?? (v.S != null ? CloudRequests.ReadBool(v.S) : current);

        // Held back because the row's order is not fixed: the status may come before the stamp
        // that decides whether it counts. Null means the row gave no value.
        bool? adsStatus = null, adsModified = null;
        string? adsStamp = null;
        foreach (var (name, v) in row)
        {
            switch (name)
            {
                // An empty id is refused, so it cannot wipe the one the cloud manager already
                // uses.
                case "UniqueId": if (Aws != null && v.S is { Length: > 0 } id) Aws.UniqueId = id; break;
                // Goes through the seam and not straight into a field, so the receiver can refuse
                // an id; an empty text is passed on as well.
                case "FacebookId": if (v.S != null) CloudSeams.SetMeId(v.S); break;
                case "CoinBalance":
                    // Unlike the levels, the balance follows the cloud even when it is lower; only
                    // negatives are raised to 0. The profile is told after the record holds the
                    // new number.
                    data._TotalCoins = Math.Max(0, Int(name, v, data._TotalCoins));
                    profile.setTotalCoinsFromDataBase();
                    break;
                case "PurchasedCoins": data._PurchasedCoins = Int(name, v, data._PurchasedCoins); break;
                case "FreeCoins": data._FreeCoins = Int(name, v, data._FreeCoins); break;
                case "SpentCoins": data._SpentCoins = Int(name, v, data._SpentCoins); break;
                case "HintPower": data._TotalHintPowerCount = Int(name, v, data._TotalHintPowerCount); break;
                case "SwapPower": data._TotalSwapPowerConunt = Int(name, v, data._TotalSwapPowerConunt); break;
                case "DeletePower": data._TotalDeletePowerCount = Int(name, v, data._TotalDeletePowerCount); break;
                case "SpeakPower": data._TotalSpeakPowerCount = Int(name, v, data._TotalSpeakPowerCount); break;
                case "UserRank": data._UserRank = Int(name, v, data._UserRank); break;
                case "WinStrike": data._WinStrike = Int(name, v, data._WinStrike); break;
                case "TotalMultiplayerLost": data._TotalMultiplayerLost = Int(name, v, data._TotalMultiplayerLost); break;
                case "TotalMultiplayerWon": data._TotalMultiplayerWon = Int(name, v, data._TotalMultiplayerWon); break;
                case "TotalMultiplayerTied": data._TotalMultiplayerTied = Int(name, v, data._TotalMultiplayerTied); break;
                case "CompletedAchievementIds": data.setCompletedAchievementID(Str(v, data._CompletedAchievementIds), true); break;
                // With the device at 120, a cloud level of 95 leaves 120 and one of 130 gives 130.
                case "LastUnlockLevel":
                    // a pull never takes the device's level back
                    data._LastUnlockLevel = Math.Max(data._LastUnlockLevel, Int(name, v, data._LastUnlockLevel));
                    // The live profile keeps its own copy of the level, which has to follow the
                    // record before the menu shows it.
                    profile.LastUnlockLevel = data._LastUnlockLevel;
                    // The flag is only ever set here, not cleared, so a higher threshold later
                    // does not lock multiplayer again through a pull.
                    if (data._LastUnlockLevel >= RemoteConfig.instance.multiplayer_UnlockAfterLevels) PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
                    MainMenu.Instance?.DisaplayLevelNo();
                    break;
                case "DisplayLastUnlockLevel":
                    // Compared with its own old value, apart from LastUnlockLevel, since the two
                    // numbers can differ.
                    data._DisplayLastUnlockLevel = Math.Max(data._DisplayLastUnlockLevel, Int(name, v, data._DisplayLastUnlockLevel));
                    profile.DisplayLastUnlockLevel = data._DisplayLastUnlockLevel;
                    break;
                case "LastPlayedTime": data._LastPlayedTime = Str(v, data._LastPlayedTime); break;
                // The consent record and the profile data both hold this field. The chained
                // assignment keeps them equal, and a row without text falls back to the consent
                // record's value for both.
                case "ConsentTimeStamp": data.ConsentTimeStamp = consent.ConsentTimeStamp = Str(v, consent.ConsentTimeStamp); break;
                case "PrivacyPolicyVersion": data.PrivacyPolicyVersion = consent.PrivacyPolicyVersion = Str(v, consent.PrivacyPolicyVersion); break;
                case "GDPR_user": data.GDPR_user = consent.GDPR_user = Bool(v, consent.GDPR_user); break;
                case "ads_personalized_status": adsStatus = Bool(v, consent.ads_personalized_status); break;
                case "ads_personalized_modified": adsModified = Bool(v, consent.ads_personalized_modified); break;
                case "ads_personalized_timeStamp": adsStamp = v.S; break;
                case "delete_request_timestamp": data.delete_request_timestamp = consent.DeleteReqTime = Str(v, consent.DeleteReqTime); break;
                case "delete_request_current_timestamp": data.delete_request_current_timestamp = consent.DeleteReqCurretTimeStamp = Str(v, consent.DeleteReqCurretTimeStamp); break;
                case "delete_request_status": data.delete_request_status = consent.DeleteReqStatus = Bool(v, consent.DeleteReqStatus); break;
                case "Themes": data._EnableTheme = Merge(v, data._EnableTheme, "statusTheme"); break;
                case "Fonts": data._EnableFont = Merge(v, data._EnableFont, "statusFont"); break;
                case "Avatars": data._EnableAvatar = Merge(v, data._EnableAvatar, "statusAvatar"); break;
                case "Tiles": data._EnableTile = Merge(v, data._EnableTile, "statusTile"); break;
                case "UserName": data._UserName = Str(v, data._UserName); break;
                case "UserNickName": data._UserNickName = Str(v, data._UserNickName); break;
                // This count is kept in PlayerPrefs and not in the profile record, so its current
                // value is read from there, as 0 when none is stored.
                case "TotalInApps": PlayerPrefs.SetInt("TotalInApps", Int(name, v, PlayerPrefs.GetInt("TotalInApps", 0))); break;
            }
        }
        // Must stay after the loop, when all three parts of the choice have been seen.
        ApplyCloudAdsChoice(adsStatus, adsModified, adsStamp);
    }

    /// <summary>
    /// Without text the local list is returned as it is. Otherwise the merge gets the status key
    /// and the PlayerPrefs reader and writer, with "0" read for a key that is not stored.
    /// </summary>
    private static List<string> Merge(AttributeValue v, List<string> local, string key) =>
        v.S == null ? local : ProfileSync.MergeList(v.S, local, key, k => PlayerPrefs.GetString(k, "0"), PlayerPrefs.SetString);

    /// <summary>A newer cloud ads choice replaces the device's: saved, and told to the ad wrapper.</summary>
    private static void ApplyCloudAdsChoice(bool? status, bool? modified, string? stamp)
    {
        var consent = GDPRController.UserGDPR_Data;
        // An ads choice that is not newer is dropped whole, status and modified flag included. The
        // check also has to refuse a null stamp, because stamp is used below as not null.
        if (!ProfileSync.CloudAdsChoiceIsNewer(stamp, consent.ads_personalized_timeStamp)) return;
        var data = UserProfile.Instance.Data;
        // A part missing from the row keeps the device's value, yet the stamp still moves to the
        // cloud's.
        consent.ads_personalized_status = data.ads_personalized_status = status ?? consent.ads_personalized_status;
        consent.ads_personalized_modified = data.ads_personalized_modified = modified ?? consent.ads_personalized_modified;
        consent.ads_personalized_timeStamp = data.ads_personalized_timeStamp = stamp!;
        // Saved only after both records hold all three values, so that a half-changed choice is
        // not stored.
        GDPRController.SetGDPR_Data();
        // Passes on the resulting status and not the raw cloud value, which may be null; with no
        // hook set, nothing is called.
        PrivacyHooks.SetPersonalizeStatus?.Invoke(consent.ads_personalized_status);
    }
}
