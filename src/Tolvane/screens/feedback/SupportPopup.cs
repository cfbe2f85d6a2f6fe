/*
 * Collects an e-mail, a topic and a message and hands them to FormOutbox. Build creates the
 * controls; OnEnable loads the topic texts and attaches the listeners, and the coroutine started
 * in Awake passes those texts to the dropdown a frame later. The chosen position is held in
 * dropdownIndex, where 0 counts as no choice. OnSendButton checks all three inputs, shows a mark
 * for each that fails, and keeps the row and closes the popup only when none does.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>
/// The support form ("SupportPopup"): an e-mail, a topic and a message. A sent row is kept in the outbox until
/// the cloud stores it; the form closes at once.
/// </summary>
public sealed class SupportPopup : MonoBehaviour
{
    /// <summary>
    /// Text ids, looked up on each enabling. Their order sets the dropdown positions, and the one
    /// at position 0 cannot be sent.
    /// </summary>
    public static readonly string[] TopicIds = { "txt_support_type1", "txt_support_type2", "txt_support_type3", "txt_support_type4" };
    public InputField EmailText = null!, MessageText = null!;
    public Text txtDropdownPlaceholder = null!;
    public Dropdown dropdown = null!;
    public GameObject EmailFailed = null!, DropDownFailed = null!, ContentFailed = null!;
    public List<string> dropdownOptions = new();
    public int dropdownIndex;
    public string MatchEmailPattern = EmailCheck.MatchEmailPattern;

    protected override void Awake() => StartCoroutine(SetDropdown(), "SetDropdown");

    private IEnumerator SetDropdown()
    {
        // Awake runs before OnEnable, so the list of options is still empty here; waiting one
        // frame lets OnEnable fill it.
        yield return null;
        dropdown.ClearOptions();
        dropdown.AddOptions(dropdownOptions);
        dropdown.SetValueWithoutNotify(0);
        // Setting the value without notice skips the listener, so the index and the caption colour
        // are set by this direct call.
        Dropdown_ChangedIndex(0);
        yield return new WaitForSeconds(0.5f);
    }

    protected override void OnEnable()
    {
        EmailText.ActivateInputField();
        // Emptied first, or each reopening would add the topics again.
        dropdownOptions.Clear();
        foreach (var id in TopicIds) dropdownOptions.Add(ScreenServices.Hooks.Text(id));
        // Filters the message as it is typed: the validator returns '\0' for refused characters
        // such as emoji.
        MessageText.onValidateInput = EmailCheck.OnValidateInput;
        EmailText.onValueChanged.AddListener(OnValueChange);
        MessageText.onValueChanged.AddListener(OnValueChange);
        dropdown.onValueChanged.AddListener(Dropdown_ChangedIndex);
    }

    protected override void OnDisable()
    {
        MessageText.onValidateInput = null;
        EmailText.onValueChanged.RemoveListener(OnValueChange);
        MessageText.onValueChanged.RemoveListener(OnValueChange);
        dropdown.onValueChanged.RemoveListener(Dropdown_ChangedIndex);
    }

    /// <summary>
    /// Only hides marks; showing them is left to OnSendButton. The topic test repeats the one in
    /// Dropdown_ChangedIndex, which already hides that mark when a topic is chosen.
    /// </summary>
    public void OnValueChange(string _)
    {
        if (EmailText.text.Trim().Length > 1) EmailFailed.SetActive(false);
        if (MessageText.text.Length > 0) ContentFailed.SetActive(false);
        if (dropdownIndex != 0) DropDownFailed.SetActive(false);
    }

    public void Dropdown_ChangedIndex(int index)
    {
        dropdownIndex = index;
        // Light grey makes the entry at 0 look like a placeholder, dark grey like a real choice.
        txtDropdownPlaceholder.color = index == 0 ? new Color(0.76f, 0.76f, 0.76f, 1) : new Color(0.11f, 0.11f, 0.11f, 1);
        if (index != 0) DropDownFailed.SetActive(false);
    }

    public void OnSendButtonPressed() => ButtonGuard.Press(this, nameof(OnSendButton));

    private void OnSendButton()
    {
        if (!ScreenServices.Profile.isInternetAvailable())
        {
            StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
            return;
        }
        var email = EmailText.text.Trim();
        bool valid = email.Length > 1 && EmailCheck.IsEmail(email);
        // The e-mail and message marks are set before the topic check returns, so a press on an
        // untouched form shows all three at once. Unlike the feedback form, this one requires a
        // valid e-mail.
        EmailFailed.SetActive(!valid);
        var message = MessageText.text;
        ContentFailed.SetActive(message.Length == 0);
        if (dropdownIndex == 0)
        {
            DropDownFailed.SetActive(true);
            return;
        }
        DropDownFailed.SetActive(false);
        if (!valid || message.Length == 0) return;
        // The row stores the topic's displayed text, not its id or position. The index is capped
        // to the last option: with four options, 3 stays 3 and 5 would become 3.
        FormOutbox.Keep(FormOutbox.Support, email, message, dropdownOptions[Math.Min(dropdownIndex, dropdownOptions.Count - 1)]);
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = FormLayout.Card("SupportPopup", "txtSupport", 720, out var main);
        var p = root.AddComponent<SupportPopup>();
        var (email, emailField) = FormLayout.Field("EmailText", "txt_form_email", new Vector2(500, 72), new Vector2(0, -120), limit: 120);
        // The dropdown created next fits between the two fields with gaps of 18: 120 + 72 + 18 =
        // 210 and 210 + 72 + 18 = 300.
        var (message, messageField) = FormLayout.Field("MessageText", "txt_support_message", new Vector2(500, 240), new Vector2(0, -300), multiline: true, limit: 1000);
        var drop = Panel("dropdown", Paper, FormLayout.Top, new Vector2(500, 72), new Vector2(0, -210), 18);
        var dd = new Dropdown { listColor = ScreenStyle.Card, rowHeight = 60 };
        drop.AddComponent(dd);
        var caption = new GameObject("Label") { Components = { new Text("", 24) { color = Ink, alignment = TextAnchor.MiddleLeft } } };
        // The right inset of 50 leaves room for the arrow, which takes 32 plus a margin of 12.
        caption.transform.Stretch(18, 0, 50, 0);
        drop.Children.Add(caption);
        drop.Children.Add(Icon("Arrow", "more", new Vector2(1, 0.5f), 32, new Vector2(-12, 0), Sage));
        dd.captionText = caption.GetComponent<Text>();
        main.Children.Add(email);
        main.Children.Add(message);
        main.Children.Add(Button("btn-send", "txt_form_send", "", Teal, new Vector2(0.5f, 0), new Vector2(280, 80), p.OnSendButtonPressed, new Vector2(0, 40), 32));
        main.Children.Add(RoundButton("btn-close", "close", Coral, new Vector2(1, 1), 64, p.OnCloseButtonPressed, new Vector2(-10, -10)));
        main.Children.Add(drop);   // last: its open list draws over the message
        p.EmailText = emailField;
        p.MessageText = messageField;
        p.dropdown = dd;
        // This is the dropdown's own caption, so the colour set in Dropdown_ChangedIndex applies
        // to the selected topic's text.
        p.txtDropdownPlaceholder = dd.captionText!;
        p.EmailFailed = FormLayout.Mark("EmailFailed", email);
        p.ContentFailed = FormLayout.Mark("ContentFailed", message);
        p.DropDownFailed = FormLayout.Mark("DropDownFailed", drop);
        return root;
    }
}
