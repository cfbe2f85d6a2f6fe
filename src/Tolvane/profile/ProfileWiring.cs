using Tolvane.Foundation;

namespace Tolvane.Profile;

/// <summary>Puts the profile and its stores into the main scene and joins the remote-configuration events (the seams are set in the game wiring).</summary>
public static class ProfileWiring
{
    private static bool connected;

    public static void Connect()
    {
        MainScene.ManagerFactories.Add(() => new UserProfile());
        MainScene.ManagerFactories.Add(() => new UserDataManager());
        // static events: subscribed once per process
        if (connected) return;
        connected = true;
        FirebaseController.OnFirebaseInitializedEvent += () => RemoteConfig.instance.OnFirebaseInitialized();
        RemoteConfig.OnRemoteConfigServiceReady += FirebaseController.SetRemoteConfigServiceReady;
    }
}
