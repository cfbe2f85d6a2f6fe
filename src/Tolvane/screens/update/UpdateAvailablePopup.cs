/*
 * Builds and runs a card that tells the player a newer version is out. Build lays out two versions
 * of the text and the button on top of each other, hides one pair and hands all four objects to
 * the component, whose OnEnable switches the other pair on. The update and close buttons both go
 * through ButtonGuard to a private method that presses back on the StackManager, so they end the
 * same way.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>"UpdateAvailablePopup": a newer version is published; both buttons only close the popup.</summary>
public sealed class UpdateAvailablePopup : MonoBehaviour
{
    public GameObject withRewardButtonObj = null!, withoutRewardButtonObj = null!, withRewardTextObj = null!, withoutRewardTextObj = null!;

    protected override void OnEnable()
    {
        withRewardButtonObj.SetActive(true);
        withRewardTextObj.SetActive(true);
    }

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);
    public void OnUpdateButtonPressed() => ButtonGuard.Press(this, nameof(OnUpdateButton));
    private void OnUpdateButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var (root, main) = RatingLayout.Card("UpdateAvailablePopup", "txt_update_title", 480);
        // The component has to exist before the buttons are made, because they take its methods as
        // press handlers.
        var p = root.AddComponent<UpdateAvailablePopup>();
        var with = Label("withRewardTextObj", "txt_update_desc", "", 28, Ink, anchor: RatingLayout.Centre, box: new Vector2(480, 120), position: new Vector2(0, 20));
        var without = Label("withoutRewardTextObj", "txt_update_desc", "", 28, Ink, anchor: RatingLayout.Centre, box: new Vector2(480, 120), position: new Vector2(0, 20));
        // Both labels share one box and position, so one must stay hidden or the same text is
        // drawn twice.
        without.SetActive(false);
        var button = Button("withRewardButtonObj", "txt_update_now", "", Teal, new Vector2(0.5f, 0), new Vector2(300, 80), p.OnUpdateButtonPressed, new Vector2(0, 50), 32);
        var plain = Button("withoutRewardButtonObj", "txt_update_now", "", Teal, new Vector2(0.5f, 0), new Vector2(300, 80), p.OnUpdateButtonPressed, new Vector2(0, 50), 32);
        plain.SetActive(false);
        foreach (var go in new[] { with, without, button, plain }) main.Children.Add(go);
        main.Children.Add(RoundButton("btn-close", "close", Coral, new Vector2(1, 1), 64, p.OnCloseButtonPressed, new Vector2(-10, -10)));
        // OnEnable uses the with-reward fields without a null test, so they must be set before the
        // popup is enabled.
        p.withRewardButtonObj = button;
        p.withoutRewardButtonObj = plain;
        p.withRewardTextObj = with;
        p.withoutRewardTextObj = without;
        return root;
    }
}
