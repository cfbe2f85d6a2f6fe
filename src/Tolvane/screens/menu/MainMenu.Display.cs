/*
 * Keeps the visible menu in step with the player's progress, the language and the ads, and runs
 * its animations. PopupCall starts the intro coroutines, which set the captions, level picture,
 * logo and music on a timeline, while ButtonAnim and InfoAnim restart themselves to keep the idle
 * menu moving. The two help overlays share helpObj, with isCustomizeHelpAvailable telling which
 * one is up, and lift the explained button onto a higher layer until it is lowered again. Objects
 * are mostly looked up by child name and null-checked, so a renamed child makes its step silently
 * drop out.
 */
using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Brambleworks.Controllers;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>What the menu shows and animates: captions, the level picture, badges, logo, intro and idle animations, helps.</summary>
public sealed partial class MainMenu
{
    /// <summary>
    /// Puts the value wherever the translated text has "###": "Level ###" with 12 becomes "Level
    /// 12". A text without the marker comes back unchanged.
    /// </summary>
    private static string Fill(string id, object value) => Hooks.Text(id).Replace("###", value.ToString());

    // ---- captions ----

    /// <summary>Level caption, unlock flag, expert caption and level picture.</summary>
    public void DisaplayLevelNo()
    {
        UpdateMultiplayerUnlock();
        SetExpertCaption();
        // The caption shows DisplayLastUnlockLevel, while the unlock checks and the picture go by
        // LastUnlockLevel.
        if (LevelText != null) LevelText.text = Fill("txt_levelNo", Profile.DisplayLastUnlockLevel);
        ShowImageOnMainMenu();
    }

    private static void UpdateMultiplayerUnlock()
    {
        // The flag is written as 1 and not cleared here, so a multiplayer mode once unlocked stays
        // so even if the level number later drops. OnMultiplayerButton reads it.
        if (Profile.LastUnlockLevel >= Config.multiplayer_UnlockAfterLevels) PlayerPrefs.SetInt("is_multiplayer_Unlocked", 1);
    }

    private void SetExpertCaption()
    {
        bool locked = Profile.LastUnlockLevel < Config.Unlock_Expert_Intermediate_Levelno;
        // Entry 1 of the panel is the expert button and entry 0 the intermediate one, so the order
        // in which the panel is filled matters.
        if (MiddleButtonPanel.Count > 1 && MiddleButtonPanel[1].Find("Text (1)")?.GetComponent<Text>() is { } t)
            t.text = locked ? Fill("txtreaxhlevel", Config.Unlock_Expert_Intermediate_Levelno) : Hooks.Text("txtExpertDesc");
    }

    public void SetUpUI()
    {
        UpdateMultiplayerUnlock();
        Creator?.SetActive(Constants.isCretor);
        // A missing key reads as 1, so multiplayer is shown unless it was switched off. This step
        // can hide the button but does not bring it back.
        if (PlayerPrefs.GetInt("is_multiplayer_enabled", 1) == 0) btnMultiplayerRect?.SetActive(false);
    }

    /// <summary>After a language change: caption, logo without sound, expert caption.</summary>
    public void onLocalchange()
    {
        // Leaves the texts alone until the stored GDPRPopup value is 1; a missing key reads as 0.
        if (PlayerPrefs.GetInt("GDPRPopup", 0) != 1) return;
        if (LevelText != null) LevelText.text = Fill("txt_levelNo", Profile.DisplayLastUnlockLevel);
        LogoLocalAndEnSetter(false);
        SetExpertCaption();
    }

    // ---- level picture and badge ----

    public void ShowImageOnMainMenu()
    {
        int level = Profile.LastUnlockLevel;
        var row = ScreenServices.Content.GetLevelRow(level);
        // Without a table row, or in the creator build, the picture already on the menu stays.
        if (row == null || Constants.isCretor) return;
        var id = MenuPictureChoice.Choose(row, Config.LevelDifficulty_Pattern_Easy, Config.LevelDifficulty_Pattern_Medium, Config.LevelDifficulty_Pattern_Hard);
        // archive names are made from table text: only plain words may name a file
        if (!IsPlainWord(row.TagetWord)) return;
        // Built-in levels need their bundle loaded before the sprite is requested below. Level 7
        // with the word "Apple" asks for "7_apple".
        if (level <= Constants.TotalInGameLevels)
            ScreenServices.Content.LoadCurrentLevelAssteBundle(level + "_" + row.TagetWord.ToLowerInvariant());
        var tex = ScreenServices.Content.LoadSpriteForMainMenu(row.TagetWord, id);
        // If no texture could be loaded, the old picture and its colour are kept.
        if (tex != null && CurrentLevelImage?.GetComponent<RawImage>() is { } raw)
        {
            raw.texture = tex;
            CurrentLevelImage.name = "CurrentLevelImage";
            raw.color = Engine.Rendering.Color.white;
        }
    }

    /// <summary>
    /// The length test is needed because All is true for an empty string. Letters of any alphabet
    /// pass; a digit, space, dot or slash fails, so "ice cream" gets no picture.
    /// </summary>
    internal static bool IsPlainWord(string s) => s.Length > 0 && s.All(char.IsLetter);

    /// <summary>The level-count badge counts up to the last level on the server.</summary>
    public void ShowNumberOfLevels()
    {
        // As long as the server's last level is unknown the badge stays hidden. The counter gets
        // its target before the badge is made active.
        if (ScreenServices.Content.LastZipMaxValue is not { } max || LevelNumberAnim == null) return;
        if (LevelNumberAnim.Find("Tag")?.GetComponent<TimerAnimation>() is { } counter) counter.enterText = max;
        LevelNumberAnim.SetActive(true);
    }

    // ---- logo ----

    public void LogoLocalAndEnSetter(bool isSound)
    {
        bool english = Hooks.LanguageCode() == "EN";
        int show = english ? 0 : 2;
        // When the right logo is already up, nothing is replayed: no animation, no sound and no
        // new badge position. Index 0 is the English logo and 2 the local one; index 1 is switched
        // off whenever the logo changes.
        if (Logo_Local_EN[show] != null && Logo_Local_EN[show].activeSelf) return;
        StartCoroutine(PlaceBadge());
        for (int i = 0; i < 3; i++) Logo_Local_EN[i]?.SetActive(i == show);
        if (english) Logo_Local_EN[0]?.GetComponent<Animator>()?.SetTrigger("Logo_animations");
        if (isSound) Hooks.PlaySound?.Invoke(english ? MainMenuLogo_1 : MainMenuLocalLogoSound, 0);
    }

    private IEnumerator PlaceBadge()
    {
        // Yielding once lets LogoLocalAndEnSetter finish switching the logos before the badge
        // position is written.
        yield return null;
        if (LevelNumberAnim != null) LevelNumberAnim.transform.anchoredPosition3D = new Vector3(256, -112, 0);
    }

    // ---- intro ----

    /// <summary>The intro of a show with consent given; the buttons scale in on the first one of the run only.</summary>
    public void PopupCall()
    {
        StartCoroutine(FirstTimeCallingAlways(), "FirstTimeCallingAlways");
        if (LevelNumberAnim != null && !LevelNumberAnim.activeSelf) Invoke(nameof(ShowNumberOfLevels), 2.5f);
        // AnimationShowed means the opposite of what it seems to say: true while the button intro
        // is still to be played, and set to false at the end of StartAnimation.
        if (AnimationShowed) StartCoroutine(StartAnimation(), "StartAnimation");
    }

    /// <summary>
    /// Counted from the start, the expert caption is set at 0.1 seconds, music and picture come at
    /// 0.3 and the picture mask moves at 0.8.
    /// </summary>
    private IEnumerator FirstTimeCallingAlways()
    {
        yield return new WaitForSeconds(0.1f);
        SetExpertCaption();
        yield return new WaitForSeconds(0.2f);
        Hooks.MenuMusic?.Invoke();
        ShowImageOnMainMenu();
        yield return new WaitForSeconds(0.5f);
        middlecontainer?.gameObject.Find("menu_mask_anim")?.GetComponent<Animator>()?.SetTrigger("ImageUp");
    }

    /// <summary>
    /// Counted from the start, the horizontal panel scales in at 0.2 seconds, the logo and mode
    /// buttons at 0.7 and the remaining buttons at 1.4.
    /// </summary>
    private IEnumerator StartAnimation()
    {
        yield return new WaitForSeconds(0.2f);
        if (HorizontalButtonPanel != null)
            ScaleIn(HorizontalButtonPanel.Children.Select(c => c.transform), 4);
        yield return new WaitForSeconds(0.5f);
        LogoLocalAndEnSetter(true);
        ScaleIn(MiddleButtonPanel.Select(b => b.transform).Append(middlecontainer?.gameObject.Find("btnClassic")?.transform), 4);
        yield return new WaitForSeconds(0.7f);
        ScaleIn(new[] { btnSetting, btnAchievement, btnCoin, btnDailyChallange, btnCustomization }, 3);
        yield return new WaitForSeconds(1f);
        // Cleared after the last wait, about 2.4 seconds in, so an intro that is cut short plays
        // again at the next PopupCall.
        AnimationShowed = false;
    }

    private void ScaleIn(IEnumerable<RectTransform?> group, float speed)
    {
        // The list is a shared work area, filled and emptied within one call with no yield
        // between, so the groups of StartAnimation do not mix. Missing elements are filtered out
        // first.
        ButtonForScaleAnim.AddRange(group.Where(t => t != null)!);
        for (int i = 0; i < ButtonForScaleAnim.Count; i++)
        {
            var go = ButtonForScaleAnim[i].gameObject;
            // The time follows the distance still to grow. At speed 4 a button at scale 0 takes 1
            // / 4 + 0.15 = 0.4 seconds; one already at full size uses the floor of 0.05 and takes
            // about 0.16. The delay staggers the buttons: 0.02, 0.12, 0.22 seconds and so on.
            float distance = Math.Max(0.05f, 1 - go.transform.localScale.X);
            Tween.Scale(go, new Vector3(1, 1, 0), distance / speed + 0.15f).SetEase(Ease.OutBack).SetDelay((i + 0.2f) * 0.1f);
        }
        ButtonForScaleAnim.Clear();
    }

    // ---- idle animations ----

    private IEnumerator ButtonAnim()
    {
        yield return new WaitForSeconds(1f);
        // rndNo works like a bag: numbers are drawn without being put back, so each of the four
        // comes up once before the bag is refilled. It must not be empty at the draw below.
        if (rndNo.Count == 0) rndNo.AddRange(new[] { 0, 1, 2, 3 });
        int pos = Engine.Random.Range(0, rndNo.Count);
        int n = rndNo[pos];
        rndNo.RemoveAt(pos);
        var anim = n < ButtonanimatorList.Count ? ButtonanimatorList[n]?.GetComponent<Animator>() : null;
        if (anim != null) { anim.enabled = true; anim.Play("Attention"); }
        // The wait depends on the number drawn and runs even if that number has no animator. With
        // the fixed waits, a round for number 0 lasts 1 + 3.5 + 0.5 = 5 seconds.
        yield return new WaitForSeconds(n switch { 0 => 3.5f, 1 => 3f, 2 => 1.5f, _ => 6f });
        if (anim != null) anim.enabled = false;
        yield return new WaitForSeconds(0.5f);
        if (rndNo.Count == 0) rndNo.AddRange(new[] { 0, 1, 2, 3 });
        // Starts the next round by name, so the string has to change with the method's name.
        StartCoroutine("ButtonAnim");
    }

    private IEnumerator InfoAnim()
    {
        yield return new WaitForSeconds(1f);
        // Draws afresh each round, so the same icon can come up twice running. An index beyond the
        // list gives a round with no movement.
        int i = Engine.Random.Range(0, 3);
        var anim = i < infoList.Count ? infoList[i] : null;
        // The animator is left enabled after a round, so it is switched off for 0.1 seconds before
        // it is enabled and played again.
        if (anim != null) anim.enabled = false;
        yield return new WaitForSeconds(0.1f);
        if (anim != null) { anim.enabled = true; anim.Play("Attention"); }
        yield return new WaitForSeconds(4f);
        StartCoroutine("InfoAnim");
    }

    // ---- banner layout, house ad, Facebook ----

    /// <summary>Makes room for a banner ad, or puts the layout back.</summary>
    public void OnBannerAdsShowing(bool ShowingState)
    {
        // One failed condition is enough for the normal layout, so calling this with false puts
        // everything back. While the customize help is up the layout stays down even if a banner
        // is ready.
        bool raised = !isCustomizeHelpAvailable && ShowingState && Hooks.ExtraScreenHeight() < 100 && Hooks.BannerReady();
        // this layout's own places (see MainMenu.Layout), lifted just above the 100-unit banner strip
        LowerPanel?.transform.SetAnchoredY(raised ? -830 : -880);
        middlecontainer?.SetAnchoredY(raised ? -482 : -532);
        btnDailyChallange?.SetAnchoredY(raised ? -237 : -255);
        SpotAdObject?.transform.SetAnchoredY(raised ? -237 : -255);
    }

    /// <summary>
    /// Despite its name this hides the house ad object.
    /// </summary>
    public void SpotAdShow() => SpotAdObject?.SetActive(false);

    private void SetFacebookReward()
    {
        if (facebookBtn?.Find("imgCoinsStack_sliced/100_text")?.GetComponent<Text>() is { } t) t.text = Config.fb_login_reward.ToString();
    }

    private IEnumerator setFacebookBtn()
    {
        yield return new WaitForSeconds(0.3f);
        // Ad removal is checked after 0.3 seconds, the Facebook button after 2 seconds in total.
        if (ScreenServices.Ads.IsremoveAdsDone()) btnRemoveAds?.SetActive(false);
        yield return new WaitForSeconds(1.7f);
        DataInsertedSucessFbButtonEnable();
    }

    public void DataInsertedSucessFbButtonEnable()
    {
        if (!Constants.IsFacebookAvailable) return;
        SetFacebookReward();
        // The current login state goes through the same method as a login response, so the button
        // is shown exactly while the player is logged out.
        FacebookManager_OnLoginResponse(Hooks.IsFacebookLoggedIn());
    }

    public void FacebookManager_OnLoginResponse(bool isLoggedIn) => facebookBtn?.SetActive(!isLoggedIn);

    // ---- helps ----

    private IEnumerator FunctionForCustomizeHelp()
    {
        // Input is blocked for as long as the wait below. The menu may still have been covered
        // meanwhile, in which case no help is built.
        InputController.Instance.DisableInputForDelay(3f);
        yield return new WaitForSeconds(3f);
        if (!IsOnTop) yield break;
        ScreenServices.Ads.HideBannerAndHouseAd();
        // Set before the overlay exists, because the classic button handlers and
        // OnBannerAdsShowing use it to tell that the customize help is the active one.
        isCustomizeHelpAvailable = true;
        // the rewards bubble would stay lit over the dimming; a tap on it hides it anyway
        AchievementHelp?.SetActive(false);
        helpObj = MenuHelpOverlay.Build(this, Hooks.Text("txtHelp7"));
        helpObj.SetParent(gameObject);
        var hand = helpObj.Find("SafeArea/HandContent");
        if (hand != null && btnCustomization != null)
            hand.transform.anchoredPosition = MenuHelpOverlay.PositionOver(helpObj, btnCustomization.gameObject) + new Vector2(40, -20);
        Lift(btnCustomization?.gameObject);
        yield return new WaitForSeconds(1f);
        // Looks once more a second later: if a window has opened over the menu in the meantime,
        // the help is removed.
        if (!IsOnTop && helpObj != null) DestroyCustomizeHelp(false);
    }

    /// <summary>The skip button of a help overlay.</summary>
    public void HelpSkip(string HelpName)
    {
        // Skips for other help names, or with no overlay up, are ignored.
        if (HelpName != "Customization" || helpObj == null) return;
        Log.Error("Help Name===" + HelpName);
        DestroyCustomizeHelp(true);
    }

    public void FunctionForClassicButtonHelp()
    {
        var classic = middlecontainer?.gameObject.Find("btnClassic");
        // Uses the same overlay without text and hides its white background, leaving the hand over
        // the classic button. isCustomizeHelpAvailable is not set, which is how the button
        // handlers recognise this help.
        helpObj = MenuHelpOverlay.Build(this, "");
        helpObj.SetParent(gameObject);
        helpObj.Find("SafeArea/imgHelpWhiteBg")?.SetActive(false);
        var hand = helpObj.Find("SafeArea/HandContent");
        if (hand != null && classic != null) hand.transform.anchoredPosition = MenuHelpOverlay.PositionOver(helpObj, classic);
        Lift(classic);
    }

    public void DestroyClassicButtonHelp()
    {
        // Lowering the button comes first and does not depend on helpObj, so the call also works
        // when the overlay is already gone.
        Unlift(middlecontainer?.gameObject.Find("btnClassic"));
        if (helpObj != null) EngineObject.Destroy(helpObj);
        helpObj = null;
    }

    /// <summary>Draws an element above the help overlay on its own layer that takes taps.</summary>
    private static void Lift(GameObject? go)
    {
        if (go == null) return;
        // Reuses a Canvas that is already there, so lifting an element twice does not add a second
        // one.
        var c = go.GetOrAddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = 1;
        go.GetOrAddComponent<GraphicRaycaster>();
    }

    /// <summary>
    /// Undoes Lift, and does nothing for an element without a Canvas. Whichever Canvas and
    /// raycaster the element carries are destroyed, so it suits elements that have none of their
    /// own.
    /// </summary>
    private static void Unlift(GameObject? go)
    {
        if (go?.GetComponent<Canvas>() is not { } c) return;
        c.sortingOrder = 0;
        EngineObject.Destroy(c);
        if (go.GetComponent<GraphicRaycaster>() is { } r) EngineObject.Destroy(r);
    }
}
