namespace Tolvane.Cloud;

/// <summary>
/// What the consent screens start or tell elsewhere; wired at start to the session counter, the service starter,
/// the main menu, the ad wrapper, the cloud row and the store. Each is null until the game wiring sets it.
/// </summary>
public static class PrivacyHooks
{
    public static Action? StartFirstSession;
    public static Action? InitializeSDKs;
    public static Action? ShowNumberOfLevels;
    public static Action? LoadGameplay;
    public static Action? MainMenuPopupCall;
    /// <summary>Tells the ad wrapper whether ads may be personalised.</summary>
    public static Action<bool>? SetPersonalizeStatus;
    /// <summary>Writes the three ads fields to the player's cloud row.</summary>
    public static Action<GDPR_Data>? UpdatePersonalizeData;
    public static Action? LoadSpotAd;
    /// <summary>Starts the store connection whose product answer calls <see cref="GDPRController.checkCountry"/>.</summary>
    public static Action? StartStoreConnection;
    /// <summary>Facebook: is a user logged in, and log out.</summary>
    public static Func<bool>? IsFacebookLoggedIn;
    public static Action? FacebookLogout;

    internal static void Reset()
    {
        StartFirstSession = InitializeSDKs = ShowNumberOfLevels = LoadGameplay = MainMenuPopupCall = LoadSpotAd = StartStoreConnection = FacebookLogout = null;
        SetPersonalizeStatus = null;
        UpdatePersonalizeData = null;
        IsFacebookLoggedIn = null;
    }
}
