/*
 * Draws the achievement screens and ten rating, review, feedback, support and update windows in a
 * hidden desktop window, saves each as a PNG and checks that text and buttons appear. Both tests
 * reset the statics, build a DesktopHost over a fresh consented data directory, start the game at
 * the main scene and then use Run to let time pass before a capture. Windows are opened and closed
 * through StackManager. Ink turns a capture into a count of dark pixels, which is compared with a
 * minimum chosen for that window, so the checks are coarse and do not compare pictures.
 */
using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Tests.Desktop;
using Tolvane.Tests.Support;
using Xunit;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Screens.Achievements;

/// <summary>The achievement windows drawn in a hidden window and saved to artifacts/screens.</summary>
[Collection("Window")]
public sealed class AchievementWindowTests
{
    [WindowFact]
    public void The_achievement_list_its_toast_and_the_reward_popup_are_drawn()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        var dir = ConsentedDataDir();
        using var host = new DesktopHost(new HostOptions { DataDir = dir }, hiddenWindow: true);
        // The first scene has to be named before Start, which is what brings the game up on it.
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.5);
        var store = UserDataManager.Instance;
        Assert.True(store.AchievementsLoaded);
        // Ten steps on achievement 1 are enough to show its collect button, which the test presses
        // further down.
        store.UpdateAchievementsProgress(1, 10, false);
        store.UpdateAchievementsProgress(3, 4, false);
        store.UpdateAchievementsProgress(11, 2, false);
        Run(host, 0.6);
        var toast = PngPixels.Capture(host, "achievement-toast.png");
        Assert.True(Ink(toast) > 500, "the toast has its texts");

        StackManager.Instance.SpawnUIScreen("AchievementScreen", false, true);
        Run(host, 1.5);
        var list = PngPixels.Capture(host, "achievements.png");
        Assert.True(Ink(list) > 3000, "the rows have titles, scores and stars");
        var collect = World.Current.Find("UICanvas/AchievementScreen/Viewport/Content/ach-1/reward-content/btn-collect")!;
        Assert.True(collect.activeSelf);
        // The click handler is invoked directly, so this step doesn't depend on where the row lies
        // in the scrolled list.
        collect.GetComponent<Button>()!.onClick.Invoke();
        Run(host, 3.5);
        Assert.Equal("AchievementCollectVideo", StackManager.Instance.PeekScreenName());
        var popup = PngPixels.Capture(host, "achievement-collect.png");
        Assert.True(Ink(popup) > 1500, "the popup shows its reward");
        // Going back closes the reward popup. The two captures that follow are saved for viewing
        // and are not measured.
        StackManager.Instance.OnBackButtonPressed(true);
        Run(host, 1.2);
        PngPixels.Capture(host, "achievement-star.png");
        Run(host, 2.5);
        PngPixels.Capture(host, "achievements-after.png");
    }

    [WindowFact]
    public void The_rating_review_form_and_update_windows_are_drawn()
    {
        WindowFactAttribute.RequireDisplay();
        TestGame.ResetStatics();
        var dir = ConsentedDataDir();
        using var host = new DesktopHost(new HostOptions { DataDir = dir }, hiddenWindow: true);
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 1.0);
        // Every entry holds the window name, the file to save and the dark pixel count it must
        // exceed.
        foreach (var (name, file, min) in new[]
        {
            ("LikeTheGame", "rating-like.png", 800), ("RateUsStarPopup", "rating-stars.png", 800), ("LoveOurGame", "rating-love.png", 500),
            ("RateUsPopup", "rating-store.png", 800), ("ReviewRewardPopup", "review-gift.png", 800), ("FeedBackPopup", "feedback.png", 1000),
            ("SupportPopup", "support.png", 1000), ("UpdateAvailablePopup", "update-available.png", 800), ("StoreReviewDialog", "store-review.png", 800),
            ("StoreUpdateScreen", "store-update.png", 500),
        })
        {
            StackManager.Instance.SpawnUIScreen(name, false, true);
            Run(host, 1.2);
            if (name == "RateUsStarPopup")
            {
                // The star popup is captured with four stars chosen, so the picture shows a rating
                // and not the empty start.
                World.Current.Find("UICanvas/RateUsStarPopup")!.GetComponent<Tolvane.Screens.RateUsStarPopup>()!.starSlider.value = 4;
                Run(host, 0.3);
            }
            if (name == "SupportPopup")
            {
                World.Current.Find("UICanvas/SupportPopup/MainContent/dropdown")!.GetComponent<Dropdown>()!.Show();
                Run(host, 0.3);
            }
            var shot = PngPixels.Capture(host, file);
            Assert.True(Ink(shot) > min, name + " has its texts and buttons");
            StackManager.Instance.OnBackButtonPressed(true);
            Run(host, 0.8);
        }
    }

    /// <summary>
    /// Counts pixels over the whole capture that are dark in all three channels: (100, 100, 130)
    /// counts, (100, 100, 150) does not.
    /// </summary>
    private static int Ink(PngPixels p) => p.Count(new Rect(0, 0, p.Width, p.Height), c => c.r < 120 && c.g < 120 && c.b < 140);
}
