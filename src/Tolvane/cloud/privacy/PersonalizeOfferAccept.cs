/*
 * Asks the player to allow personalised ads and passes the answer on. Both buttons go through
 * ButtonGuard, which is given the name of the method to run. Accepting stores the answer and
 * closes the screen, while declining opens a confirmation screen on top and leaves the storing to
 * that screen. When this screen is disabled, OnDisable calls the start hooks, whatever caused it.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

/// <summary>The personalised-ads offer; when it closes (by an answer or the back key) the services start if the choice is settled.</summary>
public sealed class PersonalizeOfferAccept : MonoBehaviour
{
    public Text? Description;
    public bool IfUserInput;

    protected override void OnEnable()
    {
        // Build assigns Description after adding the component, so an enable that comes earlier
        // finds it null and skips the text.
        if (Description != null)
            Description.text = string.Join("\n", new[] { "txtRewardsAdsDesc_1", "txtRewardsAdsDesc_2", "txtRewardsAdsDesc_3", "txtRewardsAdsDesc_4" }
                .Select(LocalizationExtention.GetTextFromID));
    }

    protected override void OnDisable()
    {
        // The hooks are called in a fixed order, SDK start first and gameplay loading last; one
        // that is not wired yet is null and is skipped.
        PrivacyHooks.InitializeSDKs?.Invoke();
        PrivacyHooks.StartFirstSession?.Invoke();
        PrivacyHooks.ShowNumberOfLevels?.Invoke();
        PrivacyHooks.LoadSpotAd?.Invoke();
        PrivacyHooks.LoadGameplay?.Invoke();
        if (InputController.HasInstance) InputController.Instance.DisableInputForDelay(0.5f);
    }

    public void OnAccept() => ButtonGuard.Press(this, nameof(Accept), lockTime: 0.5f, delay: 0.3f);

    public void Accept()
    {
        // The flag and the choice are stored before the back call, because closing disables this
        // screen and runs the start hooks, which then find the answer in place.
        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        IfUserInput = true;
        ConsentScreens.SetAdsChoice(true);
        ConsentScreens.Stack.OnBackButtonPressed(true);
    }

    public void OnThanks() => ButtonGuard.Press(this, nameof(Thanks), lockTime: 0.5f, delay: 0.3f);

    public void Thanks()
    {
        // Nothing is saved here, so going back from the confirmation leaves the earlier choice as
        // it was.
        IfUserInput = true;
        ConsentScreens.Stack.SpawnUIScreen("PersonalizeOfferOffConfiration", false, true);
    }

    public static GameObject Build()
    {
        var root = UIFactory.Popup("PersonalizeOfferAccept", new Vector2(580, 700), "txtPersonalizeTitle", out var content);
        var c = root.AddComponent<PersonalizeOfferAccept>();
        // The text id is null because OnEnable fills this body from four localised lines.
        c.Description = ConsentScreens.Body(content, null, 130, 360).GetComponent<Text>();
        content.Children.Add(UIFactory.Button("btnThanks", "txtNoThanks", c.OnThanks, Palette.Track, new Vector2(240, 90), 30, Palette.Primary).At(-135, 610, 240, 90));
        content.Children.Add(UIFactory.Button("btnAccept", "txtAccept", c.OnAccept, Palette.Positive, new Vector2(240, 90), 34).At(135, 610, 240, 90));
        return root;
    }
}
