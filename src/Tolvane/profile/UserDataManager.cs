using Tolvane.Foundation;

namespace Tolvane.Profile;

/// <summary>
/// Keeper of the local XML stores: the download index and the letters of the level in progress
/// (the achievement store lives in its own part of this class).
/// </summary>
public sealed partial class UserDataManager : Singleton<UserDataManager>
{
    public static UserDataManager instance => Instance;

    /// <summary>Achievements collected elsewhere, as the cloud pull gives them ("id_star_0/1;...").</summary>
    public void AchievementSaveInXml(string completedAchievementIds) => OnAchievementsFromServer(completedAchievementIds);

    /// <summary>Starts the achievement store's daily reset.</summary>
    public void setDailyAchievementReset() => OnDailyAchievementReset();

    // Filled in by the achievement store.
    partial void OnAchievementsFromServer(string completedAchievementIds);
    partial void OnDailyAchievementReset();
}
