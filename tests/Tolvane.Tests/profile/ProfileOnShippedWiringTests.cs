/*
 * Runs the profile inside the full game that TestGame builds, to check that its counters and
 * spends reach the analytics log and that it takes the screen state from ResolutionManager. The
 * last test uses the smaller ProfileTestGame to show that looking up the profile does not create
 * it. Results are read from the log file on disk or from the profile's return value.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Profile;

/// <summary>The profile's reports and screen reading as the shipped game wires them.</summary>
public class ProfileOnShippedWiringTests
{
    /// <summary>
    /// Fills in the consent and pop-up preferences through the set-up callback, for the test that
    /// expects its reports in the analytics log.
    /// </summary>
    private static TestGame Consented() => TestGame.Fresh(() =>
    {
        PlayerPrefs.SetInt("GDPRShow", 1);
        PlayerPrefs.SetInt("GDPRPopup", 1);
        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
    });

    private static string Analytics(TestGame g) => File.ReadAllText(Path.Combine(g.DataDir, "logs", "analytics.jsonl"));

    [Fact]
    public void Ad_counters_and_coin_spends_reach_analytics()
    {
        using var g = Consented();
        g.Advance(2);
        var p = UserProfile.Instance;
        p.UpdateTotalAdBannerClicked(false);
        p.UpdateTotalInterestitialAdsClicked(false);
        // One ad seen raises both the total and the reward counter, so two of the four properties
        // come from this call.
        p.UpdateTotalAdsSeenFirebase(false, 0);
        p.OnSpentCoinUpdate("multiplayer_unlock", 30);

        var log = Analytics(g);
        foreach (var property in new[] { "Banner_Ad_Clicker", "Interstitial_Ad_Clicker", "Video_Watcher", "Reward_Video_Watcher" })
            Assert.Contains($"\"name\":\"{property}\",\"value\":\"1\"", log.Replace(" ", ""));
        // Single fails on a second matching line as well as on none, so a spend reported twice is
        // caught.
        var spend = log.Split('\n').Single(l => l.Contains("spend_virtual_currency"));
        Assert.Contains("multiplayer_unlock", spend);
        Assert.Contains("30", spend);
    }

    [Fact]
    public void The_help_offset_follows_the_screen_managers_extra_tall_state()
    {
        using var g = TestGame.Fresh();
        var screen = ResolutionManager.Instance;
        screen.isExtraTallResolutionDetected = false;
        // Without the extra-tall flag the offset is zero. With it, the offset follows the aspect
        // ratio, and 2.1 gives about 104.
        Assert.Equal(0f, UserProfile.Instance.CalculateHelpPosition());
        (screen.isExtraTallResolutionDetected, screen.screenAspectRatio) = (true, 2.1f);
        Assert.Equal(104f, UserProfile.Instance.CalculateHelpPosition(), 0.5f);
    }

    [Fact]
    public void Asking_for_the_profile_never_makes_one()
    {
        // The profile of this game is deliberately not read: reading it would create the object,
        // and the lookup would then succeed.
        using var g = new ProfileTestGame();
        Assert.Throws<InvalidOperationException>(() => UserProfile.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<UserProfile>());
    }
}
