namespace Tolvane.Foundation;

/// <summary>User properties of the analytics service; the names are sent as the property names.</summary>
public enum UserProperty
{
    Video_Watcher = 0,
    Adwatcher_AVG = 1,
    Levelcomplete = 2,
    Reward_Video_Watcher = 3,
    Rescue_Video_Watcher = 4,
    Banner_Ad_Clicker = 5,
    Interstitial_Ad_Clicker = 6,
    Ads_UserType = 7,
    GDPR_UserType = 8,
}
