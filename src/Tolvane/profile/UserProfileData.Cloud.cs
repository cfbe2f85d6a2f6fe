/*
 * Turns parts of the profile record into partial updates of the player's cloud row. A change
 * method names a group, AttributesFor reads the current fields or PlayerPrefs values into a list,
 * and UserProfileDataClassToAWS hands that list to the cloud service. Fields must therefore be
 * changed before the call. Counters go out as totals, not as differences, so sending a group twice
 * leaves the same row. The unlocked-level group also carries a wider activity block, which brings
 * along values that have no group of their own.
 */
using System.Globalization;
using Tolvane.Engine.Storage;
using Tolvane.Platform;

namespace Tolvane.Profile;

public sealed partial class UserProfileData
{
    public const string TABLE_UserProfile = "Tolv_UserProfile";

    /// <summary>The attribute group one partial cloud update sends.</summary>
    public enum fieldToUpdateInAWS
    {
        purchasedCoins = 0, coinsToAdd = 1, freeCoins = 2, spentCoins = 3, theme = 4, font = 5, avatar = 6, tile = 7,
        TotalAdSeen_10 = 8, UserNickName = 9, TotalInApps = 10, TotalMultiplayerLost = 11, TotalMultiplayerTied = 12,
        TotalMultiplayerWon = 13, AchivementData = 14, LastUnlockedLevel = 15, HintPower = 16, SwapPower = 17,
        DeletePower = 18, SpeakPower = 19, DisplayLastUnlockLevel = 20, DailyChallange = 21, MultiplayerSlotNo = 22,
    }

    /// <summary>
    /// The invariant culture keeps the text, such as the minus sign of a losing strike, independent
    /// of the device's language.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The value travels as text even for a number; the type tag tells the cloud how to store it.
    /// </summary>
    private static CloudAttribute Num(string key, int v) => new(key, N(v), CloudAttributeType.Number);
    private static CloudAttribute Str(string key, string v) => new(key, v, CloudAttributeType.String);

    /// <summary>Sends one SET of the group's attributes on the player's cloud row; the result is not awaited.</summary>
    public void UserProfileDataClassToAWS(fieldToUpdateInAWS group)
    {
        var attributes = AttributesFor(group);
        // A group without a case in AttributesFor, such as TotalAdSeen_10, gives an empty list and
        // no request.
        if (attributes.Count == 0) return;
        // Only the coinsToAdd group listens for the result. Success removes the pending marker;
        // after a failure it stays, so the next pull showing the same amount repeats the reset
        // instead of paying again.
        ProfileServices.Cloud.UpdateProfileRow(TABLE_UserProfile, attributes,
            group == fieldToUpdateInAWS.coinsToAdd ? ok => { if (ok) PlayerPrefs.DeleteKey(PendingCoinsToAddKey); } : null);
    }

    /// <summary>The attribute list of a group, in the order it is sent.</summary>
    public List<CloudAttribute> AttributesFor(fieldToUpdateInAWS group)
    {
        var a = new List<CloudAttribute>();
        switch (group)
        {
            // Each coin group pairs its running counter with the balance, so the two change on the
            // row in one update.
            case fieldToUpdateInAWS.purchasedCoins: a.Add(Num("PurchasedCoins", _PurchasedCoins)); a.Add(Num("CoinBalance", _TotalCoins)); break;
            // The reset to 0 goes in the same update as the paid balance. A grant of 50 on 120
            // free coins and a balance of 300 sends 170, 350 and 0.
            case fieldToUpdateInAWS.coinsToAdd: a.Add(Num("FreeCoins", _FreeCoins)); a.Add(Num("CoinBalance", _TotalCoins)); a.Add(Num("CoinsToAdd", 0)); break;
            case fieldToUpdateInAWS.freeCoins: a.Add(Num("FreeCoins", _FreeCoins)); a.Add(Num("CoinBalance", _TotalCoins)); break;
            case fieldToUpdateInAWS.spentCoins: a.Add(Num("SpentCoins", _SpentCoins)); a.Add(Num("CoinBalance", _TotalCoins)); break;
            // Owned items go out as the full comma-joined list, replacing the old text on the row.
            case fieldToUpdateInAWS.theme: a.Add(Str("Themes", string.Join(",", _EnableTheme))); break;
            case fieldToUpdateInAWS.font: a.Add(Str("Fonts", string.Join(",", _EnableFont))); break;
            case fieldToUpdateInAWS.avatar: a.Add(Str("Avatars", string.Join(",", _EnableAvatar))); break;
            case fieldToUpdateInAWS.tile: a.Add(Str("Tiles", string.Join(",", _EnableTile))); break;
            case fieldToUpdateInAWS.UserNickName: a.Add(Str("UserNickName", _UserNickName)); break;
            // This value comes from PlayerPrefs; the record is not consulted.
            case fieldToUpdateInAWS.TotalInApps: a.Add(Num("TotalInApps", PlayerPrefs.GetInt("TotalInApps", 0))); break;
            case fieldToUpdateInAWS.TotalMultiplayerLost: a.Add(Num("UserRank", _UserRank)); a.Add(Num("TotalMultiplayerLost", _TotalMultiplayerLost)); break;
            // The rank is sent with a tie too, although a tie does not change it.
            case fieldToUpdateInAWS.TotalMultiplayerTied: a.Add(Num("UserRank", _UserRank)); a.Add(Num("TotalMultiplayerTied", _TotalMultiplayerTied)); break;
            case fieldToUpdateInAWS.TotalMultiplayerWon: a.Add(Num("UserRank", _UserRank)); a.Add(Num("TotalMultiplayerWon", _TotalMultiplayerWon)); break;
            case fieldToUpdateInAWS.AchivementData: a.Add(Str("CompletedAchievementIds", _CompletedAchievementIds)); break;
            // The activity block comes first and the level itself last.
            case fieldToUpdateInAWS.LastUnlockedLevel: a.AddRange(getCommonUpdateForClassToAws()); a.Add(Num("LastUnlockLevel", _LastUnlockLevel)); break;
            case fieldToUpdateInAWS.HintPower: a.Add(Num("HintPower", _TotalHintPowerCount)); break;
            case fieldToUpdateInAWS.SwapPower: a.Add(Num("SwapPower", _TotalSwapPowerConunt)); break;
            case fieldToUpdateInAWS.DeletePower: a.Add(Num("DeletePower", _TotalDeletePowerCount)); break;
            case fieldToUpdateInAWS.SpeakPower: a.Add(Num("SpeakPower", _TotalSpeakPowerCount)); break;
            case fieldToUpdateInAWS.DisplayLastUnlockLevel: a.Add(Num("DisplayLastUnlockLevel", _DisplayLastUnlockLevel)); break;
            case fieldToUpdateInAWS.DailyChallange: a.Add(Num("DailyChallange", _DailyChallangeCompleted)); break;
            case fieldToUpdateInAWS.MultiplayerSlotNo: a.Add(Num("MultiplayerSlotNo", _MultiplayerSlotNo)); break;
        }
        return a;
    }

    /// <summary>The activity block sent with the unlocked-level update.</summary>
    public List<CloudAttribute> getCommonUpdateForClassToAws()
    {
        var a = new List<CloudAttribute> { Str("LastPlayedTime", _LastPlayedTime) };
        // An empty id is left out, not sent as empty text, so the SET does not touch what the row
        // already holds. Platform and Version are handled the same way.
        if (!string.IsNullOrEmpty(_AdvertisingId)) a.Add(Str("AdvertisingId", _AdvertisingId));
        // The date comes from the cloud service's clock, not the device's. The invariant culture
        // keeps it in the Gregorian calendar whatever the device's language.
        a.Add(Str("LastPlayedDate", ProfileServices.Cloud.ServerTimeUtc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
        // HasInstance is tested first because Instance throws when the scene has no profile
        // object; the fallback equals the value Awake sets.
        var platform = UserProfile.HasInstance ? UserProfile.Instance.PlatForm : "Google";
        if (!string.IsNullOrEmpty(platform)) a.Add(Str("Platform", platform));
        // The activity counts from here to TotalPlayingDays are typed as strings, unlike the match
        // counters below, which are numbers.
        a.Add(Str("ShopOpenCount", N(PlayerPrefs.GetInt("ShopOpenCount", 0))));
        // A flag rather than a count: 9 ads seen send "0", 10 send "1".
        a.Add(Str("TotalAdSeen_10", PlayerPrefs.GetInt("TotalAdsSeen", 0) > 9 ? "1" : "0"));
        a.Add(Str("TotalAdBannerClicked", N(PlayerPrefs.GetInt("TotalAdBannerClicked", 0))));
        if (!string.IsNullOrEmpty(_Version)) a.Add(Str("Version", _Version));
        a.Add(Str("UpdatedDateTime", _UpdatedDateTime));
        a.Add(Str("TotalPlayingDays", N(UserProfile.TotalPlayedDays())));
        a.Add(Str("UserName", _UserName));
        a.Add(Str("UserNickName", _UserNickName));
        // The match counters and rank repeat what the result groups send, so a result update that
        // did not arrive is made good here.
        a.Add(Num("TotalMultiplayerLost", _TotalMultiplayerLost));
        a.Add(Num("TotalMultiplayerTied", _TotalMultiplayerTied));
        a.Add(Num("TotalMultiplayerWon", _TotalMultiplayerWon));
        a.Add(Num("UserRank", _UserRank));
        // WinStrike has no place in the result groups; the row learns of it only through this
        // block.
        a.Add(Num("WinStrike", _WinStrike));
        a.Add(Str("CompletedAchievementIds", _CompletedAchievementIds));
        return a;
    }
}
