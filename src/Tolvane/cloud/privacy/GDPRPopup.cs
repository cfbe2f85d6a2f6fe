/*
 * Builds the consent popup and carries out its buttons. Build binds the buttons to the press
 * handlers, which hand the name of the method to run to ButtonGuard. Accepting either starts the
 * session at once or opens the personalised ads question. Both routes then stamp and store the
 * consent record shared through GDPRController.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

/// <summary>The consent popup of the first launch; the back key does nothing while it is on top.</summary>
public sealed class GDPRPopup : MonoBehaviour
{
    protected override void OnEnable()
    {
        // The region decision rests on the store's currency; until one is known, OnAcceptButton
        // treats the player as one to be asked.
        PrivacyHooks.StartStoreConnection?.Invoke();
        InputController.Instance.EnableInput(false);
    }

    public void OnAcceptButtonPressed() => ButtonGuard.Press(this, nameof(OnAcceptButton));

    public void OnAcceptButton()
    {
        var d = GDPRController.UserGDPR_Data;
        // The question is skipped when the region is known and not European, or a choice was
        // already made. A reported "USD" skips it; "EUR", or no currency yet, leads to the else
        // branch unless the choice was modified.
        if (!GDPRController.MustBeAsked || d.ads_personalized_modified)
        {
            Engine.Storage.PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
            // An earlier choice is kept. The default gets a time stamp because CheckForServerData
            // takes the cloud's ads choice only if its stamp is newer.
            if (!d.ads_personalized_modified)
            {
                d.ads_personalized_status = true;
                d.ads_personalized_timeStamp = GDPRController.GetCurrentTime();
            }
            Engine.Storage.PlayerPrefs.SetInt("GDPRShow", 1);
            Engine.Storage.PlayerPrefs.SetInt("GDPRPopup", 1);
            PrivacyHooks.StartFirstSession?.Invoke();
            PrivacyHooks.InitializeSDKs?.Invoke();
            PrivacyHooks.ShowNumberOfLevels?.Invoke();
            ConsentScreens.Stack.OnBackButtonPressed(true);
            PrivacyHooks.LoadGameplay?.Invoke();
            PrivacyHooks.LoadSpotAd?.Invoke();
        }
        else
        {
            // No session, SDK or gameplay hook runs on this route; the ads question opens instead.
            Engine.Storage.PlayerPrefs.SetInt("GDPRShow", 1);
            Engine.Storage.PlayerPrefs.SetInt("GDPRPopup", 1);
            Engine.Storage.PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 0);
            ConsentScreens.Stack.OnBackButtonPressed(true);
            ConsentScreens.Stack.SpawnUIScreen("PersonalizeOfferAccept", false, true);
        }
        PrivacyHooks.MainMenuPopupCall?.Invoke();
        d.ConsentTimeStamp = GDPRController.GetCurrentTime();
        d.PrivacyPolicyVersion = GDPRController.Instance?.PrivacyPolicyVersion ?? "1.0.0";
        // Stores the ads fields set above together with the consent stamp, so it must follow both.
        GDPRController.SetGDPR_Data();
        ConsentScreens.TellAdWrapper();
    }

    public void OnTermsAndPolicy() => ButtonGuard.Press(this, nameof(TermsAndPolicy), lockTime: 0.5f, delay: 1f);
    public void TermsAndPolicy() => ConsentScreens.Stack.SpawnUIScreen("PersonalizeOfferTermsAndPolicy", false, true);

    public void OnPrivacyPolicyButtonPressed() => ButtonGuard.Press(this, nameof(OpenPrivacy), lockTime: 0.3f);
    public void OnTermsOfServicesButtonPressed() => ButtonGuard.Press(this, nameof(OpenTerms), lockTime: 0.3f);
    private void OpenPrivacy() => PrivacyLinks.OpenPrivacyPolicy(true);
    private void OpenTerms() => PrivacyLinks.OpenTermsOfService(true);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("GDPRPopup", new Vector2(580, 720), "txtGDPRTitle", out var content);
        // Added before the buttons, since their handlers are bound to this instance.
        var c = root.AddComponent<GDPRPopup>();
        ConsentScreens.Body(content, "txtGDPRDesc", 130, 300);
        ConsentScreens.LinkRow(content, 470, c.OnPrivacyPolicyButtonPressed, c.OnTermsOfServicesButtonPressed);
        content.Children.Add(UIFactory.Button("btnTerms", "txtTermsAndPolicy", c.OnTermsAndPolicy, Palette.Track, new Vector2(420, 70), 28, Palette.Primary).At(0, 550, 420, 70));
        content.Children.Add(UIFactory.Button("btnAccept", "txtAccept", c.OnAcceptButtonPressed, Palette.Positive, new Vector2(420, 96), 38).At(0, 645, 420, 96));
        return root;
    }
}
