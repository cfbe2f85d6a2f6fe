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
        UserProfileData.WritesHeld = false;
        FileKeyMismatch = false;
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
            if (PlayerPrefs.GetInt("DisplayLevelSet", 0) == 0 && !FileKeyMismatch)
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
        string text;
        // an unreadable file is left to the load, which recovers it from its copy
        try { text = AtomicFile.ReadAllTextCapped(path, MaxProfileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (!RecordFile.LooksLikeXml(text)) return;
        AtomicFile.WriteAllText(path, XmlToClass.EncryptOrThrow(text));
        Log.Info("UserProfile : enciphered the plain profile file");
    }

    /// <summary>
    /// The profile file is cipher text of another key (a changed key setting): the file and its ".bak" stay as they
    /// are, and a new profile is played from memory until the key is right or the player starts again.
    /// </summary>
    public static bool FileKeyMismatch { get; private set; }

    /// <summary>Largest profile file read; a larger one is refused unread.</summary>
    public const long MaxProfileBytes = 4 * AtomicFile.MiB;

    private static UserProfileData? LoadWithRecovery(string path, string bak)
    {
        FileKeyMismatch = false;
        if (TryLoad(path, out var record, out var error)) return record;
        if (File.Exists(bak) && TryLoad(bak, out record, out var bakError))
        {
            SetAsideIfWritable(path, error);
            Log.Warn("UserProfile : UserData.xml restored from its backup copy");
            record!.UserProfileDataClassToXml(false);
            return record;
        }
        if (IsForeignCipher(path) || IsForeignCipher(bak))
        {
            Log.Error("UserProfile : UserData.xml cannot be read with this file key; the file and its .bak are kept untouched and a new profile is played from memory (nothing is saved) until the key is right or the player starts again");
            FileKeyMismatch = true;
            UserProfileData.WritesHeld = true;
            return null;
        }
        SetAsideIfWritable(path, error);
        Log.Error("UserProfile : UserData.xml and its backup are unreadable; starting a new profile");
        return null;
    }

    private static void SetAsideIfWritable(string path, string error)
    {
        try { RecordFile.SetAside(path, error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"UserProfile : the unreadable UserData.xml cannot be moved aside ({e.Message}); left as it is");
        }
    }

    /// <summary>Well-formed cipher text (Base64 of whole blocks) that this key does not open.</summary>
    private static bool IsForeignCipher(string file)
    {
        try
        {
            if (!File.Exists(file)) return false;
            var text = AtomicFile.ReadAllTextCapped(file, MaxProfileBytes).Trim();
            if (text.Length < 24 || RecordFile.LooksLikeXml(text)) return false;
            var bytes = Convert.FromBase64String(text);
            return bytes.Length % 16 == 0 && !RecordFile.TryPlainText(text, out _, out _);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// The player chose to start again although the file key does not open the old profile: the old files are
    /// kept aside (never deleted) and the profile played so far is saved from now on.
    /// </summary>
    public void StartAgainWithThisKey()
    {
        if (!FileKeyMismatch) return;
        var path = ProfileFilePath;
        foreach (var f in new[] { path, RecordFile.BackupPath(path) }) SetAsideIfWritable(f, "it was written with another file key");
        FileKeyMismatch = false;
        UserProfileData.WritesHeld = false;
        Data.UserProfileDataClassToXml(true);
        Log.Info("UserProfile : started again with a new profile");
    }

    private static bool TryLoad(string file, out UserProfileData? record, out string error)
    {
        record = null;
        error = "";
        try
        {
            if (!File.Exists(file)) { error = "missing"; return false; }
            var text = AtomicFile.ReadAllTextCapped(file, MaxProfileBytes);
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
