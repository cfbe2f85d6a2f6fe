/*
 * Ties the names of the consent and personalised-ads windows to the methods that build them, and
 * holds the helpers for their contents. Register fills the registry, and windows are then opened
 * by those names through the stack. The ads choice lives in the shared consent data of
 * GDPRController: one helper changes and stores it, and a separate one passes it to the ad
 * wrapper. The erasure windows borrow the row of policy links from here.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

/// <summary>Registers the consent and personalised-ads windows by name.</summary>
public static class ConsentScreens
{
    public static void Register()
    {
        ScreenRegistry.Register("GDPRPopup", GDPRPopup.Build);
        ScreenRegistry.Register("PersonalizeOfferAccept", PersonalizeOfferAccept.Build);
        // The key is plain text and is not spelled like the class it builds, so code that opens
        // this window must use the key as written here.
        ScreenRegistry.Register("PersonalizeOfferOffConfiration", PersonalizeOfferOffConfirmation.Build);
        ScreenRegistry.Register("PersonalizeOfferTermsAndPolicy", PersonalizeOfferTermsAndPolicy.Build);
        ScreenRegistry.Register("PersonalizeOfferTemsPolicyConfirmation", TermsAndPolicyConfirmation.Build);
        ScreenRegistry.Register("PersonalizeOfferOff", PersonalizeOfferOff.Build);
        ScreenRegistry.Register("PersonalizeOfferOn", PersonalizeOfferOn.Build);
    }

    internal static StackManager Stack => StackManager.Instance;

    /// <summary>The current choice goes to the ad wrapper.</summary>
    internal static void TellAdWrapper() => PrivacyHooks.SetPersonalizeStatus?.Invoke(GDPRController.UserGDPR_Data.ads_personalized_status);

    /// <summary>
    /// Sets the choice, marks it as changed and stamps the time before SetGDPR_Data runs, so the
    /// three fields go out together. It does not inform the ad wrapper; that takes a call to
    /// TellAdWrapper.
    /// </summary>
    internal static void SetAdsChoice(bool allowed)
    {
        var d = GDPRController.UserGDPR_Data;
        d.ads_personalized_status = allowed;
        d.ads_personalized_modified = true;
        d.ads_personalized_timeStamp = GDPRController.GetCurrentTime();
        GDPRController.SetGDPR_Data();
    }

    /// <summary>A body text placed under the title.</summary>
    internal static GameObject Body(GameObject content, string? id, float top, float height, string? literal = null)
    {
        var t = UIFactory.Label("txtDescription", id, 30, Palette.Text, literal: literal);
        t.GetComponent<Text>()!.resizeTextMaxSize = 30;
        // The y handed over is the middle of the box: top 120 with height 200 gives 220.
        content.Children.Add(t.At(0, top + height / 2, 500, height));
        return t;
    }

    internal static GameObject LinkRow(GameObject content, float y, Action privacy, Action terms)
    {
        var row = new GameObject("Links");
        content.Children.Add(row.At(0, y, 520, 50));
        var p = UIFactory.Button("btnPrivacy", "txtPrivacyPolicy", privacy, Palette.Panel, new Vector2(250, 50), 24, Palette.Primary);
        var t = UIFactory.Button("btnTerms", "txtTermsOfService", terms, Palette.Panel, new Vector2(250, 50), 24, Palette.Primary);
        // The buttons are pinned to opposite ends of the row. Two widths of 250 in a row of 520
        // leave a gap of 20.
        p.transform.Place(new Vector2(0, 0.5f), new Vector2(250, 50), Vector2.Zero, new Vector2(0, 0.5f));
        t.transform.Place(new Vector2(1, 0.5f), new Vector2(250, 50), Vector2.Zero, new Vector2(1, 0.5f));
        row.Children.Add(p);
        row.Children.Add(t);
        return row;
    }
}
