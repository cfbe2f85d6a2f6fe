/*
 * Lets a player who allows personalised ads turn them off from the settings. The off button stores
 * nothing itself: it spawns the confirmation screen, whose Agree saves the choice and then closes
 * this screen too. The close button takes a separate path with its own input check and a delayed
 * Close.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

/// <summary>Settings screen shown while personalised ads are allowed: offers to switch them off.</summary>
public sealed class PersonalizeOfferOff : MonoBehaviour
{
    public void OnOffButtonClick() => ButtonGuard.Press(this, nameof(OnOffClick), lockTime: 0.5f, delay: 0.3f);
    /// <summary>
    /// The id is spelt exactly as the root name in the confirmation's Build; change both together.
    /// </summary>
    public void OnOffClick() => ConsentScreens.Stack.SpawnUIScreen("PersonalizeOfferOffConfiration", false, true);

    /// <summary>The close button does not lock input.</summary>
    public void OnCloseButonClick()
    {
        // Input is tested at the moment of the press; Close then runs 0.3 seconds later by name
        // and does not test it again.
        if (!Brambleworks.Controllers.InputController.canInput) return;
        Invoke(nameof(Close), 0.3f);
    }

    private void Close() => ConsentScreens.Stack.OnBackButtonPressed(true);

    public void OnPrivacy() => ButtonGuard.Press(this, nameof(OpenPrivacy), lockTime: 0.3f, delay: 0.3f);
    public void OnTerms() => ButtonGuard.Press(this, nameof(OpenTerms), lockTime: 0.3f, delay: 0.3f);
    private void OpenPrivacy() => PrivacyLinks.OpenPrivacyPolicy(false);
    private void OpenTerms() => PrivacyLinks.OpenTermsOfService(false);

    public static GameObject Build()
    {
        GameObject content;
        PersonalizeOfferOff? c = null;
        // The popup needs its close action before the component exists, so the lambda captures the
        // variable c and reads it at press time, when the next line has already set it.
        var root = UIFactory.Popup("PersonalizeOfferOff", new Vector2(560, 600), "txtPersonalizeTitle", out content, true, () => c!.OnCloseButonClick());
        c = root.AddComponent<PersonalizeOfferOff>();
        ConsentScreens.Body(content, "txtPersonalizeIsOn", 130, 220);
        ConsentScreens.LinkRow(content, 400, c.OnPrivacy, c.OnTerms);
        content.Children.Add(UIFactory.Button("btnOff", "txtTurnOff", c.OnOffButtonClick, Palette.Negative, new Vector2(360, 90), 34).At(0, 510, 360, 90));
        return root;
    }
}
