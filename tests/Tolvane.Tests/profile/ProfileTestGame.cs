using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;
using Tolvane.Profile;

namespace Tolvane.Tests.Profile;

/// <summary>A headless game with the profile objects, on a data folder that survives "restarts".</summary>
public sealed class ProfileTestGame : IDisposable
{
    public string DataDir { get; }
    public HeadlessHost Host { get; private set; }
    public OfflineCloudProfile Cloud { get; private set; } = new();

    /// <summary>The customise catalogue every run starts with.</summary>
    public Tolvane.Shop.CustomiseData_Scriptable Catalogue { get; set; } = new();

    public ProfileTestGame(string? dataDir = null, Tolvane.Shop.CustomiseData_Scriptable? catalogue = null)
    {
        if (catalogue != null) Catalogue = catalogue;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("tolvane-profile-").FullName;
        Host = Start();
    }

    private HeadlessHost Start()
    {
        UserProfile.ResetStaticsForTests();
        UserDataManager.ResetForTests();
        RemoteConfig.ResetForTests();
        TrustedClock.Restart();
        DataEncryptor.ResetKey();
        Cloud = new OfflineCloudProfile();
        ProfileServices.Cloud = Cloud;
        ProfileServices.CurrentLanguageCode = () => "EN";
        ProfileServices.AnswerTables = null;
        Tolvane.Shop.CustomiseData_Scriptable.BuiltIn = Catalogue;
        return new HeadlessHost(new HostOptions { DataDir = DataDir });
    }

    /// <summary>Saves the preferences and starts a new run on the same folder.</summary>
    public void Restart()
    {
        PlayerPrefs.Save();
        Host.Dispose();
        Host = Start();
    }

    /// <summary>The profile object, put into the scene on first use as the main scene would.</summary>
    public UserProfile Profile
    {
        get
        {
            if (!UserProfile.HasInstance && EngineObject.FindObjectOfType<UserProfile>() == null)
            {
                var go = new GameObject("UserProfile");
                World.Current.Add(go);
                go.AddComponent<UserProfile>();
            }
            return UserProfile.Instance;
        }
    }
    public UserProfileData Data => Profile.Data;
    public string ProfilePath => Path.Combine(DataDir, "UserData.xml");

    public void Dispose()
    {
        Host.Dispose();
        Tolvane.Shop.CustomiseData_Scriptable.BuiltIn = null!;   // the next game reads the shipped catalogue
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
