using System.Xml.Serialization;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Profile;

/// <summary>
/// The saved player record, serialised as "UserData.xml" under the root "Resources" and enciphered whole.
/// Every change goes through the operations of this class or of <see cref="UserProfile"/>, which save at once.
/// </summary>
[XmlRoot("Resources")]
public sealed partial class UserProfileData
{
    [XmlElement("Coins")] public int _TotalCoins;
    [XmlElement("SpentCoin")] public int _SpentCoins;
    [XmlElement("FreeCoin")] public int _FreeCoins;
    [XmlElement("PurchasedCoin")] public int _PurchasedCoins;
    [XmlElement("LastPlayedTime")] public string _LastPlayedTime;
    [XmlElement("LastUnlockLevel")] public int _LastUnlockLevel;
    [XmlElement("DisplayLastUnlockLevel")] public int _DisplayLastUnlockLevel;
    [XmlElement("DailyChallangeCompleted")] public int _DailyChallangeCompleted;
    [XmlArray("Themes"), XmlArrayItem("string")] public List<string> _EnableTheme;
    [XmlArray("Fonts"), XmlArrayItem("string")] public List<string> _EnableFont;
    [XmlArray("Avatars"), XmlArrayItem("string")] public List<string> _EnableAvatar;
    [XmlArray("Tiles"), XmlArrayItem("string")] public List<string> _EnableTile;
    [XmlElement("AdvertisingId")] public string _AdvertisingId;
    [XmlElement("Version")] public string _Version;
    [XmlElement("UpdatedDateTime")] public string _UpdatedDateTime;
    [XmlElement("UserNickName")] public string _UserNickName;
    [XmlElement("UserName")] public string _UserName;
    [XmlElement("TotalMultiplayerWon")] public int _TotalMultiplayerWon;
    [XmlElement("TotalMultiplayerLost")] public int _TotalMultiplayerLost;
    [XmlElement("TotalMultiplayerTied")] public int _TotalMultiplayerTied;
    [XmlElement("CompletedAchievementIds")] public string _CompletedAchievementIds;
    [XmlElement("UserRank")] public int _UserRank;
    [XmlElement("WinStrike")] public int _WinStrike;
    [XmlElement("TotalAdSeen_10")] public int _TotalAdSeen_10;
    [XmlElement("PushNotificationId")] public string _PushNotificationId;
    [XmlElement("TotalHintPowerCount")] public int _TotalHintPowerCount;
    [XmlElement("TotalSwapPowerCount")] public int _TotalSwapPowerConunt;
    [XmlElement("TotalDeletePowerCount")] public int _TotalDeletePowerCount;
    [XmlElement("TotalSpeakPower")] public int _TotalSpeakPowerCount;
    [XmlElement("MultiplayerSlotNoDate")] public string _MultiplayerSlotNoDate;
    [XmlElement("MultiplayerSlotNo")] public int _MultiplayerSlotNo;
    [XmlElement("ConsentReceived")] public bool ConsentReceived;
    [XmlElement("ConsentTimeStamp")] public string ConsentTimeStamp;
    [XmlElement("PrivacyPolicyVersion")] public string PrivacyPolicyVersion;
    [XmlElement("GDPR_user")] public bool GDPR_user;
    [XmlElement("ads_personalized_status")] public bool ads_personalized_status;
    [XmlElement("ads_personalized_modified")] public bool ads_personalized_modified;
    [XmlElement("ads_personalized_timeStamp")] public string ads_personalized_timeStamp;
    [XmlElement("delete_request_timestamp")] public string delete_request_timestamp;
    [XmlElement("delete_request_current_timestamp")] public string delete_request_current_timestamp;
    [XmlElement("delete_request_status")] public bool delete_request_status;

    public const string FileName = "UserData";

    /// <summary>The record the XML reader starts from: new-record values, empty customise lists, nothing saved.</summary>
    public UserProfileData() => SetNewValues();

    /// <summary>Makes and saves a new record: defaults, the default customise items and a guest name.</summary>
    public UserProfileData(bool ObjectCreation)
    {
        SetNewValues();
        FillCustomiseDefaults(UserProfile.CurrentCatalogue);
        if (_UserName == "NA")
            setUserName("Guest" + UserProfile.NameRandom.Next(100000, 1000001));
        UserProfileDataClassToXml(true);
    }

    /// <summary>Owns every default item of the catalogue in each kind whose list is empty.</summary>
    internal void FillCustomiseDefaults(Tolvane.Shop.CustomiseData_Scriptable catalogue)
    {
        FillDefaults(_EnableTheme, catalogue.ThemeDataList);
        FillDefaults(_EnableFont, catalogue.FontDataList);
        FillDefaults(_EnableAvatar, catalogue.AvatarDataList);
        FillDefaults(_EnableTile, catalogue.TileDataList);
    }

    /// <summary>All four customise lists are empty (a record made while no catalogue was wired).</summary>
    internal bool OwnsNoCustomiseItem =>
        _EnableTheme is not { Count: > 0 } && _EnableFont is not { Count: > 0 } && _EnableAvatar is not { Count: > 0 } && _EnableTile is not { Count: > 0 };

    private static void FillDefaults(List<string>? owned, IEnumerable<Tolvane.Shop.ICustomiseItem> items)
    {
        if (owned == null || owned.Count != 0) return;
        foreach (var item in items)
            if (item.productType is Tolvane.Shop.ProductType.DefaultOn or Tolvane.Shop.ProductType.DefaultOff) owned.Add(item.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void SetNewValues()
    {
        var now = DateText.Now();
        _TotalCoins = 100;
        _SpentCoins = 0;
        _FreeCoins = 100;
        _PurchasedCoins = 0;
        _LastPlayedTime = now;
        _LastUnlockLevel = 1;
        _DisplayLastUnlockLevel = 1;
        _DailyChallangeCompleted = 1;
        _EnableTheme = new List<string>();
        _EnableFont = new List<string>();
        _EnableAvatar = new List<string>();
        _EnableTile = new List<string>();
        _AdvertisingId = "NA";
        _Version = Application.version;
        _UpdatedDateTime = now;
        _UserNickName = "NA";
        _UserName = "NA";
        _TotalMultiplayerWon = 0;
        _TotalMultiplayerLost = 0;
        _TotalMultiplayerTied = 0;
        _CompletedAchievementIds = "NA";
        _UserRank = 0;
        _WinStrike = 0;
        _TotalAdSeen_10 = 0;
        _PushNotificationId = "NA";
        _TotalHintPowerCount = 5;
        _TotalSwapPowerConunt = 1;
        _TotalDeletePowerCount = 1;
        _TotalSpeakPowerCount = 5;
        _MultiplayerSlotNoDate = now;
        _MultiplayerSlotNo = 2;
        ConsentReceived = false;
        ConsentTimeStamp = "NA";
        PrivacyPolicyVersion = "NA";
        GDPR_user = false;
        ads_personalized_status = true;
        ads_personalized_modified = false;
        ads_personalized_timeStamp = "NA";
        delete_request_timestamp = "NA";
        delete_request_current_timestamp = "NA";
        delete_request_status = false;
    }

    /// <summary>Writes the whole record to "UserData.xml"; with a time stamp, <c>_LastPlayedTime</c> becomes now first.</summary>
    /// <summary>
    /// Rewrites the profile file. When the disk refuses the write (a full disk, a read-only folder) the record stays
    /// in memory and play goes on; every later change writes the whole record again. Said once in the log.
    /// </summary>
    public bool UserProfileDataClassToXml(bool updateTimeStamp)
    {
        if (updateTimeStamp) _LastPlayedTime = DateText.Now();
        if (DeferWrite(updateTimeStamp)) return !WritesHeld;
        try
        {
            XmlToClass.ClassToXml(this, FileName, UserProfile.PersistentPath);
            if (saveFailing) Tolvane.Engine.Log.Info("UserProfile : the profile file is written again");
            saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) Tolvane.Engine.Log.Error($"UserProfile : cannot write the profile file ({e.Message}); the player's data is kept in memory and written at the next change");
            saveFailing = true;
            return false;
        }
    }

    private static bool saveFailing;

    /// <summary>Records the running app version when it differs; writes nothing.</summary>
    public void CheckForVersionUpdate()
    {
        if (_Version == Application.version) return;
        _Version = Application.version;
        _UpdatedDateTime = DateText.Now();
    }
}
