/*
 * Checks which analytics and crash records reach the service, by comparing the lines a test host
 * collected with exact expected lists. Start builds the controller in a host, with or without
 * consent, and the tests then log through the Analytics object or raise screen changes through
 * ServiceHooks. Screen reports wait for host time to pass, while first-time rules rest on stored
 * preferences, so the tests control both the clock and the reload of preferences.
 */
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation;

public class AnalyticsTests
{
    /// <summary>
    /// Consent is given before the controller is built, so that reports made during its start are
    /// already allowed. The analytics object is read from the static field only after building, and
    /// the caller disposes the host.
    /// </summary>
    private static (FoundationTestHost t, Analytics a) Start(bool consent = true)
    {
        var t = new FoundationTestHost();
        if (consent) FoundationTestHost.GiveConsent();
        t.Add(FirebaseController.Build());
        return (t, FirebaseController.analytics!);
    }

    /// <summary>
    /// Dropping an event must also leave its once-only mark unset; otherwise the second
    /// TutorialStart would be silent and the expected list would lack tutorial_begin.
    /// </summary>
    [Fact]
    public void Nothing_reaches_the_service_before_consent_and_earlier_events_are_not_sent_later()
    {
        var (t, a) = Start(consent: false);
        using var _ = t;
        a.LogModePlayedEvent("classic");
        a.LogEventWithoutParameters("generic_event");
        a.TutorialStart();
        FirebaseController.LogCrashlyticsLogs("crash line");
        FirebaseController.LogCrashlyticsCustomKeys("CurrentScreen", "MainMenu");
        t.Host.Advance(1f); // the "MainMenu" screen report made at start is dropped too
        Assert.Empty(t.AnalyticsLines());

        FoundationTestHost.GiveConsent();
        a.LogModePlayedEvent("expert");
        a.TutorialStart(); // not marked as done before consent, so it reports now
        FirebaseController.LogCrashlyticsCustomKeys("CurrentScreen", "Gameplay");
        t.Host.Advance(0.5f);

        Assert.Equal(new[] { "mode_played mode=expert", "tutorial_begin" }, t.Events());
        Assert.Single(t.AnalyticsLines(), l => (string?)l["kind"] == "crash_key" && (string?)l["value"] == "Gameplay");
    }

    /// <summary>
    /// Level starts 15, 12, 16 yield two events, because 12 is below the stored highest, which ends
    /// at 16. The language name goes upper-cased into the parameter name. Reloading the preferences
    /// stands for a restart, after which the second TutorialStart must stay silent.
    /// </summary>
    [Fact]
    public void First_time_rules_report_only_higher_levels_and_once_only_events_once_per_installation()
    {
        var (t, a) = Start();
        using var _ = t;
        a.LogEventLevelStart(15);
        a.LogEventLevelStart(12);
        a.LogEventLevelStart(16);
        ServiceHooks.CurrentLanguageName = () => "German";
        a.LogEventLevelEnd(3);
        a.LevelUpEvent(2);
        a.LevelUpEvent(2);
        a.TutorialStart();
        t.Host.Frame();
        t.Host.ReloadPreferences();
        a.TutorialStart();

        Assert.Equal(new[]
        {
            "new_level_start level_ENGLISH=level-15",
            "new_level_start level_ENGLISH=level-16",
            "new_level_end level_GERMAN=level-3",
            "level_up level=2",
            "tutorial_begin",
        }, t.Events());
        Assert.Equal(16, PlayerPrefs.GetInt("LevelStart_New"));
    }

    /// <summary>
    /// One completed level produces two events, one for its mode and one for all modes. The video
    /// failure with an empty message leaves no line, and the share status becomes part of the event
    /// name.
    /// </summary>
    [Fact]
    public void Events_carry_their_names_and_parameters()
    {
        var (t, a) = Start();
        using var _ = t;
        a.LogLevelCompletedEvent("classic", 7);
        a.LogVideoAdsFailInfo("net", 3, "");
        a.LogBannerAdsFailInfo("net", 3, "no fill");
        a.LogVirtualCurrencySpent(VirtualCurrency.Coin, "hint", 25);
        a.LevelStart_Common(4);
        a.LogShareEvent("done", 9);

        Assert.Equal(new[]
        {
            "level_completed classic=level-7",
            "level_completed all=level-7",
            "adfailinfo_banner domain=net code=3 message=no fill",
            "spend_virtual_currency virtual_currency_name=Coin item_name=hint value=25",
            "level_start level=4 level_name=Level-4",
            "gameplay_share_done level=level-9",
        }, t.Events());
    }

    /// <summary>
    /// The waits of 0.2 and 0.1 are shorter than the 0.4 s delay, so a screen replaced in that time
    /// is never reported. Closing a window makes the one named by TopWindowName current, here
    /// "Gameplay", which was the last one sent and is not repeated.
    /// </summary>
    [Fact]
    public void Screen_views_report_the_last_screen_after_0_4_s_and_never_the_same_one_twice()
    {
        var (t, _) = Start();
        using var __ = t;
        var top = "Gameplay";
        ServiceHooks.TopWindowName = () => top;
        t.Host.Advance(0.5f);
        ServiceHooks.RaiseScreenStatusChanged(true, "Gameplay");
        t.Host.Advance(0.5f);

        ServiceHooks.RaiseScreenStatusChanged(true, "PausePopup");
        t.Host.Advance(0.2f);
        ServiceHooks.RaiseScreenStatusChanged(false, "PausePopup"); // back on "Gameplay", already reported
        t.Host.Advance(0.5f);

        ServiceHooks.RaiseScreenStatusChanged(true, "PausePopup");
        t.Host.Advance(0.1f);
        ServiceHooks.RaiseScreenStatusChanged(true, "ShopPopup");
        t.Host.Advance(0.5f);

        Assert.Equal(new[]
        {
            "screen_view screen_name=MainMenu",
            "screen_view screen_name=Gameplay",
            "screen_view screen_name=ShopPopup",
        }, t.Events());
    }
}
