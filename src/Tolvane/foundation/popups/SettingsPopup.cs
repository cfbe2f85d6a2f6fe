/*
 * Runs the settings window. Build creates a scrolling column of rows and stores the parts that
 * change in fields; OnEnable adjusts rows and switches to the stored state and subscribes to
 * purchase, language and login events, and Start chooses the Facebook or non-Facebook look.
 * Switches act at once, while other buttons go through ButtonGuard to a handler that opens a
 * window or calls a service. Results of a purchase or login arrive later through the events, which
 * OnDisable unsubscribes.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Platform;
using Tolvane.Profile;

namespace Tolvane.Foundation;

/// <summary>
/// The settings popup: sound, music and emoji switches, language, remove ads, Facebook, personalised ads and legal,
/// rate, share, more games, support, profile, the player's support id with a copy button, and the version.
/// </summary>
public sealed class SettingsPopup : MonoBehaviour
{
    public Text? loginText, txtUID, txtAppVersion;
    public GameObject? facebookCoinIcon, removeAdsContent, scrollContent, settingObj;
    public GameObject? tSound, tMusic, tEmoji;
    public GameObject? versionTextTransform;
    public GameObject? Emoji, Profile;
    public GameObject? AppleSignInContent, OtherPlatefomSignInContent;
    public GameObject? AdsPersonalize, Legal, btn_support;
    public static SettingsPopup? Instance;

    public const string RemoveAdsProduct = OutsideServices.RemoveAdsProduct;

    protected override void Awake()
    {
        // The first living popup keeps the field. IsAlive also lets a new popup take over when the
        // field still refers to a destroyed one.
        if (!EngineObject.IsAlive(Instance)) Instance = this;
    }

    protected override void OnEnable()
    {
        // A missing key counts as enabled; only a stored 0 hides the emoji and profile rows.
        if (PlayerPrefs.GetInt("is_multiplayer_enabled", 1) == 0)
        {
            Emoji?.SetActive(false);
            Profile?.SetActive(false);
        }
        btn_support?.SetActive(OutsideServices.IsTestEnvironment());
        // These three events are static, so each subscription needs its counterpart in OnDisable;
        // otherwise a closed popup would keep reacting and a reopened one could react twice.
        Shop.InAppDataManager.OnPurchaseCompleted += InAppPurchaseStatus;
        LocaleManager.OnLocaleChangedEvent += OnLocalChanged;
        OutsideServices.OnFacebookLoginResponse += FacebookManager_OnLoginResponse;
        // The path depends on the names given in Build: content is the column and column6 the
        // language row. The row is hidden only when a LocaleManager exists and reports no other
        // language; without a manager it stays.
        var languageRow = scrollContent?.Find("content/column6");
        if (languageRow != null && LocaleManager.Instance is { IsOtherLanguageDetected: false }) languageRow.SetActive(false);
        if (tSound != null) UIFactory.ButtonAnim(tSound, AudioManager.SoundStatus, 0);
        if (tMusic != null) UIFactory.ButtonAnim(tMusic, AudioManager.MusicStatus, 0);
        if (tEmoji != null) UIFactory.ButtonAnim(tEmoji, PlayerPrefs.GetInt("isEmojiEnabled", 1) == 1, 0);
        Log.Info("Audio Status===" + (AudioManager.SoundStatus ? "True" : "False"));
        if (Shop.BannerAdListener.IsremoveAdsDone()) removeAdsContent?.SetActive(false);
        // Build creates the list with scrolling off; EnableContainer turns it on after this delay.
        Invoke(nameof(EnableContainer), 0.25f);
        if (AdsPersonalize != null)
        {
            // With personalised ads on, the row moves to the end; with them off, it moves up to
            // index 2, just below sound and music, where it is seen sooner. Legal is moved last
            // afterwards, so it stays at the bottom in both cases.
            if (GDPRController.UserGDPR_Data.ads_personalized_status) AdsPersonalize.SetAsLastSibling();
            else AdsPersonalize.SetSiblingIndex(2);
        }
        Legal?.SetAsLastSibling();
    }

    protected override void Start()
    {
        if (Constants.IsFacebookAvailable)
        {
            OtherPlatefomSignInContent?.SetActive(true);
            AppleSignInContent?.SetActive(false);
            var reward = facebookCoinIcon?.Find("100_text")?.GetComponent<Text>();
            // Replaces the literal 100 from Build with the configured reward.
            if (reward != null) reward.text = RemoteConfig.instance.fb_login_reward.ToString();
            SetLoginLook(OutsideServices.IsFacebookLoggedIn());
        }
        else
        {
            // The coin's parent is the Facebook button and that button's parent is rowFacebook, so
            // this hides the whole row. Putting another object between them in Build would hide
            // the wrong level.
            facebookCoinIcon?.parent?.parent?.SetActive(false);
            settingObj?.SetActive(false);
            // This is a position, not a further shift: the label goes from y = -150, set in Build,
            // to -190, which is 40 lower.
            if (versionTextTransform != null) versionTextTransform.transform.anchoredPosition = new Vector2(0, -190);
        }
        SetUserIdRow();
        SetVersionRow();
    }

    protected override void OnDisable()
    {
        MainMenuHooks.CheckForDelete?.Invoke();
        Shop.InAppDataManager.OnPurchaseCompleted -= InAppPurchaseStatus;
        LocaleManager.OnLocaleChangedEvent -= OnLocalChanged;
        OutsideServices.OnFacebookLoginResponse -= FacebookManager_OnLoginResponse;
    }

    /// <summary>The id the player shows to support; the same text is shown and copied.</summary>
    private static string SupportId => GDPRController.GetEncryptedUniqueId(OutsideServices.UniqueId());

    private void SetUserIdRow()
    {
        if (txtUID != null) txtUID.text = LocalizationExtention.GetTextFromID("txtUserId") + " : " + SupportId;
    }

    private void SetVersionRow()
    {
        if (txtAppVersion != null) txtAppVersion.text = LocalizationExtention.GetTextFromID("txt_version") + " " + Application.version;
    }

    private void EnableContainer()
    {
        // The ScrollRect sits on the viewport, the parent of scrollContent, hence the search
        // upwards.
        var scroll = scrollContent?.GetComponentInParent<ScrollRect>();
        if (scroll != null) scroll.vertical = true;
        SetVersionRow();
    }

    private void SetLoginLook(bool loggedIn)
    {
        // Without a login text the coin is left alone too. Otherwise text, coin, position and
        // width change together: logged in, the coin disappears and the text box widens from 85 to
        // 100.
        if (loginText == null) return;
        loginText.setTextWithID(loggedIn ? "txt_logout" : "txt_login");
        facebookCoinIcon?.SetActive(!loggedIn);
        loginText.transform.anchoredPosition = loggedIn ? new Vector2(80, 0) : new Vector2(58, 0);
        loginText.transform.sizeDelta = loggedIn ? new Vector2(100, 34) : new Vector2(85, 34);
    }

    // ---- switches (act at once) ----

    /// <summary>Turning sound on plays the switch sound although sound was off; turning it off plays none.</summary>
    public void OnSoundBtnPressed()
    {
        // ToggleSound checks the gate again; this check keeps a blocked tap out of the log as
        // well.
        if (!InputController.canInput) return;
        Log.Info("sound enable===" + AudioManager.SoundStatus);
        if (!AudioManager.SoundStatus) Log.Info("sound enable==1111=" + AudioManager.SoundStatus);
        AudioSwitches.ToggleSound(tSound, soundWhenTurningOn: true);
    }

    public void OnMusicBtnPressed() => AudioSwitches.ToggleMusic(tMusic);

    public void OnEmojiBtnPressed()
    {
        if (!InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(1f);
        AudioSwitches.PlaySwitchSound(force: false);
        // The setting is flipped before the animation reads it back, so the switch moves to the
        // new state.
        OnEmojiBtn();
        if (tEmoji != null) UIFactory.ButtonAnim(tEmoji, PlayerPrefs.GetInt("isEmojiEnabled", 1) == 1, 0.15f);
    }

    /// <summary>
    /// A missing key reads as 1, so the first tap stores 0 and the next stores 1 again.
    /// </summary>
    public void OnEmojiBtn() => PlayerPrefs.SetInt("isEmojiEnabled", PlayerPrefs.GetInt("isEmojiEnabled", 1) == 1 ? 0 : 1);

    // ---- buttons ----

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    /// <summary>
    /// Called by the name handed to ButtonGuard, as the other private button handlers are, so a
    /// search for direct calls finds none.
    /// </summary>
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);

    public void OnRateUsButtonPressed() => ButtonGuard.Press(this, nameof(OnRateUsButton));
    private void OnRateUsButton() => OutsideServices.OnRateUs();

    public void OnLoginToFacebookButtonPressed() => ButtonGuard.Press(this, nameof(OnLoginToFacebookButton));
    private void OnLoginToFacebookButton()
    {
        // Three outcomes, tested in this order: offline shows the connection message, logged in
        // asks about disconnecting, and otherwise a login starts whose result arrives in
        // FacebookManager_OnLoginResponse.
        if (!UserProfile.Instance.isInternetAvailable()) StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
        else if (OutsideServices.IsFacebookLoggedIn()) StackManager.Instance.SpawnUIScreen("DisconnectingFromFacebookPopup", false, true);
        else OutsideServices.FacebookLogin();
    }

    public void OnLanguageChangeButtonPressed() => ButtonGuard.Press(this, nameof(OnLanguageChangeButton));
    private void OnLanguageChangeButton() => StackManager.Instance.SpawnUIScreen("SelectLanguage", false, true);

    public void OnRemoveAdsButtonPressed() => ButtonGuard.Press(this, nameof(OnRemoveAdsButton));
    private void OnRemoveAdsButton()
    {
        if (!UserProfile.Instance.isInternetAvailable())
        {
            StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true);
            return;
        }
        // This only starts the purchase; the row is hidden when InAppPurchaseStatus receives a
        // success. The analytics event below therefore records the click, not a sale.
        Shop.InAppDataManager.instance?.PurchaseProduct(RemoveAdsProduct);
        if (FirebaseController.Instance != null) FirebaseController.analytics?.LogremoveAdsClickedEvent("settings");
    }

    public void OnShareButtonPressed() => ButtonGuard.Press(this, nameof(OnShareButton));
    private void OnShareButton()
    {
        // The number completes a text id such as txtShare_GeneralShare1, so each number the range
        // can give needs an entry in the string tables.
        int n = Engine.Random.Range(1, 3);
        OutsideServices.ShareWithImage(LocalizationExtention.GetTextFromID("txtShare_GeneralShare" + n));
    }

    public void OnMoreGamesButtonPressed() => ButtonGuard.Press(this, nameof(OnMoreGamesButton));
    private void OnMoreGamesButton()
    {
        var developer = Settings.Current.Get("store", "developerId", "Brambleworks");
        // Escaping keeps a developer id with spaces or symbols valid inside the query; a space
        // becomes %20.
        Application.OpenURL("https://play.google.com/store/apps/dev?id=" + Uri.EscapeDataString(developer));
    }

    public void OnSupportButtonPressed() => ButtonGuard.Press(this, nameof(OnSupportButton));
    private void OnSupportButton() => StackManager.Instance.SpawnUIScreen("SupportPopup", false, true);

    public void OnCopyToClipboardButton() => ButtonGuard.Press(this, nameof(OnCopyToClipboard));

    public void OnCopyToClipboard()
    {
        // Read once, so the copied text and the choice of message below rest on the same id.
        var id = SupportId;
        // without an id there is nothing to copy, and the toast says so
        if (id.Length > 0 && EngineContext.Platform != null) EngineContext.Platform.Clipboard = id;
        // A second tap while the toast is showing copies the id again but adds no second toast.
        // The search relies on the name set further down.
        if (gameObject.Find("CustomToast") != null) return;
        var toast = CustomToast.Build();
        if (id.Length == 0 && toast.Find("img-bg/txtToast") is { } label)
        {
            // The id held by the localised component and the visible text are both replaced, so
            // they agree.
            if (label.GetComponent<LocaleText_uGUI>() is { } localised) localised.txtID = "txtNothingCopied";
            if (label.GetComponent<Text>() is { } text) text.text = LocalizationExtention.GetTextFromID("txtNothingCopied");
        }
        toast.name = "CustomToast";
        // As a child of the popup, the toast goes away with it if the popup is destroyed first.
        toast.SetParent(gameObject);
        toast.transform.localScale = Vector3.One;
        toast.transform.Stretch();
        var bg = toast.Find("img-bg");
        if (bg != null) bg.transform.anchoredPosition3D = new Vector3(0, 115, 0);
    }

    public void OnEditProfileButtonPressed() => ButtonGuard.Press(this, nameof(OnEditProfileButton));
    private void OnEditProfileButton() => StackManager.Instance.SpawnUIScreen("EditProfilePopup", false, true);

    /// <summary>
    /// The 0.3 s delay ends within the 0.5 s lock, so the window opens while further taps are still
    /// blocked.
    /// </summary>
    public void OnLegalButtonClick() => ButtonGuard.Press(this, nameof(onLegal), lockTime: 0.5f, delay: 0.3f);
    private void onLegal() => StackManager.Instance.SpawnUIScreen("PersonalizeOfferLegal", false, true);

    public void OnPersonalizeClick() => ButtonGuard.Press(this, nameof(onPersonalize), lockTime: 0.5f, delay: 0.3f);
    private void onPersonalize()
    {
        Log.Info("Personalize Status----" + PlayerPrefs.GetInt("ads_personalized_status", 1));
        // Offers the opposite of the present state: with personalised ads on, the window for
        // turning them off opens. The choice follows UserGDPR_Data; the stored preference above is
        // only logged.
        StackManager.Instance.SpawnUIScreen(GDPRController.UserGDPR_Data.ads_personalized_status ? "PersonalizeOfferOff" : "PersonalizeOfferOn", false, true);
    }

    public void OnAppleLogoutButtonClicked() => ButtonGuard.Press(this, nameof(OnAppleLogoutButton), delay: 0.4f);
    private void OnAppleLogoutButton() =>
        StackManager.Instance.SpawnUIScreen(UserProfile.Instance.isInternetAvailable() ? "DisconnectingFromAppleSignIn" : "ConnectionLostPopup", false, true);
    public void OnAppleLoginButtonPressed() => ButtonGuard.Press(this, nameof(OnAppleLoginButton), delay: 0.4f);
    public void OnAppleLoginButton() { }
    public void DoAppleLogout() { }
    public void CheckForAppleSignIn() { }

    // ---- events ----

    /// <summary>A completed remove-ads purchase hides the row, whichever window is on top.</summary>
    public void InAppPurchaseStatus(string productId, bool success)
    {
        // A failed purchase, or the success of another product, leaves the row visible.
        if (success && productId == RemoveAdsProduct) removeAdsContent?.SetActive(false);
    }

    public void OnLocalChanged(Locale locale)
    {
        // The user id and version lines join a translated word with a value, so they are composed
        // again for the new language. The login text is refreshed only where Facebook is
        // available.
        if (Constants.IsFacebookAvailable && loginText != null) loginText.setTextWithID(OutsideServices.IsFacebookLoggedIn() ? "txt_logout" : "txt_login");
        SetUserIdRow();
        SetVersionRow();
    }

    public void FacebookManager_OnLoginResponse(bool success)
    {
        Log.Info("Facebook login response====");
        // A failed login gives false and so shows the logged-out look, with the reward coin.
        if (loginText != null) SetLoginLook(success);
    }

    // ---- layout ----

    private static GameObject ButtonRow(string name, string textId, Action onClick, Engine.Rendering.Color color)
    {
        var b = UIFactory.Button(name, textId, onClick, color, new Vector2(500, 84), 30);
        b.AddComponent(new LayoutElement { preferredHeight = 84, preferredWidth = 500 });
        return b;
    }

    public static GameObject Build()
    {
        // Declared before the component exists because the close callback refers to it; the lambda
        // reads it only when tapped.
        SettingsPopup? c = null;
        var root = UIFactory.Popup("SettingsPopup", new Vector2(580, 980), "txtSettings", out var content, true, () => c!.OnCloseButtonPressed());
        c = root.AddComponent<SettingsPopup>();

        // The image gives the mask its shape without being drawn, and as a raycast target it also
        // receives drags that start between the rows.
        var viewport = new GameObject("Viewport") { Components = { new Image(Palette.Panel) { raycastTarget = true }, new Mask { showMaskGraphic = false } } };
        // The area starts 120 below the top and is 760 high, so it ends at 880 of the panel's 980,
        // leaving 100 for the version line.
        viewport.transform.Place(new Vector2(0.5f, 1), new Vector2(540, 760), new Vector2(0, -120), new Vector2(0.5f, 1));
        var scroll = new ScrollRect { vertical = false, horizontal = false, viewport = viewport.transform };
        viewport.AddComponent(scroll);
        var list = new GameObject("ScrollContent");
        viewport.Children.Add(list);
        // the list spans the viewport's width (rows centred in it), so a scroll never moves it sideways
        list.transform.Place(new Vector2(0.5f, 1), new Vector2(540, 100), Vector2.Zero, new Vector2(0.5f, 1));
        // The fitter sets the column's height from its rows, so the 100 given below is only a
        // starting value and a new row needs no size change here.
        var column = new GameObject("content")
        {
            Components =
            {
                new VerticalLayoutGroup { spacing = 14, childAlignment = TextAnchor.UpperCenter, padding = new Padding(20, 20, 10, 10) },
                new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize },
            },
        };
        list.Children.Add(column);
        column.transform.Place(new Vector2(0.5f, 1), new Vector2(540, 100), Vector2.Zero, new Vector2(0.5f, 1));
        list.AddComponent(new LayoutElement());
        // The column is scrolled rather than its holder, because the column is what grows with the
        // rows.
        scroll.content = column.transform;
        c.scrollContent = list;
        content.Children.Add(viewport);

        // Appends a row, so the order of the calls is the order on screen until OnEnable moves the
        // personalise and legal rows. The height goes into both the rectangle and the layout
        // element, which the column's layout reads.
        GameObject Row(GameObject r, float h = 84)
        {
            r.transform.sizeDelta = new Vector2(500, h);
            r.GetOrAddComponent<LayoutElement>().preferredHeight = h;
            r.GetComponent<LayoutElement>()!.preferredWidth = 500;
            column.Children.Add(r);
            return r;
        }

        Row(UIFactory.SwitchRow("column1", "txtSound", c.OnSoundBtnPressed, out var snd));
        Row(UIFactory.SwitchRow("column2", "txtMusic", c.OnMusicBtnPressed, out var mus));
        c.Emoji = Row(UIFactory.SwitchRow("column3", "txtEmoji", c.OnEmojiBtnPressed, out var emo));
        c.tSound = snd; c.tMusic = mus; c.tEmoji = emo;
        Row(ButtonRow("column6", "txtLanguage", c.OnLanguageChangeButtonPressed, Palette.Primary));
        c.removeAdsContent = Row(ButtonRow("rowRemoveAds", "txtRemoveAds", c.OnRemoveAdsButtonPressed, Palette.Accent));

        var fbRow = Row(UIFactory.Panel("rowFacebook", Palette.Background, 22));
        // Built without a text id because SetLoginLook chooses between login and logout.
        var fbButton = UIFactory.Button("btnFacebook", null, c.OnLoginToFacebookButtonPressed, Palette.Primary, new Vector2(480, 70));
        fbRow.Children.Add(fbButton.At(0, 42, 480, 70));
        c.loginText = fbButton.Find("Label")!.GetComponent<Text>();
        var coin = UIFactory.Panel("facebookCoinIcon", Palette.Accent, 20);
        // Start finds this label by the name 100_text to write the real reward.
        coin.Children.Add(UIFactory.Label("100_text", null, 24, Palette.Text, bold: true, literal: "100"));
        coin.Find("100_text")!.transform.Stretch();
        fbButton.Children.Add(coin.At(180, 35, 90, 44));
        c.facebookCoinIcon = coin;
        c.OtherPlatefomSignInContent = fbButton;
        // Starts the same login as the Facebook button; Start hides this row where Facebook is not
        // available.
        c.settingObj = Row(ButtonRow("rowProfileSync", "txtInviteFriends", c.OnLoginToFacebookButtonPressed, Palette.Primary));

        c.AdsPersonalize = Row(ButtonRow("rowPersonalize", "txtPersonalizeTitle", c.OnPersonalizeClick, Palette.Primary));
        Row(ButtonRow("rowRate", "txtRateUs", c.OnRateUsButtonPressed, Palette.Positive));
        Row(ButtonRow("rowShare", "txtShare", c.OnShareButtonPressed, Palette.Positive));
        Row(ButtonRow("rowMoreGames", "txtMoreGames", c.OnMoreGamesButtonPressed, Palette.Primary));
        Row(Screens.MoreGamesSettings.Build(), 140);
        Row(Screens.SpotAdsSetting.Build(), Screens.SpotAdsSetting.Height);
        // One third of the 500 width, about 166.7, which gives the row a 3:1 shape.
        Row(Screens.HandleHouseAds.Build(), 500 / 3f);
        c.btn_support = Row(ButtonRow("btn_support", "txtSupport", c.OnSupportButtonPressed, Palette.Primary));
        c.Profile = Row(ButtonRow("rowProfile", "txtEditProfile", c.OnEditProfileButtonPressed, Palette.Primary));

        var uidRow = Row(UIFactory.Panel("rowUserId", Palette.Background, 22), 84);
        var uid = UIFactory.Label("txtUID", null, 24, Palette.Text, align: TextAnchor.MiddleLeft);
        uidRow.Children.Add(uid);
        // The right inset of 150 clears the copy button: 120 wide plus 14 from the edge makes 134,
        // leaving a gap of 16.
        uid.transform.Stretch(20, 0, 150, 0);
        c.txtUID = uid.GetComponent<Text>();
        var copy = UIFactory.Button("btnCopy", "txtCopy", c.OnCopyToClipboardButton, Palette.Primary, new Vector2(120, 60), 26);
        copy.transform.Place(new Vector2(1, 0.5f), new Vector2(120, 60), new Vector2(-14, 0), new Vector2(1, 0.5f));
        uidRow.Children.Add(copy);
        c.Legal = Row(ButtonRow("rowLegal", "txtLegal", c.OnLegalButtonClick, Palette.Muted));

        // the version sits in a holder whose lower edge is the panel's: moved 190 down it rests at the bottom
        var holder = new GameObject("VersionHolder");
        holder.transform.Place(new Vector2(0.5f, 0), new Vector2(400, 420), new Vector2(0, 0), new Vector2(0.5f, 0));
        content.Children.Add(holder);
        var version = UIFactory.Label("txtAppVersion", null, 24, Palette.Muted);
        // The holder's centre is 210 above the panel's lower edge, so y = -150 puts the label's
        // centre 60 above it. At -190 the centre is 20 above, half of the label's height of 40, so
        // it touches the edge.
        version.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 40), new Vector2(0, -150), new Vector2(0.5f, 0.5f));
        holder.Children.Add(version);
        c.txtAppVersion = version.GetComponent<Text>();
        c.versionTextTransform = version;
        return root;
    }
}
