/*
 * Checks what happens at launch: the timed start of the outside services after consent, the set-up
 * of analytics, and the choice to show the language screen. Start builds a host with a recording
 * IServiceStarters and an SDKInitializer, and the tests then move the host's clock and compare
 * recorded times or names. The hooks, starters and events are static, so they are set after the
 * FoundationTestHost constructor, which resets them.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Tests.Foundation;

public class ServicesStartTests
{
    private sealed class RecordingStarters : IServiceStarters
    {
        /// <summary>
        /// Keeps the call order and the game time together, so one list shows sequence, delay and
        /// any repeated start.
        /// </summary>
        public readonly List<(string name, float at)> Calls = new();
        public void InitFacebook() => Calls.Add(("facebook", Time.time));
        public void InitAWS() => Calls.Add(("cloud", Time.time));
        public void InitAdmob() => Calls.Add(("ads", Time.time));
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The recorder and the event handler
    /// are in place before the first frame runs, so no early start can be missed.
    /// </summary>
    private static (FoundationTestHost t, SDKInitializer sdk, RecordingStarters starters, List<float> analyticsStarts) Start()
    {
        var t = new FoundationTestHost();
        var starters = new RecordingStarters();
        ServiceStarters.Current = starters;
        var services = t.Add(FirebaseController.Build());
        var analyticsStarts = new List<float>();
        FirebaseController.OnFirebaseInitializedEvent += () => analyticsStarts.Add(Time.time);
        var sdk = t.Add(new GameObject("SDKInitializer")).AddComponent<SDKInitializer>();
        return (t, sdk, starters, analyticsStarts);
    }

    [Fact]
    public void Services_wait_for_both_consent_answers_then_start_in_their_timed_order_once()
    {
        var (t, sdk, starters, analyticsStarts) = Start();
        using var _ = t;
        PlayerPrefs.SetInt("GDPRShow", 1);
        t.Host.Advance(3f); // the 2 s request finds the offer unanswered
        ServiceHooks.RaiseIpAddressFetched();
        Assert.Empty(starters.Calls);
        Assert.False(sdk.isSDkInitializeCalled);

        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        float answeredAt = Time.time;
        // Three triggers follow the second answer. Each service may still start once, so the exact
        // three-name list below fails on a repeat.
        sdk.InitializeSDKs();
        ServiceHooks.RaiseIpAddressFetched();
        sdk.InitializeSDKs();
        t.Host.Advance(2f);

        Assert.Equal(new[] { "facebook", "cloud", "ads" }, starters.Calls.Select(c => c.name));
        var delays = starters.Calls.Select(c => c.at - answeredAt).ToArray();
        // The starts are due about 0.3, 0.6 and 1.0 s after the answer. Each range opens 0.01 s
        // early for rounding and closes 0.04 s late for the frame step.
        Assert.InRange(delays[0], 0.29f, 0.34f);
        Assert.InRange(delays[1], 0.59f, 0.64f);
        Assert.InRange(delays[2], 0.99f, 1.04f);
        Assert.Single(analyticsStarts);
        // Analytics comes up at about 0.9 s, between the cloud and the ads start.
        Assert.InRange(analyticsStarts[0] - answeredAt, 0.89f, 0.97f);
    }

    [Fact]
    public void Ready_service_gets_the_consent_user_properties_and_a_failed_check_raises_nothing()
    {
        var (t, sdk, _, analyticsStarts) = Start();
        using var _ = t;
        FoundationTestHost.GiveConsent();
        ServiceHooks.ConsentRecord = () => (true, false);
        // The request at 2 s plus the delay of about 0.9 s puts the analytics start near 2.9 s,
        // inside these 3.5 s.
        t.Host.Advance(3.5f);
        Assert.Single(analyticsStarts);
        var props = t.AnalyticsLines().Where(l => (string?)l["kind"] == "user_property")
            .Select(l => $"{l["name"]}={l["value"]}").ToList();
        // The consent pair (true, false) has to come out as these two values, written once each
        // and in this order.
        Assert.Equal(new[] { "Ads_UserType=Personalize", "GDPR_UserType=NonGDPRUser" }, props);
        Assert.Equal(TimeSpan.FromHours(4), t.Analytics.SessionTimeout);

        // This second host resets the statics the first one used, so the checks on the first must
        // be finished by now.
        using var t2 = new FoundationTestHost();
        t2.Analytics.DependencyAnswer = DependencyStatus.UnavailableMissing;
        var raised = 0;
        var controller = t2.Add(FirebaseController.Build()).GetComponent<FirebaseController>()!;
        FirebaseController.OnFirebaseInitializedEvent += () => raised++;
        FoundationTestHost.GiveConsent();
        // No SDKInitializer exists on this host, so the plugin is started by hand.
        controller.InitFirebasePlugin();
        t2.Host.Frames(3);
        Assert.Equal(0, raised);
        Assert.False(controller.firebaseInitializedLocal);
        Assert.Equal(DependencyStatus.UnavailableMissing, controller.dependencyStatus);
        Assert.DoesNotContain(t2.AnalyticsLines(), l => (string?)l["kind"] == "user_property");
    }

    [Theory]
    [InlineData(false, 0, false, false)] // device language matches: never shown
    [InlineData(true, 0, false, true)]   // first launch with another device language
    [InlineData(true, 1, false, false)]  // shown before, not asked again
    [InlineData(true, 1, true, true)]    // shown before, asked again
    public void Language_screen_at_launch(bool otherLanguage, int shownBefore, bool askAgain, bool expectShown)
    {
        using var t = new FoundationTestHost();
        var opened = new List<string>();
        float lockedFor = 0;
        ServiceHooks.IsOtherLanguageDetected = () => otherLanguage;
        ServiceHooks.LanguagePopCall = () => askAgain;
        // Recording the name instead of opening a screen lets the exact list below catch a second
        // opening as well.
        ServiceHooks.SpawnUIScreen = (name, _, _) => opened.Add(name);
        ServiceHooks.DisableInputForDelay = s => lockedFor = s;
        PlayerPrefs.SetInt("SelectLanguageAtLaunch", shownBefore);
        var sdk = t.Add(new GameObject("SDKInitializer")).AddComponent<SDKInitializer>();

        sdk.LanguagepopupCall();
        t.Host.Frames(2);

        Assert.Equal(expectShown, sdk.ShowLanguageScreen);
        Assert.Equal(expectShown ? new[] { "SelectLanguage" } : Array.Empty<string>(), opened);
        // The input lock of 0.5 s belongs to showing the screen; otherwise the hook is not called
        // and the value stays 0.
        Assert.Equal(expectShown ? 0.5f : 0f, lockedFor);
        if (expectShown) Assert.Equal(1, PlayerPrefs.GetInt("SelectLanguageAtLaunch"));
    }
}
