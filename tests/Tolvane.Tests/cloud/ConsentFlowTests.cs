/*
 * Walks through the consent windows as a player would and checks which window ends up on top, what
 * is stored and whether the services start. Start builds a fresh game with the GDPR controller,
 * puts counting hooks in PrivacyHooks and opens the first popup; Tap then presses buttons by path
 * and lets the windows settle. The store currency passed to Start decides the route: USD skips the
 * ads question, while EUR or no currency leads to it. Choices are read back from PlayerPrefs,
 * UserGDPR_Data and the recorded calls.
 */
using Brambleworks.Controllers;
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

public class ConsentFlowTests
{
    private sealed class Calls
    {
        public int Sessions, Services;
        /// <summary>
        /// Stays null until the hook is called, so a test can tell no call from a call with false.
        /// </summary>
        public bool? AdsPersonalised;
    }

    /// <summary>
    /// Static state is reset first, since choices and hooks from an earlier test would otherwise
    /// change the route. The hooks are set before the popup opens, so that nothing it triggers is
    /// missed.
    /// </summary>
    private static (TestGame g, Calls calls) Start(string? storeCurrency)
    {
        GDPRController.ResetForTests();
        PrivacyHooks.Reset();
        var g = TestGame.Fresh(ConsentScreens.Register);
        var go = new GameObject("GDPR");
        World.Current.Add(go);
        var gdpr = go.AddComponent<GDPRController>();
        var calls = new Calls();
        PrivacyHooks.StartFirstSession = () => calls.Sessions++;
        // Counts a start only when both consent answers are stored as 1, so Services stays 0 while
        // a question is still open, even if the hook itself is called.
        PrivacyHooks.InitializeSDKs = () => { if (PlayerPrefs.GetInt("GDPRShow") == 1 && PlayerPrefs.GetInt("PersonalizeOfferAcceptSet") == 1) calls.Services++; };
        PrivacyHooks.SetPersonalizeStatus = on => calls.AdsPersonalised = on;
        // With no currency the hook stays as Reset left it, so checkCountry is not called from
        // here and the region remains unknown.
        if (storeCurrency != null) PrivacyHooks.StartStoreConnection = () => gdpr.checkCountry(storeCurrency);
        g.Stack.SpawnUIScreen("GDPRPopup", false, true);
        g.Advance(1);
        return (g, calls);
    }

    private static void Tap(TestGame g, string path)
    {
        // Fails at once when another window covers the button, rather than at a later and less
        // clear assertion. The 1.2 seconds let windows open and close before the next step.
        Assert.True(g.Tap(path), $"{path} was not the top target");
        g.Advance(1.2f);
    }

    [Fact]
    public void A_player_outside_the_consent_region_goes_straight_to_the_services()
    {
        var (g, calls) = Start("USD");
        using var _ = g;
        Tap(g, "GDPRPopup/MainContent/btnAccept");
        Assert.Equal("MainMenu", g.TopWindow);
        Assert.Equal(1, PlayerPrefs.GetInt("GDPRShow"));
        Assert.Equal(1, PlayerPrefs.GetInt("PersonalizeOfferAcceptSet"));
        Assert.Equal((1, 1), (calls.Sessions, calls.Services));
        Assert.True(GDPRController.UserGDPR_Data.ads_personalized_status);
        Assert.NotEqual("NULL", GDPRController.UserGDPR_Data.ads_personalized_timeStamp);
        Assert.Equal(true, calls.AdsPersonalised);
    }

    [Fact]
    public void With_no_store_currency_known_the_player_is_asked_about_ads()
    {
        var (g, calls) = Start(null);
        using var _ = g;
        Tap(g, "GDPRPopup/MainContent/btnAccept");
        Assert.Equal("PersonalizeOfferAccept", g.TopWindow);
        // The default of -1 matters: reading 0 shows that the key was written as unanswered, not
        // that it is absent.
        Assert.Equal(0, PlayerPrefs.GetInt("PersonalizeOfferAcceptSet", -1));
        Assert.Equal(0, calls.Services);
    }

    [Fact]
    public void Back_on_the_offer_closes_it_unanswered_and_the_services_wait()
    {
        var (g, calls) = Start("EUR");
        using var _ = g;
        Tap(g, "GDPRPopup/MainContent/btnAccept");
        Assert.Equal("PersonalizeOfferAccept", g.TopWindow);
        g.PressBack();
        g.Advance(1);
        Assert.Equal("MainMenu", g.TopWindow);
        Assert.Equal(0, PlayerPrefs.GetInt("PersonalizeOfferAcceptSet", -1));
        // Accepting the terms is not enough; the unanswered offer holds the services back even
        // though the main menu is showing.
        Assert.Equal(0, calls.Services);
    }

    [Fact]
    public void Declining_and_agreeing_switches_ads_off_and_closes_both_windows()
    {
        var (g, calls) = Start("EUR");
        using var _ = g;
        Tap(g, "GDPRPopup/MainContent/btnAccept");
        Tap(g, "PersonalizeOfferAccept/MainContent/btnThanks");
        Assert.Equal("PersonalizeOfferOffConfiration", g.TopWindow);
        Tap(g, "PersonalizeOfferOffConfiration/MainContent/btnAgree");
        Assert.Equal("MainMenu", g.TopWindow);
        Assert.False(GDPRController.UserGDPR_Data.ads_personalized_status);
        Assert.True(GDPRController.UserGDPR_Data.ads_personalized_modified);
        Assert.Equal(1, PlayerPrefs.GetInt("PersonalizeOfferAcceptSet"));
        // Declining ads still counts as an answer, so the services start once, with personalised
        // ads off.
        Assert.Equal(1, calls.Services);
        Assert.Equal(false, calls.AdsPersonalised);
    }

    [Fact]
    public void Going_back_from_the_off_confirmation_leaves_the_offer_open()
    {
        var (g, _) = Start("EUR");
        using var __ = g;
        Tap(g, "GDPRPopup/MainContent/btnAccept");
        Tap(g, "PersonalizeOfferAccept/MainContent/btnThanks");
        Tap(g, "PersonalizeOfferOffConfiration/MainContent/btnGoBack");
        Assert.Equal("PersonalizeOfferAccept", g.TopWindow);
        // Declining alone changes nothing; the status is switched off only by agreeing in the
        // confirmation.
        Assert.True(GDPRController.UserGDPR_Data.ads_personalized_status);
    }

    [Fact]
    public void Switching_ads_off_in_the_terms_detour_keeps_them_off_after_accepting()
    {
        var (g, calls) = Start("EUR");
        using var _ = g;
        Tap(g, "GDPRPopup/MainContent/btnTerms");
        Assert.Equal("PersonalizeOfferTermsAndPolicy", g.TopWindow);
        Tap(g, "PersonalizeOfferTermsAndPolicy/MainContent/tglOff");
        Assert.Equal("PersonalizeOfferTemsPolicyConfirmation", g.TopWindow);
        Tap(g, "PersonalizeOfferTemsPolicyConfirmation/MainContent/btnAgree");
        Assert.Equal("GDPRPopup", g.TopWindow);
        Tap(g, "GDPRPopup/MainContent/btnAccept");
        // The choice made in the terms window counts as the answer, so accepting leads straight to
        // the menu without the offer, even with EUR.
        Assert.Equal("MainMenu", g.TopWindow);
        Assert.False(GDPRController.UserGDPR_Data.ads_personalized_status);
        Assert.Equal(1, calls.Services);
    }

    [Fact]
    public void Toggle_changes_in_the_first_fifth_of_a_second_are_ignored()
    {
        var (g, _) = Start("EUR");
        using var __ = g;
        // Opened directly rather than through Tap, whose 1.2 second wait would run past the time
        // in which changes are ignored.
        var screen = g.Stack.SpawnUIScreen("PersonalizeOfferTermsAndPolicy", false, true)!.GetComponent<PersonalizeOfferTermsAndPolicy>()!;
        screen.Personalizeoff!.isOn = true;
        // Two frames give a confirmation window the chance to open while staying inside that time;
        // the terms window must still be on top.
        g.Frames(2);
        Assert.Equal("PersonalizeOfferTermsAndPolicy", g.TopWindow);
    }
}
