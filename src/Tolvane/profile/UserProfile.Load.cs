using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Profile;

public sealed partial class UserProfile
{
    public static string ProfileFilePath => XmlToClass.PathOf(UserProfileData.FileName, PersistentPath);

    /// <summary>
    /// Loads the record from "UserData.xml", or makes a new one. A file that cannot be read is recovered from its
    /// backup copy; only when both are unreadable is the file moved aside and a fresh record started.
    /// </summary>
    public void GetUserDataFromXML()
    {
        var path = ProfileFilePath;
        var bak = RecordFile.BackupPath(path);
        if (File.Exists(path) || File.Exists(bak))
        {
            if (PlayerPrefs.GetInt("DataEncryptorFlag", 0) == 0)
            {
                EncipherPlainProfileOnce(path);
                PlayerPrefs.SetInt("DataEncryptorFlag", 1);
            }
            _UserProfileData = LoadWithRecovery(path, bak) ?? new UserProfileData(true);
            LastUnlockLevel = _UserProfileData._LastUnlockLevel;
            DisplayLastUnlockLevel = _UserProfileData._DisplayLastUnlockLevel;
            if (PlayerPrefs.GetInt("DisplayLevelSet", 0) == 0)
            {
                DisplayLastUnlockLevel = LastUnlockLevel;
                _UserProfileData._DisplayLastUnlockLevel = LastUnlockLevel;
                PlayerPrefs.SetInt("DisplayLevelSet", 1);
                _UserProfileData.UserProfileDataClassToXml(true);
            }
        }
        else
        {
            PlayerPrefs.SetInt("DataEncryptorFlag", 1);
            _UserProfileData = new UserProfileData(true);
        }
        SetCustomiseDefaultDataOnLaunch();
    }

    /// <summary>The one-time migration of a plain profile: only plain XML is enciphered, never cipher text again.</summary>
    private static void EncipherPlainProfileOnce(string path)
    {
        if (!File.Exists(path)) return;
        var text = File.ReadAllText(path);
        if (!RecordFile.LooksLikeXml(text)) return;
        AtomicFile.WriteAllText(path, XmlToClass.EncryptOrThrow(text));
        Log.Info("UserProfile : enciphered the plain profile file");
    }

    private static UserProfileData? LoadWithRecovery(string path, string bak)
    {
        if (TryLoad(path, out var record, out var error)) return record;
        if (File.Exists(bak) && TryLoad(bak, out record, out var bakError))
        {
            RecordFile.SetAside(path, error);
            Log.Warn("UserProfile : UserData.xml restored from its backup copy");
            record!.UserProfileDataClassToXml(false);
            return record;
        }
        RecordFile.SetAside(path, error);
        Log.Error("UserProfile : UserData.xml and its backup are unreadable; starting a new profile");
        return null;
    }

    private static bool TryLoad(string file, out UserProfileData? record, out string error)
    {
        record = null;
        error = "";
        try
        {
            if (!File.Exists(file)) { error = "missing"; return false; }
            var text = File.ReadAllText(file);
            if (string.IsNullOrWhiteSpace(text)) { error = "empty"; return false; }
            record = XmlToClass.FromFileText<UserProfileData>(text, out var wasPlain);
            if (wasPlain) AtomicFile.WriteAllText(file, XmlToClass.EncryptOrThrow(text));
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            error = e.Message;
            return false;
        }
    }
}
