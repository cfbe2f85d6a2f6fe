/*
 * Lets a player who has personalised ads off turn them on from the settings. Unlike turning them
 * off, this needs no confirmation: PersonalizeOn saves the choice, passes the record to the cloud
 * hook, closes the screen and tells the ad wrapper. The link buttons open the policy and terms
 * pages and leave the choice alone.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

/// <summary>Settings screen shown while personalised ads are off: offers to switch them on.</summary>
public sealed class PersonalizeOfferOn : MonoBehaviour
{
    public void OnPersonalizeOn() => ButtonGuard.Press(this, nameof(PersonalizeOn), lockTime: 0.5f, delay: 0.3f);

    public void PersonalizeOn()
    {
        ConsentScreens.SetAdsChoice(true);
        // Follows SetAdsChoice so that the record handed over is the one after the change; an
        // unwired hook is skipped.
        PrivacyHooks.UpdatePersonalizeData?.Invoke(GDPRController.UserGDPR_Data);
        ConsentScreens.Stack.OnBackButtonPressed(true);
        ConsentScreens.TellAdWrapper();
    }

    /// <summary>
    /// "CloseOn" is not a method of this class, so the action to run is passed along as a lambda.
    /// </summary>
    public void OnCloseButonClick() => ButtonGuard.Press(this, "CloseOn", () => ConsentScreens.Stack.OnBackButtonPressed(true), 0.5f, true, 0.3f);
    public void OnPrivacy() => ButtonGuard.Press(this, nameof(OpenPrivacy), lockTime: 0.3f, delay: 0.3f);
    public void OnTerms() => ButtonGuard.Press(this, nameof(OpenTerms), lockTime: 0.3f, delay: 0.3f);
    private void OpenPrivacy() => PrivacyLinks.OpenPrivacyPolicy(false);
    private void OpenTerms() => PrivacyLinks.OpenTermsOfService(false);

    public static GameObject Build()
    {
        PersonalizeOfferOn? c = null;
        // The lambda reads c when the button is pressed, not here, so c may still be null while
        // the popup is being built.
        var root = UIFactory.Popup("PersonalizeOfferOn", new Vector2(560, 600), "txtPersonalizeTitle", out var content, true, () => c!.OnCloseButonClick());
        c = root.AddComponent<PersonalizeOfferOn>();
        ConsentScreens.Body(content, "txtPersonalizeOnDesc", 130, 220);
        ConsentScreens.LinkRow(content, 400, c.OnPrivacy, c.OnTerms);
        content.Children.Add(UIFactory.Button("btnOn", "txtTurnOn", c.OnPersonalizeOn, Palette.Positive, new Vector2(360, 90), 34).At(0, 510, 360, 90));
        return root;
    }
}
