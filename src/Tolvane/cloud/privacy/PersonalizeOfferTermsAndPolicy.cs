/*
 * Offers personalised and non-personalised ads as two toggles in one group. OnEnable sets them
 * from the consent record without raising events, and the handlers ignore changes until BtnClick
 * is armed shortly afterwards. Turning ads on is saved at once and closes the screen. Turning them
 * off goes through TermsAndPolicyConfirmation, which either closes this screen as well or has the
 * toggles put back.
 */
using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

/// <summary>The ads choice reached from the consent popup: two toggles, personalised on or off.</summary>
public sealed class PersonalizeOfferTermsAndPolicy : MonoBehaviour
{
    public Toggle? PersonalizeOn;
    public Toggle? Personalizeoff;
    /// <summary>
    /// Gate for both toggle handlers: false from OnEnable until ArmToggles has waited 0.2 seconds,
    /// so changes made while the screen opens are not taken as an answer.
    /// </summary>
    public bool BtnClick;

    protected override void OnEnable()
    {
        BtnClick = false;
        // The toggles are set as a pair from one value, so exactly one shows as on; they are still
        // null if the screen is enabled before Build assigns them.
        bool on = GDPRController.UserGDPR_Data.ads_personalized_status;
        PersonalizeOn?.SetIsOnWithoutNotify(on);
        Personalizeoff?.SetIsOnWithoutNotify(!on);
        StartCoroutine(ArmToggles());
    }

    private IEnumerator ArmToggles()
    {
        yield return new WaitForSeconds(0.2f);
        BtnClick = true;
    }

    public void OnPersonalizeAccept(bool _)
    {
        // The argument is ignored and the toggle itself is read, because the event also fires when
        // this toggle goes off as the other is chosen.
        if (PersonalizeOn is not { isOn: true } || !BtnClick) return;
        Log.Info("Personalize on....");
        // Choosing what is already stored changes nothing, so the screen stays open without a save
        // or a sound.
        if (GDPRController.UserGDPR_Data.ads_personalized_status) return;
        ButtonGuard.CloseSound?.Invoke();
        ConsentScreens.SetAdsChoice(true);
        ConsentScreens.Stack.OnBackButtonPressed(true);
        ConsentScreens.TellAdWrapper();
    }

    public void OnDeniedPersonalize(bool _)
    {
        // The confirmation opens only on a real change from on to off; with ads already off in the
        // record, the tap does nothing.
        if (Personalizeoff is not { isOn: true } || !BtnClick || !GDPRController.UserGDPR_Data.ads_personalized_status) return;
        var confirm = ConsentScreens.Stack.SpawnUIScreen("PersonalizeOfferTemsPolicyConfirmation", false, true);
        var c = confirm?.GetComponent<TermsAndPolicyConfirmation>();
        // This link lets the confirmation reset the toggles here when it closes without agreement.
        if (c != null) c.TermsAndPolicyObj = this;
        ButtonGuard.CloseSound?.Invoke();
    }

    public void OnBackFromConfirmation()
    {
        // Plain true and false are right here because the confirmation opens only while the record
        // says on, and backing out saves nothing. Setting them without notification keeps the
        // handlers from running again.
        PersonalizeOn?.SetIsOnWithoutNotify(true);
        Personalizeoff?.SetIsOnWithoutNotify(false);
    }

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, "CloseTerms", () => ConsentScreens.Stack.OnBackButtonPressed(true), 0.5f, true, 0.3f);
    public void OnPrivacy() => ButtonGuard.Press(this, nameof(OpenPrivacy), lockTime: 0.3f, delay: 0.3f);
    public void OnTerms() => ButtonGuard.Press(this, nameof(OpenTerms), lockTime: 0.3f, delay: 0.3f);
    private void OpenPrivacy() => PrivacyLinks.OpenPrivacyPolicy(false);
    private void OpenTerms() => PrivacyLinks.OpenTermsOfService(false);

    private static GameObject ToggleRow(string name, string textId, float y, ToggleGroup group, out Toggle toggle)
    {
        var check = new GameObject("Checkmark") { Components = { new Image(Palette.Positive) { shape = ShapeKind.Circle, raycastTarget = false } } };
        var box = new GameObject("Box") { Components = { new Image(Palette.Track) { shape = ShapeKind.Circle } }, Children = { check } };
        check.transform.Stretch(10, 10, 10, 10);
        box.transform.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(10, 0), new Vector2(0, 0.5f));
        var label = UIFactory.Label("Label", textId, 30, Palette.Text, align: TextAnchor.MiddleLeft);
        label.transform.Stretch(80, 0, 0, 0);
        // The check mark is the toggle's graphic, so it shows and hides with the toggle's state.
        toggle = new Toggle { graphic = check };
        group.Register(toggle);
        // The toggle sits on the row and not on the box, so the whole 480 by 70 row belongs to it.
        var row = new GameObject(name) { Components = { new Image(Palette.Panel), toggle }, Children = { box, label } };
        return row.At(0, y, 480, 70);
    }

    public static GameObject Build()
    {
        PersonalizeOfferTermsAndPolicy? c = null;
        var root = UIFactory.Popup("PersonalizeOfferTermsAndPolicy", new Vector2(580, 640), "txtTermsAndPolicy", out var content, true, () => c!.OnCloseButtonPressed());
        c = root.AddComponent<PersonalizeOfferTermsAndPolicy>();
        var group = root.AddComponent<ToggleGroup>();
        ConsentScreens.Body(content, "txtPersonalizeChoice", 120, 180);
        content.Children.Add(ToggleRow("tglOn", "txtPersonalizedAds", 360, group, out var on));
        content.Children.Add(ToggleRow("tglOff", "txtNonPersonalizedAds", 450, group, out var off));
        c.PersonalizeOn = on;
        c.Personalizeoff = off;
        // Listeners are added after both fields are set, because the handlers read the toggles
        // through those fields.
        on.onValueChanged.AddListener(c.OnPersonalizeAccept);
        off.onValueChanged.AddListener(c.OnDeniedPersonalize);
        ConsentScreens.LinkRow(content, 560, c.OnPrivacy, c.OnTerms);
        return root;
    }
}
