/*
 * Checks when the rating flow may run and what its popups record. Start gives a fresh game with a
 * fixed session number, and the tests then set preferences or remote values and ask RateUs_Manage
 * whether the flow is enabled or let it open a popup. The answers land in PlayerPrefs, and the
 * same rules read them the next time, so the tests check both the window on top and the stored
 * keys. RateUsStarPopup is driven by setting its slider and calling TouchUP, or by real drags
 * through the host.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Profile;
using Tolvane.Screens;
using Tolvane.Tests.Support;
using Xunit;

namespace Tolvane.Tests.Screens.Rating;

/// <summary>The rating flow's rules and popups through the shipped game.</summary>
public sealed class RatingFlowTests
{
    private static TestGame Start(int session = 1)
    {
        var g = TestGame.Fresh();
        g.Advance(1);
        // The session source is replaced after the game has started, so the rules see this number
        // however often the game asks.
        ProfileServices.CurrentSessionCount = () => session;
        return g;
    }

    /// <summary>
    /// The pauses are counted in sessions. Ask later in session 10 blocks session 13 and frees 14,
    /// four sessions on. A first dislike in session 3 blocks session 10 and frees 11, eight
    /// sessions on, while a second dislike still blocks session 40.
    /// </summary>
    [Theory]
    [InlineData("", 1, true)]
    [InlineData("rateus_popup_enable=1", 1, false)]
    [InlineData("PressedAskLater=1;AskLaterSessionCount=10;PressedNoThanks=1", 20, false)]   // two refusals: off for good
    [InlineData("PressedAskLater=1;AskLaterSessionCount=10", 13, false)]
    [InlineData("PressedAskLater=1;AskLaterSessionCount=10", 14, true)]
    [InlineData("UserDislikeGame=1;UserDislikeGameSessionCount=3", 10, false)]
    [InlineData("UserDislikeGame=1;UserDislikeGameSessionCount=3", 11, true)]
    [InlineData("UserDislikeGame=2;UserDislikeGameSessionCount=3", 40, false)]
    [InlineData("RateUsDone=1", 1, false)]
    [InlineData("FeedBackGiven=1", 1, false)]
    public void The_rules_decide_when_the_flow_may_run(string prefs, int session, bool enabled)
    {
        using var g = Start(session);
        // The entry "A=1;B=10" becomes two whole-number preferences, and an empty string sets
        // none, which is the untouched player.
        foreach (var pair in prefs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1]));
            // This one key goes to the remote configuration instead of the preferences. Going by
            // the cases above, a value of 1 turns the flow off.
            if (key == "rateus_popup_enable") RemoteConfig.instance.rateus_popup_enable = value;
            else PlayerPrefs.SetInt(key, value);
        }
        Assert.Equal(enabled, RateUs_Manage.Instance.IsRateUSFlowEnabled());
    }

    [Fact]
    public void Yes_then_five_stars_and_rate_marks_the_game_rated()
    {
        using var g = Start();
        RateUs_Manage.Instance.CallPOpupOnFrequency();
        g.Advance(1);
        Assert.Equal("LikeTheGame", g.TopWindow);
        Assert.True(g.Tap("UICanvas/LikeTheGame/MainContent/btn-yes"));
        g.Advance(1.5f);
        Assert.Equal("RateUsStarPopup", g.TopWindow);
        Assert.Equal(1, PlayerPrefs.GetInt("UserLikeGame"));
        Assert.Equal(1, PlayerPrefs.GetInt("DoShowRateUs"));
        var popup = g.Find("UICanvas/RateUsStarPopup")!.GetComponent<RateUsStarPopup>()!;
        // Setting the value stands for moving along the stars and TouchUP for letting go. With
        // five stars the window is left through its rate button.
        popup.starSlider.value = 5;
        popup.TouchUP();
        Assert.True(g.Tap("UICanvas/RateUsStarPopup/MainContent/btn-rate"));
        g.Advance(1.5f);
        Assert.NotEqual("RateUsStarPopup", g.TopWindow);
        Assert.Equal(1, PlayerPrefs.GetInt("RateUsDone"));
        // RateUsDone is now set, and that alone keeps the flow from being offered again.
        Assert.False(RateUs_Manage.Instance.IsRateUSFlowEnabled());
    }

    [Fact]
    public void A_release_below_five_thanks_and_closes_unless_the_stars_move_again()
    {
        using var g = Start();
        StackManager.Instance.SpawnUIScreen("RateUsStarPopup", false, true);
        g.Advance(1);
        var popup = g.Find("UICanvas/RateUsStarPopup")!.GetComponent<RateUsStarPopup>()!;
        // Stars are counted from zero here, so Lit(2) asks about the third star.
        bool Lit(int k) => popup.parentOfEnableStar.GetChild(k).activeSelf;
        popup.starSlider.value = 3;
        popup.TouchUP();
        Assert.True(popup.textThankYou.activeSelf);
        // The wait after a release is longer than 1.5 seconds, so the popup is still open for the
        // next move.
        g.Advance(1.5f);
        popup.starSlider.value = 2;                       // ignored, yet the close waits again
        Assert.Equal(3, popup.previousValue);
        Assert.True(Lit(2));
        // By now 2.5 seconds have passed since the first release, the same span that closes the
        // window at the end of this test. It is still open because the move to 2 restarted the
        // wait.
        g.Advance(1f);
        Assert.Equal("RateUsStarPopup", g.TopWindow);
        // Going up from 3 to 4 is accepted where going down to 2 was not, and the new release is
        // the one that closes the popup.
        popup.starSlider.value = 4;
        Assert.Equal(4, popup.previousValue);
        Assert.True(Lit(3));
        popup.TouchUP();
        g.Advance(2.5f);
        Assert.NotEqual("RateUsStarPopup", g.TopWindow);
        Assert.Equal(1, PlayerPrefs.GetInt("RateUsDone"));
    }

    [Fact]
    public void Dragging_along_the_stars_sets_whole_steps_and_the_release_answers()
    {
        using var g = Start();
        StackManager.Instance.SpawnUIScreen("RateUsStarPopup", false, true);
        g.Advance(1);
        var popup = g.Find("UICanvas/RateUsStarPopup")!.GetComponent<RateUsStarPopup>()!;
        var slider = popup.starSlider.gameObject;
        var centre = g.PixelCentre(slider);
        float scale = slider.GetComponentInParent<Tolvane.Engine.UI.Canvas>()!.scaleFactor;
        // The rectangle is in canvas units, while the drag needs pixels like the centre, hence the
        // scale factor.
        float width = slider.transform.ScreenRect.width * scale;
        // The drag runs from 5% to 76% of the slider's width (0.5 - 0.45 and 0.5 + 0.26), which
        // gives four whole stars.
        g.Host.Drag(new System.Numerics.Vector2(centre.X - width * 0.45f, centre.Y), new System.Numerics.Vector2(centre.X + width * 0.26f, centre.Y));
        g.Frames(2);
        Assert.Equal(4, popup.previousValue);
        Assert.True(popup.isTouch);
        Assert.True(popup.textThankYou.activeSelf);
        // The second drag ends at 99% of the width and raises the four stars to five, which brings
        // up the rate button.
        g.Host.Drag(new System.Numerics.Vector2(centre.X, centre.Y), new System.Numerics.Vector2(centre.X + width * 0.49f, centre.Y));
        g.Frames(2);
        Assert.Equal(5, popup.previousValue);
        Assert.True(g.Find("UICanvas/RateUsStarPopup/MainContent/btn-rate")!.activeSelf);
    }

    [Fact]
    public void No_star_counts_a_no_thanks_and_ask_later_counts_a_pause()
    {
        // Session 6 differs from the default of 1, so the stored AskLaterSessionCount shows that
        // the current session was used.
        using var g = Start(session: 6);
        StackManager.Instance.SpawnUIScreen("RateUsStarPopup", false, true);
        g.Advance(1);
        // Leaving without a star is recorded as a no thanks and does not mark the game as rated.
        g.PressBack();
        g.Advance(1);
        Assert.Equal(1, PlayerPrefs.GetInt("PressedNoThanks"));
        Assert.Equal(0, PlayerPrefs.GetInt("RateUsDone"));
        // With this remote value the flow opens LoveOurGame where the default opens LikeTheGame.
        RemoteConfig.instance.abtest_rateus_flow = 2;
        RateUs_Manage.Instance.CallPOpupOnFrequency();
        g.Advance(1);
        Assert.Equal("LoveOurGame", g.TopWindow);
        g.Tap("UICanvas/LoveOurGame/MainContent/btn-asklater");
        g.Advance(1);
        Assert.Equal(1, PlayerPrefs.GetInt("PressedAskLater"));
        Assert.Equal(6, PlayerPrefs.GetInt("AskLaterSessionCount"));
        Assert.Equal(0, PlayerPrefs.GetInt("UserDislikeGame"));
        // Two rules lead to false here: the pause has just begun in this session, and ask later
        // together with no thanks makes two refusals.
        Assert.False(RateUs_Manage.Instance.IsRateUSFlowEnabled());
    }

    [Fact]
    public void The_level_complete_count_offers_the_flow_at_its_remote_count_and_starts_again()
    {
        using var g = Start();
        // With a remote count of 3, two levels are merely stored. The third opens the popup and
        // sets the stored count back to 0.
        RemoteConfig.instance.rateus_show_level_complete_count = 3;
        RateUs_Manage.CountLevelComplete();
        RateUs_Manage.CountLevelComplete();
        Assert.Equal(2, PlayerPrefs.GetInt(RateUs_Manage.LevelCompleteCountKey));
        g.Advance(1);
        Assert.NotEqual("LikeTheGame", g.TopWindow);
        RateUs_Manage.CountLevelComplete();
        g.Advance(1);
        Assert.Equal("LikeTheGame", g.TopWindow);
        Assert.Equal(0, PlayerPrefs.GetInt(RateUs_Manage.LevelCompleteCountKey));
    }
}
