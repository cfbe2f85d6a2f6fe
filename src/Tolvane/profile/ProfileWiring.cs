using Brambleworks.Controllers;
using Tolvane.Foundation;

namespace Tolvane.Profile;

/// <summary>Connects the profile, its stores and the remote-configuration table to the rest of the game (once, at start).</summary>
public static class ProfileWiring
{
    private static bool connected;

    public static void Connect()
    {
        MainScene.ManagerFactories.Add(() => new UserProfile());
        MainScene.ManagerFactories.Add(() => new UserDataManager());
        ProfileServices.AnswerTables = new CsvAnswerTables();
        ProfileServices.CurrentLanguageCode = () => LocaleManager.Instance?.currentLocale?.languageLocale is { Length: > 0 } code ? code : "EN";
        ProfileServices.OpenScreen = name => StackManager.Instance.SpawnUIScreen(name, false, true);
        ServiceHooks.RemoteConfigOf = go => go.GetComponent<RemoteConfig>() ?? go.AddComponent<RemoteConfig>();
        ServiceHooks.FetchRemoteConfig = () => RemoteConfig.instance.FetchDataAsync();
        ServiceHooks.UpdateTotalPlayedDays = reset => UserProfile.Instance.UpdateTotalPlayedDays(reset);
        ServiceHooks.ResetComboPowerUsed = () => { if (UserProfile.HasInstance) UserProfile.Instance.Combo_Power_Used_Cound = 0; };
        // static events: subscribed once per process
        if (connected) return;
        connected = true;
        FirebaseController.OnFirebaseInitializedEvent += () => RemoteConfig.instance.OnFirebaseInitialized();
        RemoteConfig.OnRemoteConfigServiceReady += FirebaseController.SetRemoteConfigServiceReady;
    }
}
