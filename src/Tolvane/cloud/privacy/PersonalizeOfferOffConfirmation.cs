/*
 * Asks the player to confirm turning personalised ads off. Agree saves the choice, hands the
 * consent record to the cloud hook, closes the screen and then tells the ad wrapper. IsGoback
 * carries the outcome to OnDisable, which decides whether one screen closes or two.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

/// <summary>Confirms switching personalised ads off; agreeing also closes the window below it.</summary>
public sealed class PersonalizeOfferOffConfirmation : MonoBehaviour
{
    /// <summary>
    /// Stays true for the go-back button and for a close by other means, so the screen below stays
    /// open unless Agree has run.
    /// </summary>
    public bool IsGoback = true;

    public void OnAgree() => ButtonGuard.Press(this, nameof(Agree), lockTime: 0.5f, delay: 0.3f);

    public void Agree()
    {
        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        // Must be cleared before the back call, since OnDisable reads it when this screen closes;
        // set later, the screen below could stay open.
        IsGoback = false;
        ConsentScreens.SetAdsChoice(false);
        // Comes after SetAdsChoice so that the hook gets the record as it stands once the choice
        // is made.
        PrivacyHooks.UpdatePersonalizeData?.Invoke(GDPRController.UserGDPR_Data);
        ConsentScreens.Stack.OnBackButtonPressed(true);
        ConsentScreens.TellAdWrapper();
    }

    public void OnGoBack() => ButtonGuard.Press(this, nameof(GoBack), lockTime: 0.5f, delay: 0.3f);
    public void GoBack() => ConsentScreens.Stack.OnBackButtonPressed(true);

    protected override void OnDisable()
    {
        // an agreed decline closes the offer (or the settings' off screen) below as well
        if (!IsGoback) ConsentScreens.Stack.OnBackButtonPressed(true);
    }

    public static GameObject Build()
    {
        var root = UIFactory.Popup("PersonalizeOfferOffConfiration", new Vector2(560, 560), "txtPersonalizeTitle", out var content);
        var c = root.AddComponent<PersonalizeOfferOffConfirmation>();
        ConsentScreens.Body(content, "txtPersonalizeOffDesc", 130, 260);
        content.Children.Add(UIFactory.Button("btnGoBack", "txtGoBack", c.OnGoBack, Palette.Track, new Vector2(230, 90), 30, Palette.Primary).At(-130, 470, 230, 90));
        content.Children.Add(UIFactory.Button("btnAgree", "txtAgree", c.OnAgree, Palette.Negative, new Vector2(230, 90), 34).At(130, 470, 230, 90));
        return root;
    }
}
