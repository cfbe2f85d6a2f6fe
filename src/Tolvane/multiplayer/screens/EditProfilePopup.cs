/*
 * Shows the player's match totals and win rate whenever it is enabled, and edits the nickname.
 * Typing only switches the save button; ending the edit puts the trimmed text in nickName, and
 * saving hands nickName to the profile and goes back one screen. Build makes the object tree and
 * wires its parts into the component's fields, which the handlers check for null. The picture is
 * drawn on enable and again on each avatar event of the shop popup, so what OnEnable subscribes
 * OnDisable gives back.
 */
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>The player's multiplayer statistics, and the nickname and avatar editor.</summary>
public sealed class EditProfilePopup : MonoBehaviour
{
    public InputField? inputField;
    public GameObject? saveButton;
    /// <summary>
    /// The name that saving writes: the trimmed text of the last edit that was not blank. It is
    /// empty until such an edit and again after the clear button.
    /// </summary>
    public string nickName = "";
    public Image? avatar;
    public Text? totalMultiplayerGame, totalMultiplayerWon, totalMultiplayertied, winLossRatio;

    protected override void OnEnable()
    {
        // The event belongs to the shop popup's type and outlives this screen, so without the
        // removal in OnDisable a closed popup would still be called and each enable would add
        // another call.
        Shop.CustomizeShopPopup.OnAvatarChanged += ShowPicture;
        ShowPicture();
        var d = UserProfile.Instance.Data;
        int won = d._TotalMultiplayerWon, lost = d._TotalMultiplayerLost, tied = d._TotalMultiplayerTied;
        // The number of games is summed here, not stored. With 5 won, 3 lost and 2 tied it shows
        // 10, while the win rate leaves the ties out: 5 * 100 / 8 is 62 in whole numbers, shown as
        // "62%".
        Set(totalMultiplayerGame, won + lost + tied);
        Set(totalMultiplayerWon, won);
        // the third figure counts the matches lost
        Set(totalMultiplayertied, lost);
        if (winLossRatio != null) winLossRatio.text = WinRate(won, lost);
        SetSave(false);
        if (inputField != null)
        {
            // The nickname comes first, then the user name, then an empty field. Filling without
            // notifying keeps OnValueChanged from switching on the save button just set to off.
            inputField.SetTextWithoutNotify(IsName(d._UserNickName) ? d._UserNickName : IsName(d._UserName) ? d._UserName : "");
            inputField.onEndEdit.AddListener(OnEndEdit);
            inputField.onValueChanged.AddListener(OnValueChanged);
        }
    }

    protected override void OnDisable()
    {
        Shop.CustomizeShopPopup.OnAvatarChanged -= ShowPicture;
        // Every listener goes, not just this component's two, so a listener added to the field
        // from elsewhere is lost when the popup is disabled.
        inputField?.onEndEdit.RemoveAllListeners();
        inputField?.onValueChanged.RemoveAllListeners();
    }

    /// <summary>
    /// "NA" counts as no name, the same as null or empty text; OpponentProfile.Read ignores that
    /// nickname too.
    /// </summary>
    private static bool IsName(string? s) => !string.IsNullOrEmpty(s) && s != "NA";
    private static void Set(Text? t, int v) { if (t != null) t.text = v.ToString(CultureInfo.InvariantCulture); }

    /// <summary>Won times 100 over won plus lost, whole, with "%"; ties do not count.</summary>
    public static string WinRate(int won, int lost) => won + lost == 0 ? "0%" : (won * 100 / (won + lost)).ToString(CultureInfo.InvariantCulture) + "%";

    private void ShowPicture()
    {
        if (avatar == null) return;
        var picture = UserProfile.Instance.GetProfilePicture();
        avatar.sprite = picture;
        // With no picture the image is drawn in the accent colour, so the circle from Build still
        // shows as a placeholder.
        avatar.color = picture != null ? Color.white : Palette.Accent;
    }

    /// <summary>
    /// Switches the button and fades its image and label together. Each part is looked up on its
    /// own, so a missing one is passed over and the others still change.
    /// </summary>
    private void SetSave(bool on)
    {
        if (saveButton == null) return;
        if (saveButton.GetComponent<Button>() is { } b) b.interactable = on;
        if (saveButton.GetComponent<Image>() is { } img) img.alpha = on ? 1f : 0.2f;
        if (saveButton.Find("txt-send")?.GetComponent<Text>() is { } t) t.alpha = on ? 1f : 0.2f;
    }

    /// <summary>
    /// Judges the trimmed text, so "  " keeps the button off. nickName is left alone until the edit
    /// ends.
    /// </summary>
    public void OnValueChanged(string text) => SetSave(text.Trim().Length > 0);

    /// <summary>A name of spaces only is no name: it would show blank on every card.</summary>
    public void OnEndEdit(string text)
    {
        var trimmed = text.Trim();
        // A blank entry stops here with nickName as it was; only the save button changes.
        if (trimmed.Length == 0) { SetSave(false); return; }
        nickName = trimmed;
        SetSave(true);
    }

    public void OnSaveButtonPressed() => ButtonGuard.Press(this, nameof(OnSaveButton), 1f);

    public void OnSaveButton()
    {
        // Covers a save with no finished edit, such as keeping the prefilled name: the field's
        // text is then taken through the same trimming as a normal end of edit.
        if (inputField != null && nickName.Length == 0) OnEndEdit(inputField.text);
        UserProfile.Instance.Data.setUserNickName(nickName);
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnChangeAvatarButtonPressed() => ButtonGuard.Press(this, nameof(OnChangeAvatarButton), 1f);

    /// <summary>
    /// The call chain stops quietly when no screen is spawned or the screen has no
    /// ICustomizeShopTab, so the tab is set only on a popup that offers it.
    /// </summary>
    public void OnChangeAvatarButton() =>
        StackManager.Instance.SpawnUIScreen("CustomizeShopPopup", false, 0, true, false)?.GetComponent<Screens.ICustomizeShopTab>()?.setTab(7);

    public void OnClearButtonPressed() => ButtonGuard.Press(this, nameof(OnClearButton), 1f, closeSound: true);

    public void OnClearButton()
    {
        // The field is emptied without notifying, so OnValueChanged does not run and the save
        // button has to be switched off by hand.
        inputField?.SetTextWithoutNotify("");
        nickName = "";
        SetSave(false);
    }

    public void OnCloseButtonPressed() => ButtonGuard.Close(this, 1f);

    /// <summary>
    /// Returns the box and hands its value text out separately, so Build can both place the box and
    /// keep the text for OnEnable to fill. Boxes are 120 wide and Build sets them 130 apart, which
    /// leaves a gap of 10.
    /// </summary>
    private static GameObject Stat(string name, string labelId, float x, out Text value)
    {
        var box = UIFactory.Panel(name, Palette.Background, 22);
        var v = UIFactory.Label("txtValue", null, 40, Palette.Primary, bold: true, literal: "0");
        box.Children.Add(v.At(0, 45, 110, 56));
        box.Children.Add(UIFactory.Label("txtLabel", labelId, 22, Palette.Muted).At(0, 100, 116, 36));
        value = v.GetComponent<Text>()!;
        return box.At(x, 470, 120, 130);
    }

    public static GameObject Build()
    {
        // The close action is empty because the component that handles it does not exist yet; the
        // real handler is set two steps below.
        var root = UIFactory.Popup("EditProfilePopup", new Vector2(580, 860), "txtEditProfile", out var content, withClose: true, onClose: () => { });
        var c = root.AddComponent<EditProfilePopup>();
        if (content.Find("btnClose")?.GetComponent<Button>() is { } close) close.Pressed = c.OnCloseButtonPressed;
        var avatar = new GameObject("avatar") { Components = { new Image(Palette.Accent) { shape = ShapeKind.Circle, preserveAspect = true } } };
        content.Children.Add(avatar.At(0, 220, 170, 170));
        c.avatar = avatar.GetComponent<Image>();
        content.Children.Add(UIFactory.Button("btnChangeAvatar", "txtChangeAvatar", c.OnChangeAvatarButtonPressed, Palette.Track, new Vector2(260, 60), 26, Palette.Primary).At(0, 340, 260, 60));
        content.Children.Add(Stat("Games", "txtGamesPlayed", -195, out var games));
        content.Children.Add(Stat("Won", "txtGamesWon", -65, out var wonText));
        content.Children.Add(Stat("Lost", "txtGamesLost", 65, out var lostText));
        content.Children.Add(Stat("WinRate", "txtWinRate", 195, out var rate));
        c.totalMultiplayerGame = games; c.totalMultiplayerWon = wonText; c.totalMultiplayertied = lostText; c.winLossRatio = rate;

        content.Children.Add(UIFactory.Label("txtNicknameLabel", "txtNickname", 26, Palette.Muted, align: TextAnchor.MiddleLeft).At(-120, 580, 260, 40));
        var field = UIFactory.Panel("inputField", Palette.Background, 20);
        var fieldText = UIFactory.Label("Text", null, 32, Palette.Text, align: TextAnchor.MiddleLeft);
        field.Children.Add(fieldText);
        fieldText.transform.Stretch(20, 0, 20, 0);
        var input = field.AddComponent<InputField>();
        input.textComponent = fieldText.GetComponent<Text>();
        // The same limit to which OpponentProfile cuts names, so a name typed here is not
        // shortened when it is read as an opponent's.
        input.characterLimit = MatchCore.MatchLimits.NameChars;
        content.Children.Add(field.At(-50, 640, 380, 76));
        c.inputField = input;
        content.Children.Add(UIFactory.Button("btnClear", "txtClear", c.OnClearButtonPressed, Palette.Track, new Vector2(120, 76), 26, Palette.Primary).At(205, 640, 120, 76));
        var save = UIFactory.Button("saveButton", "txtSave", c.OnSaveButtonPressed, Palette.Positive, new Vector2(260, 90));
        // SetSave finds the label by this new name; without the renaming the button would fade but
        // its text would not.
        save.Find("Label")!.name = "txt-send";
        content.Children.Add(save.At(0, 770, 260, 90));
        c.saveButton = save;
        return root;
    }
}
