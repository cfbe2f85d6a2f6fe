/*
 * Checks which popup the main menu offers by itself after a start, and in what order. The player's
 * state is written in the prefs callback, which the kit runs after resetting its stubs and before
 * the scene is built, so the menu finds it in place. The tests then step the clock around two
 * moments: about four seconds after the start, when the first offer comes, and about one second
 * after a popup closes, when the next one does. WindowNames gives the current stack, and
 * ScreenEvents the log of what was opened.
 */
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Screens.Seams;
using Xunit;

namespace Tolvane.Tests.Screens;

public sealed class StartOfSessionQueueTests
{
    /// <summary>Session number of this start, Facebook available, daily reward due, daily mode text, daily notice already offered, brightness.</summary>
    public static TheoryData<int, bool, bool, string, int, int, string?> States => new()
    {
        { 1, true, false, "Continue", 0, 100, null },                     // first session: offer marked, nothing opens
        { 1, false, false, "Continue", 0, 40, null },                     // every other rule needs session 2
        { 5, true, false, "Continue", 0, 100, "LoginToFacebookPopup" },   // 5 is in "5,10"
        { 6, true, false, "Continue", 0, 100, "DailyChallengeEnable" },   // offer marked, pass restarts at once
        { 6, false, false, "Continue", 0, 100, "DailyChallengeEnable" },
        { 5, true, true, "Continue", 0, 100, "DailyRewardPopup" },        // the daily reward comes first
        { 3, false, false, "Complete", 0, 40, null },                     // today's puzzles done: this pass stops
        { 3, false, false, "Continue", 1, 40, null },                     // notice offered earlier in this period
    };

    /// <summary>
    /// Columns follow the order of the method's parameters. Rows 3 and 6 differ only in the daily
    /// reward, which shows that it goes ahead of the Facebook offer when both are due.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void At_most_one_popup_opens_about_four_seconds_after_start(int session, bool facebook, bool dailyReward, string dailyMode, int noticeOffered, int brightness, string? expected)
    {
        using var g = ScreenTestKit.Start(() =>
        {
            PlayerPrefs.SetInt("currentSessionCount", session - 1);   // the session keeper counts this start
            PlayerPrefs.SetString("DailyPuzzleLastPlayedMode", dailyMode);
            PlayerPrefs.SetInt("NewDailyPuzlePopUp", noticeOffered);
            Constants.IsFacebookAvailable = facebook;
            PlayerPrefs.SetInt("UserProfileDataInserted", facebook ? 1 : 0);   // the social manager works the flag out again when enabled
            ScreenServices.Hooks.isDailyRewardAvailable = () => dailyReward;
            ((PrefsMenuProfile)ScreenServices.Profile).Brightness = brightness;
        });
        // Nothing may open by 3.9 s, and the expected popup must be there by 4.3 s. The further 5
        // s prove that no second popup joins it while it stays open.
        g.Advance(3.9f);
        Assert.Equal(new[] { "MainMenu" }, g.WindowNames);
        g.Advance(0.4f);
        var expectedStack = expected == null ? new[] { "MainMenu" } : new[] { "MainMenu", expected };
        Assert.Equal(expectedStack, g.WindowNames);
        g.Advance(5);
        Assert.Equal(expectedStack, g.WindowNames);
    }

    [Fact]
    public void Closing_a_queued_popup_offers_the_next_one_second_later()
    {
        using var g = ScreenTestKit.Start(() =>
        {
            // The start counts itself, so 4 becomes session 5, one of the sessions with a Facebook
            // offer. With the reward due and brightness at 40, several offers wait at once and
            // their order can be seen.
            PlayerPrefs.SetInt("currentSessionCount", 4);
            Constants.IsFacebookAvailable = true;
            PlayerPrefs.SetInt("UserProfileDataInserted", 1);
            ScreenServices.Hooks.isDailyRewardAvailable = () => true;
            ((PrefsMenuProfile)ScreenServices.Profile).Brightness = 40;
        });
        g.Advance(4.3f);
        Assert.Equal("DailyRewardPopup", g.TopWindow);
        g.Stack.OnBackButtonPressed(true);
        // The next offer comes between 0.8 s and 1.3 s after the close, so the menu is checked
        // first and the popup after.
        g.Advance(0.8f);
        Assert.Equal("MainMenu", g.TopWindow);
        g.Advance(0.5f);
        Assert.Equal("LoginToFacebookPopup", g.TopWindow);

        // the one-hour check marked the daily notice at 3.1 s, so the brightness hint is next
        g.Stack.OnBackButtonPressed(true);
        g.Advance(1.5f);
        Assert.Equal("BrightnessPopup", g.TopWindow);
        Assert.Equal(1, PlayerPrefs.GetInt("BrightnessPopupCount", 0));
        g.Stack.OnBackButtonPressed(true);
        g.Advance(3);
        Assert.Equal(new[] { "MainMenu" }, g.WindowNames);
        // This reads the log of openings, not the stack, so a popup that opened and closed between
        // two checks would show up here as well.
        Assert.Equal(new[] { "+DailyRewardPopup", "+LoginToFacebookPopup", "+BrightnessPopup" }, g.ScreenEvents.Where(e => e.StartsWith('+') && e != "+MainMenu").ToArray());
    }

    [Fact]
    public void An_opener_that_finds_another_window_on_top_opens_nothing()
    {
        using var g = ScreenTestKit.Start(() =>
        {
            PlayerPrefs.SetInt("currentSessionCount", 4);
            Constants.IsFacebookAvailable = true;
            PlayerPrefs.SetInt("UserProfileDataInserted", 1);
        });
        // At 3.5 s the first offer has not been made yet, so CommonPopup is on top when its moment
        // comes. The state is that of session 5 with Facebook, where the login popup would
        // otherwise open.
        g.Advance(3.5f);
        g.Stack.SpawnUIScreen("CommonPopup", false, true);
        g.Advance(2);
        Assert.Equal(new[] { "MainMenu", "CommonPopup" }, g.WindowNames);
        // The stack alone could miss a popup that opened and closed again; the log rules that out.
        Assert.DoesNotContain("+LoginToFacebookPopup", g.ScreenEvents);
    }

    [Fact]
    public void Without_consent_the_consent_popup_opens_and_the_queue_stays_quiet()
    {
        // With consent false the kit leaves both consent keys unset. Six seconds go well past the
        // four-second mark, so a queue that ignored the missing consent would have added a popup
        // by then.
        using var g = ScreenTestKit.Start(consent: false);
        g.Advance(6);
        Assert.Equal(new[] { "MainMenu", "GDPRPopup" }, g.WindowNames);
    }
}
