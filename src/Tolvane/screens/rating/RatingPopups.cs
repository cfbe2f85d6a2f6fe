/*
 * Builds the popups of the rating flow and collects their answers. A static Build lays out the
 * card through RatingLayout, adds the popup component to the root and wires the buttons to its
 * press methods. A press usually passes through ButtonGuard by handler name, and the handler
 * stores the answer in fields before it closes the popup. Closing runs OnDisable, which reports
 * those fields to RateUs_Manage, where the preferences are saved, and may then open a follow-up
 * popup. An answer therefore has to be in place before the close starts.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>The look shared by the rating popups: a dimmed backdrop and a card with a title.</summary>
internal static class RatingLayout
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Returns both objects because callers need both: the popup component goes on root, so that
    /// closing the root disables it, while visible content is added to main, the part that scales
    /// in.
    /// </summary>
    public static (GameObject root, GameObject main) Card(string name, string titleId, float height = 520)
    {
        var root = new GameObject(name);
        var bg = new GameObject("BlackBg") { Components = { new Image(Shade), new FadeGameObjectAnim() } };
        bg.transform.Stretch();
        root.Children.Add(bg);
        var main = Panel("MainContent", ScreenStyle.Card, Centre, new Vector2(560, height), Vector2.Zero, 40);
        main.AddComponent<ScaleGameObjectAnim>();
        main.Children.Add(Label("txt-title", titleId, "", 38, Teal, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(440, 110), position: new Vector2(0, -40)));
        root.Children.Add(main);
        return (root, main);
    }

    public static GameObject Glyph(string name, string icon, Color color, float size, Vector2 position) => Icon(name, icon, Centre, size, position, color);
}

/// <summary>"LikeTheGame": do you like the game? Yes leads to the star rating; no to the feedback form.</summary>
public sealed class LikeTheGame : MonoBehaviour
{
    /// <summary>
    /// False until Yes is pressed, so a close without an answer is reported the same way as No;
    /// only the two private flags tell whether a follow-up popup was asked for.
    /// </summary>
    public bool LikedOurGame;
    private bool openStars, openFeedback;

    protected override void OnDisable()
    {
        // The answer is stored before a follow-up is spawned, so the next popup opens with the
        // preferences already up to date.
        RateUs_Manage.Instance.OnLoveOurGamePopupResult(LikedOurGame);
        if (openStars) StackManager.Instance.SpawnUIScreen("RateUsStarPopup", false, true);
        else if (openFeedback) StackManager.Instance.SpawnUIScreen("FeedBackPopup", false, true);
    }

    public void OnYesButtonPressed() => ButtonGuard.Press(this, nameof(OnYesButton));
    private void OnYesButton()
    {
        LikedOurGame = true;
        openStars = true;
        // Closing disables this popup and so runs OnDisable, which reads both flags; they have to
        // be set above this call.
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnNoButtonPressed() => ButtonGuard.Press(this, nameof(OnNoButton));
    private void OnNoButton()
    {
        LikedOurGame = false;
        openFeedback = true;
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public static GameObject Build()
    {
        var (root, main) = RatingLayout.Card("LikeTheGame", "txt_like_game_q", 480);
        var p = root.AddComponent<LikeTheGame>();
        main.Children.Add(RatingLayout.Glyph("img-heart", "life", Coral, 110, new Vector2(0, 30)));
        // The buttons are 220 wide and centred at -125 and 125, so their inner edges sit at -15
        // and 15, a gap of 30.
        main.Children.Add(Button("btn-no", "txtNo", "", Coral, new Vector2(0.5f, 0), new Vector2(220, 80), p.OnNoButtonPressed, new Vector2(-125, 50), 32));
        main.Children.Add(Button("btn-yes", "txtYes", "", Teal, new Vector2(0.5f, 0), new Vector2(220, 80), p.OnYesButtonPressed, new Vector2(125, 50), 32));
        return root;
    }
}

/// <summary>"LoveOurGame": heart, broken heart or ask later.</summary>
public sealed class LoveOurGame : MonoBehaviour
{
    public bool LikedOurGame;
    private bool openFeedback;

    protected override void OnDisable()
    {
        // Read first because OnLoveOurGamePopupResult clears the flag; read afterwards it would be
        // false even when the player chose to be asked later.
        bool later = RateUs_Manage.Instance.hasPressedAskLater;
        RateUs_Manage.Instance.OnLoveOurGamePopupResult(LikedOurGame);
        // A later choice outranks a broken heart: the manager counted it as a postponement, so no
        // feedback form follows.
        if (openFeedback && !later) StackManager.Instance.SpawnUIScreen("FeedBackPopup", false, true);
    }

    public void OnHeartButtonPressed() => ButtonGuard.Press(this, nameof(OnHeartButton));
    private void OnHeartButton()
    {
        LikedOurGame = true;
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnHeartBreakButtonPressed() => ButtonGuard.Press(this, nameof(OnHeartBreakButton));
    private void OnHeartBreakButton()
    {
        LikedOurGame = false;
        openFeedback = true;
        StackManager.Instance.OnBackButtonPressed(true);
    }

    /// <summary>
    /// Handles the tap without ButtonGuard.Press, so it does the input check, the sound and the 0.7
    /// second input lock itself.
    /// </summary>
    public void OnAskLater()
    {
        if (!InputController.canInput) return;
        ButtonGuard.TapSound?.Invoke();
        // This answer is kept on the manager, not in the popup. The manager tests it before
        // Status, so LikedOurGame has no effect on this path.
        RateUs_Manage.Instance.hasPressedAskLater = true;
        InputController.Instance.DisableInputForDelay(0.7f);
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public static GameObject Build()
    {
        var (root, main) = RatingLayout.Card("LoveOurGame", "txt_love_game_q", 500);
        var p = root.AddComponent<LoveOurGame>();
        var heart = RoundButton("btn-heart", "life", Coral, RatingLayout.Centre, 140, p.OnHeartButtonPressed, new Vector2(-100, 20));
        var broken = RoundButton("btn-heartbreak", "cross", Sage, RatingLayout.Centre, 140, p.OnHeartBreakButtonPressed, new Vector2(100, 20));
        main.Children.Add(heart);
        main.Children.Add(broken);
        main.Children.Add(Button("btn-asklater", "txt_ask_later", "", Ink, new Vector2(0.5f, 0), new Vector2(280, 72), p.OnAskLater, new Vector2(0, 44), 28));
        return root;
    }
}

/// <summary>"RateUsPopup": rate in the store, or no thanks.</summary>
public sealed class RateUsPopup : MonoBehaviour
{
    /// <summary>
    /// Becomes true only through the rate button. Any other close reports false, which leaves
    /// RateUsDone untouched and lets the flow's other limits decide about the next offer.
    /// </summary>
    public bool isLikedGame;

    protected override void OnDisable() => RateUs_Manage.Instance.OnRateUsResult(isLikedGame);

    public void OnRateUsButtonPressed() => ButtonGuard.Press(this, nameof(OnRateUsButton), closeSound: true);
    private void OnRateUsButton()
    {
        // Set ahead of the delayed Close, since OnDisable passes it to the manager as the final
        // answer.
        isLikedGame = true;
        RateUs_Manage.OpenStorePage();
        Invoke(nameof(Close), Constants.methodInvokeDelay);
    }

    public void OnNoThanksButtonPressed()
    {
        if (!InputController.canInput) return;
        ButtonGuard.CloseSound?.Invoke();
        InputController.Instance.DisableInputForDelay(0.7f);
        // Adds one refusal, which IsRateUSFlowEnabled compares with its remote limit. There is no
        // Save here: OnRateUsResult saves when the popup closes.
        Tolvane.Engine.Storage.PlayerPrefs.SetInt("PressedNoThanks", Tolvane.Engine.Storage.PlayerPrefs.GetInt("PressedNoThanks", 0) + 1);
        Invoke(nameof(Close), Constants.methodInvokeDelay);
    }

    private void Close() => WindowCloser.Close(gameObject);

    public static GameObject Build()
    {
        var (root, main) = RatingLayout.Card("RateUsPopup", "txt_rate_us_q", 500);
        var p = root.AddComponent<RateUsPopup>();
        // Star centres run -136, -68, 0, 68, 136, so the row of five is centred and the 56-wide
        // icons stand 12 apart.
        for (int k = 0; k < 5; k++) main.Children.Add(RatingLayout.Glyph("img-star-" + k, "star", Gold, 56, new Vector2(-136 + k * 68, 40)));
        main.Children.Add(Button("btn-rate", "txt_rate_now", "", Teal, new Vector2(0.5f, 0), new Vector2(300, 80), p.OnRateUsButtonPressed, new Vector2(0, 130), 32));
        main.Children.Add(Button("btn-nothanks", "txtNoThanks", "", Ink, new Vector2(0.5f, 0), new Vector2(300, 64), p.OnNoThanksButtonPressed, new Vector2(0, 44), 26));
        return root;
    }
}

/// <summary>"RateUsStarPopup": five stars on a slider; five leads to the store, fewer thank the player and close.</summary>
public sealed class RateUsStarPopup : MonoBehaviour
{
    /// <summary>
    /// The null! references are filled in at the end of Build and used without null checks, so they
    /// must be assigned before OnEnable runs.
    /// </summary>
    public Slider starSlider = null!;
    public Image rateButtonImg = null!;
    public GameObject textThankYou = null!, textBad = null!, textGood = null!, parentOfEnableStar = null!;
    /// <summary>
    /// previousValue is the number of stars currently lit. onPointerUpUpdateValue is the lowest
    /// value a later drag may go down to, set on release.
    /// </summary>
    public int previousValue, onPointerUpUpdateValue;
    public bool isTouch, isLikedGame, isRatePressed;
    private Button rateButton = null!;

    protected override void OnEnable()
    {
        ScreenServices.Hooks.Analytics?.Invoke("Rateus_Display", Array.Empty<string>());
        textThankYou.SetActive(false);
        rateButtonImg.color = new Color(1, 1, 1, 0.25f) * Teal;
        rateButton.interactable = false;
        // The good and bad captions need both English and a non-zero remote switch; otherwise both
        // are hidden.
        bool labels = ScreenServices.Hooks.LanguageCode() == "EN" && Profile.RemoteConfig.instance.abtest_rateus_good_bad != 0;
        textGood.SetActive(labels);
        textBad.SetActive(labels);
        // Paired with the removals in OnDisable, so showing the popup again does not leave a
        // handler attached twice.
        starSlider.onValueChanged.AddListener(OnSliderChanged);
        starSlider.onRelease.AddListener(TouchUP);
    }

    protected override void OnDisable()
    {
        starSlider.onValueChanged.RemoveListener(OnSliderChanged);
        starSlider.onRelease.RemoveListener(TouchUP);
        // Replaces whatever the handlers stored: one star or more counts as liked, even without
        // the store button. Zero stars is counted as a no-thanks instead.
        isLikedGame = previousValue != 0;
        if (previousValue != 0)
            ScreenServices.Hooks.Analytics?.Invoke("RateusPopupActivity", new[] { "stars", previousValue.ToString(), "closed_without_rate", (!isRatePressed).ToString() });
        else Tolvane.Engine.Storage.PlayerPrefs.SetInt("PressedNoThanks", Tolvane.Engine.Storage.PlayerPrefs.GetInt("PressedNoThanks", 0) + 1);
        // Called last because it also saves the preferences, including a refusal counted just
        // above.
        RateUs_Manage.Instance.OnRateUsResult(isLikedGame);
    }

    /// <summary>
    /// Before the first release any value is accepted. Afterwards a value must exceed the lit stars
    /// or reach the floor: released at 3, a drag to 2 is ignored, one to 4 is taken, and going back
    /// to 3 is still allowed.
    /// </summary>
    private void OnSliderChanged(float v)
    {
        // Touching the slider again calls off the close scheduled by TouchUP, even if the new
        // value is then ignored; the next release schedules it anew if needed.
        CancelInvoke(nameof(OnCloseButton));
        if (v > previousValue || v >= onPointerUpUpdateValue || !isTouch)
        {
            previousValue = (int)v;
            // Star k lights when the value is above k, so a value of 3 lights children 0, 1 and 2.
            // The childCount test keeps GetChild in range.
            for (int k = 0; k < 5 && k < parentOfEnableStar.childCount; k++) parentOfEnableStar.GetChild(k).SetActive(v > k);
        }
    }

    /// <summary>The star slider was released.</summary>
    public void TouchUP()
    {
        isTouch = true;
        onPointerUpUpdateValue = previousValue;
        // Anything but five, zero included, swaps the rate button for the thanks text and closes
        // after two seconds unless the slider moves first.
        if (previousValue != 5)
        {
            rateButton.gameObject.SetActive(false);
            textThankYou.SetActive(true);
            Invoke(nameof(OnCloseButton), 2f);
        }
        else
        {
            // After five stars the floor drops to 1, so the player may still lower the rating to
            // any star but not back to zero.
            onPointerUpUpdateValue = 1;
            rateButton.gameObject.SetActive(true);
            rateButton.interactable = true;
            rateButtonImg.color = Teal;
            textThankYou.SetActive(false);
        }
    }

    public void OnRateButtonPressed()
    {
        // OnEnable turns the button off and only a five-star release turns it on, so earlier
        // presses end here.
        if (!rateButton.interactable) return;
        ButtonGuard.Press(this, nameof(OnRateButton));
    }

    private void OnRateButton()
    {
        isLikedGame = true;
        // Makes OnDisable report closed_without_rate as false, so it must be set before the popup
        // closes.
        isRatePressed = true;
        ScreenServices.Hooks.Analytics?.Invoke("Rateus_Click", Array.Empty<string>());
        RateUs_Manage.OpenStorePage();
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => WindowCloser.Close(gameObject);

    public static GameObject Build()
    {
        var (root, main) = RatingLayout.Card("RateUsStarPopup", "txt_rate_stars", 560);
        var p = root.AddComponent<RateUsStarPopup>();
        var stars = new GameObject("stars");
        stars.transform.Place(RatingLayout.Centre, new Vector2(450, 90), new Vector2(0, 40));
        var lit = new GameObject("parentOfEnableStar");
        lit.transform.Stretch();
        for (int k = 0; k < 5; k++)
        {
            // Centres run from -180 to 180 in steps of 90, which gives each star a 90-wide cell
            // across the 450-wide row. Grey and gold stars share the same x, so lighting one
            // covers its grey twin.
            var x = -180 + k * 90;
            stars.Children.Add(RatingLayout.Glyph("disable-star-" + k, "star", new Color(0, 0, 0, 0.12f), 72, new Vector2(x, 0)));
            var on = RatingLayout.Glyph("enable-star-" + k, "star", Gold, 72, new Vector2(x, 0));
            on.SetActive(false);
            lit.Children.Add(on);
        }
        stars.Children.Add(lit);
        // Whole numbers from 0 to 5 make the slider value a star count, so the int cast in
        // OnSliderChanged loses nothing.
        var slider = new Slider { minValue = 0, maxValue = 5, wholeNumbers = true };
        // a clear hit area over the stars takes the finger
        var hit = new GameObject("starSlider") { Components = { new Image(new Color(0, 0, 0, 0)), slider } };
        hit.transform.Stretch();
        stars.Children.Add(hit);
        main.Children.Add(stars);
        // The captions sit at x -180 and 180, directly under the first and last star.
        var bad = Label("textBad", "txt_rate_bad", "", 22, Sage, anchor: RatingLayout.Centre, box: new Vector2(120, 30), position: new Vector2(-180, -20));
        var good = Label("textGood", "txt_rate_good", "", 22, Sage, anchor: RatingLayout.Centre, box: new Vector2(120, 30), position: new Vector2(180, -20));
        main.Children.Add(bad);
        main.Children.Add(good);
        var thanks = Label("textThankYou", "txt_rate_thanks", "", 32, Sage, bold: true, anchor: new Vector2(0.5f, 0), box: new Vector2(480, 60), position: new Vector2(0, 70));
        main.Children.Add(thanks);
        // Shares the bottom of the card with the thanks text; TouchUP shows one and hides the
        // other, so they do not overlap.
        var rate = Button("btn-rate", "txt_rate_now", "", Teal, new Vector2(0.5f, 0), new Vector2(300, 80), p.OnRateButtonPressed, new Vector2(0, 60), 32);
        main.Children.Add(rate);
        main.Children.Add(RoundButton("btn-close", "close", Coral, new Vector2(1, 1), 64, p.OnCloseButtonPressed, new Vector2(-10, -10)));
        p.starSlider = slider;
        p.rateButtonImg = rate.GetComponent<Image>()!;
        p.rateButton = rate.GetComponent<Button>()!;
        p.textThankYou = thanks;
        p.textBad = bad;
        p.textGood = good;
        p.parentOfEnableStar = lit;
        return root;
    }
}
