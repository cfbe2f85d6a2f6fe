/*
 * Asks for confirmation when the player picks non-personalised ads on the terms screen. Agree
 * saves the choice, sets OnAgreeClick, closes the screen and tells the ad wrapper. OnDisable then
 * either closes the terms screen below or, without agreement, has it switch its toggles back to
 * on.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

/// <summary>Confirms switching personalised ads off from the terms screen.</summary>
public sealed class TermsAndPolicyConfirmation : MonoBehaviour
{
    /// <summary>
    /// Set by the terms screen right after it spawns this one; it stays null if the screen is
    /// opened another way.
    /// </summary>
    public PersonalizeOfferTermsAndPolicy? TermsAndPolicyObj;
    public bool OnAgreeClick;

    public void OnAgree() => ButtonGuard.Press(this, nameof(Agree), lockTime: 0.5f, delay: 0.3f);

    public void Agree()
    {
        ConsentScreens.SetAdsChoice(false);
        // Has to be true before the back call, because OnDisable reads it as this screen closes.
        OnAgreeClick = true;
        ConsentScreens.Stack.OnBackButtonPressed(true);
        ConsentScreens.TellAdWrapper();
    }

    public void OnGoBack() => ButtonGuard.Press(this, nameof(GoBack), lockTime: 0.5f, delay: 0.3f);
    public void GoBack() => ConsentScreens.Stack.OnBackButtonPressed(true);

    protected override void OnDisable()
    {
        // After Agree this second back call closes the terms screen. Otherwise the toggles are
        // reset, provided the terms screen was linked and has not been destroyed.
        if (OnAgreeClick) ConsentScreens.Stack.OnBackButtonPressed(true);
        else if (EngineObject.IsAlive(TermsAndPolicyObj)) TermsAndPolicyObj!.OnBackFromConfirmation();
    }

    public static GameObject Build()
    {
        var root = UIFactory.Popup("PersonalizeOfferTemsPolicyConfirmation", new Vector2(560, 560), "txtPersonalizeTitle", out var content);
        var c = root.AddComponent<TermsAndPolicyConfirmation>();
        ConsentScreens.Body(content, "txtPersonalizeOffDesc", 130, 260);
        content.Children.Add(UIFactory.Button("btnGoBack", "txtGoBack", c.OnGoBack, Palette.Track, new Vector2(230, 90), 30, Palette.Primary).At(-130, 470, 230, 90));
        content.Children.Add(UIFactory.Button("btnAgree", "txtAgree", c.OnAgree, Palette.Negative, new Vector2(230, 90), 34).At(130, 470, 230, 90));
        return root;
    }
}
