/*
 * Changes the saved profile record and passes each change on to the file and the cloud row. A
 * method alters its fields first, because the cloud update reads them when it is built, then calls
 * UserProfileDataClassToXml to save and UserProfileDataClassToAWS with the group that names the
 * changed values. Coin and match-result changes send before they save; power, level, nickname and
 * owned-item changes save first. The user name and advertising id are only saved here and reach
 * the cloud later, with the unlocked-level update. A coin grant from the cloud is guarded by a
 * PlayerPrefs marker that the cloud callback removes.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Profile;

public sealed partial class UserProfileData
{
    /// <summary>Coins granted from the cloud whose reset there is not confirmed yet (so a repeated pull pays nothing).</summary>
    public const string PendingCoinsToAddKey = "CoinsToAddPending";

    /// <summary>
    /// Applies a signed coin change: the total never goes below zero, the chosen running counter grows by the
    /// amount actually applied, then the cloud update is sent and the file saved.
    /// </summary>
    public void setTotalCoinsInDatabase(int countsToUpdate, CoinType coinType, bool coinsFromAdmin)
    {
        // The old total is kept so the counter can follow the real difference: with 30 coins and a
        // change of -50 the total stops at 0, applied is 30, and SpentCoins grows by 30, not 50.
        int before = _TotalCoins;
        _TotalCoins = ClampedAdd(_TotalCoins, countsToUpdate, "coins");
        int applied = Math.Abs(_TotalCoins - before);
        fieldToUpdateInAWS group;
        // The admin flag outranks coinType. Its group also sends CoinsToAdd as 0, which clears the
        // grant on the cloud row.
        if (coinsFromAdmin) { _FreeCoins += applied; group = fieldToUpdateInAWS.coinsToAdd; }
        else switch (coinType)
        {
            case CoinType.purchasedCoins: _PurchasedCoins += applied; group = fieldToUpdateInAWS.purchasedCoins; break;
            case CoinType.spentCoins: _SpentCoins += applied; group = fieldToUpdateInAWS.spentCoins; break;
            // A type other than purchased or spent is counted as free coins.
            default: _FreeCoins += applied; group = fieldToUpdateInAWS.freeCoins; break;
        }
        // the coin change is sent before it is saved (every other change saves first)
        UserProfileDataClassToAWS(group);
        UserProfileDataClassToXml(true);
    }

    /// <summary>
    /// Adds a signed delta and keeps the result between 0 and int.MaxValue. Only the lower stop is
    /// logged; what is just the word used in that message.
    /// </summary>
    private static int ClampedAdd(int value, int delta, string what)
    {
        // Summed as long so the int addition cannot wrap: 2147483600 + 100 would turn negative as
        // an int and be taken for a drop below zero.
        long sum = (long)value + delta;
        if (sum < 0)
        {
            Log.Warn($"UserProfile : a change of {delta} {what} from {value} would go below zero; stopped at 0");
            return 0;
        }
        return sum > int.MaxValue ? int.MaxValue : (int)sum;
    }

    /// <summary>
    /// Adds coins granted on the cloud side, once: the grant is remembered until the cloud confirms its reset, and a
    /// pull that still shows the same grant only repeats the reset.
    /// </summary>
    public void UpdateFromCoinsToAddData(int coinsToAdd)
    {
        // Nothing is waiting on the cloud, so the marker is dropped; if it stayed, a later grant
        // of the same size would be taken for one already paid.
        if (coinsToAdd <= 0) { PlayerPrefs.DeleteKey(PendingCoinsToAddKey); return; }
        // Grants are told apart by amount alone: with 100 pending, a pull showing 100 only repeats
        // the reset, while a different amount is paid as a new grant.
        if (PlayerPrefs.GetInt(PendingCoinsToAddKey, 0) == coinsToAdd)
        {
            Log.Info($"UserProfile : cloud grant of {coinsToAdd} coins was already paid; sending its reset again");
            UserProfileDataClassToAWS(fieldToUpdateInAWS.coinsToAdd);
            return;
        }
        // The marker is written before the payment because a confirmed coinsToAdd update deletes
        // it; written afterwards, it could outlive its own confirmation.
        PlayerPrefs.SetInt(PendingCoinsToAddKey, coinsToAdd);
        UserProfile.Instance.SetTotalCoin(coinsToAdd, CoinType.freeCoins, true);
    }

    /// <summary>
    /// Shared path of the four power counters. The field comes by ref so the record itself is
    /// changed before the save and the send, and the cloud gets the new total, not the delta. A
    /// count of 2 with a delta of -5 ends at 0.
    /// </summary>
    private void ChangePower(ref int field, int delta, fieldToUpdateInAWS group, string what)
    {
        field = ClampedAdd(field, delta, what);
        UserProfileDataClassToXml(true);
        UserProfileDataClassToAWS(group);
    }

    /// <summary>
    /// Despite the Set names, these four take a signed delta: 1 adds a power, -1 uses one up.
    /// </summary>
    public void SetTotalHint(int delta) => ChangePower(ref _TotalHintPowerCount, delta, fieldToUpdateInAWS.HintPower, "hint powers");
    public void SetTotalSwapPowerCount(int delta) => ChangePower(ref _TotalSwapPowerConunt, delta, fieldToUpdateInAWS.SwapPower, "swap powers");
    public void SetTotalDeletePowerCount(int delta) => ChangePower(ref _TotalDeletePowerCount, delta, fieldToUpdateInAWS.DeletePower, "delete powers");
    public void SetTotalSpeakPower(int delta) => ChangePower(ref _TotalSpeakPowerCount, delta, fieldToUpdateInAWS.SpeakPower, "speak powers");

    /// <summary>
    /// Takes a delta, not a slot number: slot 3 with a delta of 1 becomes 4.
    /// </summary>
    public void SetMultiplayerSlotNo(int delta)
    {
        _MultiplayerSlotNo += delta;
        UserProfileDataClassToXml(true);
        UserProfileDataClassToAWS(fieldToUpdateInAWS.MultiplayerSlotNo);
    }

    public int GetTotalHint() => _TotalHintPowerCount;
    public int GetTotalSwapPowerCount() => _TotalSwapPowerConunt;
    public int GetTotalDeletePowerCount() => _TotalDeletePowerCount;
    public int GetTotalSpeakPower() => _TotalSpeakPowerCount;
    public int GetMultiplayerSlotNo() => _MultiplayerSlotNo;

    /// <summary>
    /// Stores the level as given, without comparing it with the old one. Its cloud group also
    /// carries the whole activity block, so this is the heaviest of the updates.
    /// </summary>
    public void UpdateLastUnlockedLevel(int level)
    {
        _LastUnlockLevel = level;
        UserProfileDataClassToXml(true);
        UserProfileDataClassToAWS(fieldToUpdateInAWS.LastUnlockedLevel);
    }

    public void UpdateDisplayLevelNumber(int level)
    {
        _DisplayLastUnlockLevel = level;
        UserProfileDataClassToXml(true);
        UserProfileDataClassToAWS(fieldToUpdateInAWS.DisplayLastUnlockLevel);
    }

    public void UpdateDailChallangeCompletLevelNumber(int level)
    {
        _DailyChallangeCompleted = level;
        UserProfileDataClassToXml(true);
        UserProfileDataClassToAWS(fieldToUpdateInAWS.DailyChallange);
    }

    /// <summary>Two-player result: -1 lost, 1 won, anything else tied.</summary>
    public void setMultiplayerMatchResult(int iWin)
    {
        // Fetched before any counter moves: Instance throws when the scene has no profile object,
        // and the record is then still unchanged.
        var profile = UserProfile.Instance;
        fieldToUpdateInAWS group;
        if (iWin == -1)
        {
            _TotalMultiplayerLost++;
            // The rank before the match is kept on the profile object and must be read before the
            // next line lowers it.
            profile.PreUserRank = _UserRank;
            _UserRank = Math.Max(0, _UserRank - 1);
            // WinStrike is signed, with losing runs below zero. A loss after a winning run only
            // resets it (3 becomes 0); further losses count down to -1, -2.
            _WinStrike = _WinStrike <= 0 ? _WinStrike - 1 : 0;
            group = fieldToUpdateInAWS.TotalMultiplayerLost;
        }
        else if (iWin == 1)
        {
            _TotalMultiplayerWon++;
            profile.PreUserRank = _UserRank;
            _UserRank++;
            // A win ends a losing run and counts at once: -2 goes to 0 here and to 1 on the next
            // line.
            if (_WinStrike < 0) _WinStrike = 0;
            _WinStrike++;
            group = fieldToUpdateInAWS.TotalMultiplayerWon;
        }
        else
        {
            // A tie leaves the rank, PreUserRank and the running strike as they were.
            _TotalMultiplayerTied++;
            group = fieldToUpdateInAWS.TotalMultiplayerTied;
        }
        UserProfileDataClassToAWS(group);
        UserProfileDataClassToXml(true);
    }

    /// <summary>
    /// Sends the stored counters of a result again without changing them. Here only 0 means tied;
    /// other codes do nothing.
    /// </summary>
    public void MultiplayerDataUpdates(int i)
    {
        switch (i)
        {
            case 0: UserProfileDataClassToAWS(fieldToUpdateInAWS.TotalMultiplayerTied); break;
            case 1: UserProfileDataClassToAWS(fieldToUpdateInAWS.TotalMultiplayerWon); break;
            case -1: UserProfileDataClassToAWS(fieldToUpdateInAWS.TotalMultiplayerLost); break;
        }
    }

    /// <summary>
    /// An empty name is ignored, so the stored one survives.
    /// </summary>
    public void setUserName(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        _UserName = name;
        UserProfileDataClassToXml(true);
    }

    public void setUserNickName(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        _UserNickName = name;
        UserProfileDataClassToXml(true);
        UserProfileDataClassToAWS(fieldToUpdateInAWS.UserNickName);
    }

    public void setAdvertisingIdInDatabase(string advertisingId)
    {
        if (string.IsNullOrEmpty(advertisingId)) return;
        _AdvertisingId = advertisingId;
        UserProfileDataClassToXml(true);
    }

    public void AddToEnabledThemes(int id) => AddOwned(_EnableTheme, id, fieldToUpdateInAWS.theme);
    public void AddToEnabledFonts(int id) => AddOwned(_EnableFont, id, fieldToUpdateInAWS.font);
    public void AddToEnabledAvatars(int id) => AddOwned(_EnableAvatar, id, fieldToUpdateInAWS.avatar);
    public void AddToEnabledTiles(int id) => AddOwned(_EnableTile, id, fieldToUpdateInAWS.tile);

    /// <summary>
    /// Ids are held as invariant text, which is what Contains compares. An id already owned returns
    /// early, with no save or send. Otherwise the whole list goes out: owning 0 and 3 and adding 7
    /// sends "0,3,7".
    /// </summary>
    private void AddOwned(List<string> list, int id, fieldToUpdateInAWS group)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        if (list.Contains(text)) return;
        list.Add(text);
        UserProfileDataClassToXml(true);
        UserProfileDataClassToAWS(group);
    }

    /// <summary>Appends a collected star ("id_star_0/1"), or, from the cloud pull, replaces the whole text.</summary>
    public void setCompletedAchievementID(string AchievementIDString, bool fromServer)
    {
        // The cloud's text is taken over even when empty, but this branch neither saves the record
        // nor sends it back. Empty text and "NA" both mean no stars, so they are not handed to
        // UserDataManager.
        if (fromServer)
        {
            _CompletedAchievementIds = AchievementIDString;
            if (!string.IsNullOrEmpty(AchievementIDString) && AchievementIDString != "NA")
                UserDataManager.instance.AchievementSaveInXml(AchievementIDString);
            return;
        }
        // Entries are joined with semicolons: "4_star_0" followed by "5_star_1" gives
        // "4_star_0;5_star_1". An empty or "NA" text is replaced, so it never becomes the first
        // entry.
        _CompletedAchievementIds = !string.IsNullOrEmpty(_CompletedAchievementIds) && _CompletedAchievementIds != "NA"
            ? _CompletedAchievementIds + ";" + AchievementIDString
            : AchievementIDString;
        UserProfileDataClassToXml(true);
        UserProfileDataClassToAWS(fieldToUpdateInAWS.AchivementData);
    }

    public void UpdateAchivement() => UserProfileDataClassToAWS(fieldToUpdateInAWS.AchivementData);

    /// <summary>
    /// The count is read from PlayerPrefs when the update is built, so it has to be stored there
    /// before this call.
    /// </summary>
    public void UpdateTotalInAppsInAWS() => UserProfileDataClassToAWS(fieldToUpdateInAWS.TotalInApps);
}
