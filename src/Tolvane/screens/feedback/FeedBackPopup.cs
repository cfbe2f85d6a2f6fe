/*
 * Collects a message, a name and an e-mail and hands them to FormOutbox, which stores and sends
 * them. Build creates the fields and error marks and sets the references that OnEnable relies on.
 * While the popup is enabled, each edit runs OnValueChangeText, which only hides marks. A press on
 * send goes through ButtonGuard to OnSend, which checks the input and either shows marks or keeps
 * the row and closes the popup.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>
/// The feedback form ("FeedBackPopup"): a message, a name and an optional e-mail. A sent row is kept in the
/// outbox until the cloud stores it; the form closes at once. Sending ends the rating flow.
/// </summary>
public sealed class FeedBackPopup : MonoBehaviour
{
    public InputField SubmissionText = null!, NameText = null!, EmailText = null!;
    public GameObject SubmissionFailed = null!, NameFailed = null!, EmailFailed = null!;
    public string MatchEmailPattern = EmailCheck.MatchEmailPattern;

    protected override void OnEnable()
    {
        SubmissionText.ActivateInputField();
        foreach (var f in new[] { SubmissionText, NameText, EmailText }) f.onValueChanged.AddListener(OnValueChangeText);
    }

    protected override void OnDisable()
    {
        // Removes the same method that OnEnable added, so that reopening the form does not make
        // one edit run it twice.
        foreach (var f in new[] { SubmissionText, NameText, EmailText }) f.onValueChanged.RemoveListener(OnValueChangeText);
    }

    /// <summary>
    /// The new text is ignored because one listener serves all three fields; it reads each field
    /// itself. An e-mail needs two characters after trimming before its mark goes, the others need
    /// one.
    /// </summary>
    public void OnValueChangeText(string _)
    {
        if (EmailText.text.Trim().Length > 1) EmailFailed.SetActive(false);
        if (SubmissionText.text.Length > 0) SubmissionFailed.SetActive(false);
        if (NameText.text.Length > 0) NameFailed.SetActive(false);
    }

    public void OnSendButtonPressed() => ButtonGuard.Press(this, nameof(OnSend), closeSound: true);

    /// <summary>
    /// Only a lost connection, an empty name or an empty message stops the sending. The e-mail is
    /// trimmed and passed on as typed, whether or not it matches the pattern.
    /// </summary>
    private void OnSend()
    {
        if (!ScreenServices.Profile.isInternetAvailable())
        {
            StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
            return;
        }
        InputController.Instance.DisableInputForDelay(1f);
        var email = EmailText.text.Trim();
        var message = SubmissionText.text;
        var name = NameText.text;
        if (email.Length > 1 && EmailCheck.IsEmail(email)) EmailFailed.SetActive(false);
        // The message mark is set before the name check returns, so one press can mark both fields
        // when both are empty.
        SubmissionFailed.SetActive(message.Length == 0);
        if (name.Length == 0)
        {
            NameFailed.SetActive(true);
            return;
        }
        NameFailed.SetActive(false);
        if (message.Length == 0) return;
        PlayerPrefs.SetInt("FeedBackGiven", 1);
        PlayerPrefs.Save();
        // The row is on disk when Keep returns, so closing the popup next does not lose it.
        FormOutbox.Keep(FormOutbox.Feedback, email, message, name);
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = FormLayout.Card("FeedBackPopup", "txt_feedback_title", 720, out var main);
        var p = root.AddComponent<FeedBackPopup>();
        main.Children.Add(Label("txt-desc", "txt_feedback_desc", "", 24, Sage, anchor: FormLayout.Top, box: new Vector2(500, 60), position: new Vector2(0, -100)));
        // Each position follows from the field above plus a gap of 14: 170 + 220 + 14 = 404 and
        // 404 + 72 + 14 = 490. A change to one height means moving the fields below it.
        var (message, messageField) = FormLayout.Field("SubmissionText", "txt_feedback_message", new Vector2(500, 220), new Vector2(0, -170), multiline: true, limit: 1000);
        var (name, nameField) = FormLayout.Field("NameText", "txt_form_name", new Vector2(500, 72), new Vector2(0, -404), limit: 60);
        var (email, emailField) = FormLayout.Field("EmailText", "txt_form_email", new Vector2(500, 72), new Vector2(0, -490), limit: 120);
        main.Children.Add(message);
        main.Children.Add(name);
        main.Children.Add(email);
        main.Children.Add(Button("btn-send", "txt_form_send", "", Teal, new Vector2(0.5f, 0), new Vector2(280, 80), p.OnSendButtonPressed, new Vector2(0, 40), 32));
        main.Children.Add(RoundButton("btn-close", "close", Coral, new Vector2(1, 1), 64, p.OnCloseButtonPressed, new Vector2(-10, -10)));
        // OnEnable uses these fields without a null test, so they have to be set before the popup
        // is enabled.
        p.SubmissionText = messageField;
        p.NameText = nameField;
        p.EmailText = emailField;
        p.SubmissionFailed = FormLayout.Mark("SubmissionFailed", message);
        p.NameFailed = FormLayout.Mark("NameFailed", name);
        p.EmailFailed = FormLayout.Mark("EmailFailed", email);
        return root;
    }
}
