/*
 * Checks when the in-app update flow appears and what it stores, using a desktop service whose
 * answer is given as a setting. Start prepares consent, the session of the last flow and the
 * current session, then runs the game for a second so the controller can ask. The tests then look
 * at the top window, close the update screen if it came, and read the stored session.
 */
using Brambleworks.Controllers;
using Tolvane.Engine.Storage;
using Tolvane.Platform.Update;
using Tolvane.Profile;
using Tolvane.Screens;
using Tolvane.Tests.Support;
using Xunit;

namespace Tolvane.Tests.Screens.Update;

/// <summary>The in-app update through the shipped controller and the desktop update service.</summary>
public sealed class InAppUpdateTests
{
    private static TestGame Start(string answer, int session, int stored, bool consent = true)
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-test-").FullName;
        var g = TestGame.Fresh(() =>
        {
            // Without consent both keys stay unset, which is the state the consent test needs.
            if (consent)
            {
                PlayerPrefs.SetInt("GDPRPopupNewFlow", 2);
                PlayerPrefs.SetInt("GDPRPopup", 1);
            }
            PlayerPrefs.SetInt(InAppUpdateController.SessionKey, stored);
            ProfileServices.CurrentSessionCount = () => session;
        }, settings: new Dictionary<string, string> { ["update:answer"] = answer });
        // Set again once the game is built, so the count also holds for the second that follows.
        ProfileServices.CurrentSessionCount = () => session;
        g.Advance(1);
        return g;
    }

    /// <summary>
    /// The gap between sessions decides: 16 - 12 = 4 is too short, while 17 - 12 = 5 lets the flow
    /// run.
    /// </summary>
    [Theory]
    [InlineData("available", 12, 0, true, 12)]      // first known update: at once; its end stores the session
    [InlineData("available", 16, 12, false, 12)]    // too soon after the last flow
    [InlineData("available", 17, 12, true, 17)]
    [InlineData("none", 30, 12, false, 0)]          // no update: the count returns to 0
    [InlineData("error", 30, 12, false, 12)]        // a failed request only logs
    public void The_update_flow_runs_at_most_once_every_few_sessions(string answer, int session, int stored, bool shown, int after)
    {
        using var g = Start(answer, session, stored);
        // Comparing both ways also fails when the screen appears although it should not.
        Assert.Equal(shown, g.TopWindow == UpdateStandIn.ScreenName);
        if (shown)
        {
            // The session is stored when the flow ends, so the screen has to be closed before the
            // key is read.
            Assert.True(g.Tap("UICanvas/StoreUpdateScreen/btn-close"));
            g.Advance(1);
        }
        Assert.Equal(after, PlayerPrefs.GetInt(InAppUpdateController.SessionKey));
    }

    [Fact]
    public void Before_consent_nothing_is_asked()
    {
        using var g = Start("available", 12, 0, consent: false);
        Assert.NotEqual(UpdateStandIn.ScreenName, g.TopWindow);
    }

    [Fact]
    public void The_popup_update_button_only_closes_it()
    {
        // The answer "none" keeps the update flow away, so the popup opened by hand is the one
        // being tested.
        using var g = Start("none", 1, 0);
        StackManager.Instance.SpawnUIScreen("UpdateAvailablePopup", false, true);
        g.Advance(1);
        Assert.True(g.Find("UICanvas/UpdateAvailablePopup/MainContent/withRewardTextObj")!.activeSelf);
        Assert.True(g.Tap("UICanvas/UpdateAvailablePopup/MainContent/withRewardButtonObj"));
        g.Advance(1);
        Assert.NotEqual("UpdateAvailablePopup", g.TopWindow);
    }
}
