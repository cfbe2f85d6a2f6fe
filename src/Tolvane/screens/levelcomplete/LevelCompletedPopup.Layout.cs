/*
 * Builds the level-completed screen as a tree of objects in code and returns its root. Build adds
 * the LevelCompletedPopup component first, so that buttons can be bound to its methods while the
 * tree grows from top to bottom, and finally stores the parts needed at run time in the
 * component's fields. Many parts start inactive or at zero scale and stay invisible until other
 * code of the class activates or scales them. Object names matter as well as fields, since some
 * parts are looked up with Find. Banner and AnswerCell make the repeated pieces.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

public sealed partial class LevelCompletedPopup
{
    /// <summary>
    /// Anchors are fractions of the parent: (0.5, 0.5) is its middle and (0.5, 1) the middle of its
    /// top edge.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1);

    /// <summary>The packed screen "LevelCompletedPopup"; the content slides in from the right.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("LevelCompletedPopup");
        // The component must exist before any button is made, because the handlers below are
        // methods of this instance.
        var s = root.AddComponent<LevelCompletedPopup>();
        // With raycastTarget on, the backdrop catches taps that miss the buttons, so they do not
        // reach a window underneath.
        var bg = new GameObject("Bg") { Components = { new BackdropImage { raycastTarget = true } } };
        bg.transform.Stretch();
        Shop.ThemeSkin.Under(bg, "ThemeBackdrop", Shop.ThemeData.Backdrop);
        root.Children.Add(bg);

        var main = new GameObject("MainContent");
        // The start offset of 640 equals the content's own width, which puts it one full width to
        // the right.
        main.transform.Place(Centre, new Vector2(640, 0), new Vector2(640, 0));
        // These anchors replace the centre ones given by Place, so they must come after it.
        // Spanning 0 to 1 vertically with a height of 0 makes the content as tall as its parent.
        main.transform.anchorMin = new Vector2(0.5f, 0);
        main.transform.anchorMax = new Vector2(0.5f, 1);
        root.Children.Add(main);
        var content = new GameObject("Content");
        content.transform.Stretch();
        main.Children.Add(content);
        var safe = new GameObject("SafeArea");
        safe.transform.Stretch();
        // the small buttons along the bottom stay above a banner or house-ad strip
        safe.AddComponent<Tolvane.Ads.FitAboveBanner>();
        content.Children.Add(safe);

        // top: coin counter (where coins land), level caption and heading
        var top = new GameObject("TopContainer");
        top.transform.Place(Top, new Vector2(640, 300), new Vector2(0, 0), Top);
        var counter = Panel("AnimTarget", Card, new Vector2(1, 1), new Vector2(200, 70), new Vector2(-118, -50), 35);
        // The counter doubles as a button: tapping it opens the coin shop.
        counter.AddComponent(new Button { Pressed = s.OnAddCoinButtonPressed });
        counter.Children.Add(Coin("imgCoin", 50, new Vector2(0, 0.5f), new Vector2(38, 0)));
        // the digits start clear of the coin
        var total = Label("coin_text_total", null, "", 32, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(94, 56), position: new Vector2(96, 0));
        // The label is created empty; the updater, set to the Coin data type, is what ties it to
        // the coin total.
        total.AddComponent(new Tolvane.Foundation.TextStatusUpdater { curruntDataType = Tolvane.Profile.GameDataType.Coin });
        counter.Children.Add(total);
        top.Children.Add(counter);
        top.Children.Add(RoundButton("btnBack", "home", Teal, new Vector2(0, 1), 76, s.OnBackButtonPressed, new Vector2(58, -50)));
        // The caption gets a parent of its own because CheckForModeAndStart hides the parent of
        // LevelText in the daily challenge.
        var levelParent = new GameObject("LevelParent");
        levelParent.transform.Place(Top, new Vector2(400, 60), new Vector2(0, -130));
        var level = Label("LevelText", null, "", 36, Sage, bold: true);
        levelParent.Children.Add(level);
        top.Children.Add(levelParent);
        // In the daily challenge CheckForModeAndStart resets this heading's anchored position to
        // zero, so the offset of -210 holds for the other modes.
        var welldone = Label("welldone", "txt_Welldone", "", 72, Teal, bold: true, anchor: Top, box: new Vector2(560, 100), position: new Vector2(0, -210));
        top.Children.Add(welldone);
        var giftReward = new GameObject("Gift_reward");
        giftReward.transform.Place(Top, new Vector2(560, 90), new Vector2(0, -320));
        top.Children.Add(giftReward);
        safe.Children.Add(top);

        // gift bar
        var barBack = Panel("BarBack", Sand, new Vector2(0.5f, 0.5f), new Vector2(440, 34), new Vector2(-30, 0), 17);
        // The fill runs from 0 to 1. FillGiftValue sets it from the stored value and OnBarFillGift
        // animates it to the new one. The radius of 17 is half the bar's height of 34, which gives
        // round ends.
        var bar = new Image(Sage) { shape = ShapeKind.RoundedRectangle, cornerRadius = 17, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0 };
        var barFill = new GameObject("barImage") { Components = { bar } };
        barFill.transform.Stretch();
        barBack.Children.Add(barFill);
        giftReward.Children.Add(barBack);
        var shadows = new GameObject("gifts_shadows");
        shadows.transform.Place(new Vector2(1, 0.5f), new Vector2(80, 80), new Vector2(-40, 0));
        foreach (var (name, colour) in new[] { ("shadow_green", Sage), ("shadow_red", Coral) })
        {
            var holder = new GameObject(name);
            holder.transform.Stretch();
            var box = new GameObject("gift") { Components = { new Image(colour) { shape = ShapeKind.RoundedRectangle, cornerRadius = 14 } } };
            box.transform.Stretch(8, 8, 8, 8);
            box.Children.Add(GameArt.IconImage("gift", Color.white, 0.08f));
            holder.Children.Add(box);
            // Only the red holder starts visible. It is also the name that StarFillAnim stores in
            // giftname and the one the claim button is attached to.
            holder.SetActive(name == "shadow_red");
            shadows.Children.Add(holder);
        }
        // The "red" argument ends up as the gift name in the gift_claim event. OnClearBarFillValue
        // hides this button again once the bar is emptied.
        var claim = Button("Claim_btn", "txt_Reward", "", Coral, new Vector2(0.5f, 0), new Vector2(110, 44), () => s.OnClaimButtonPressed("red"), new Vector2(0, -48), 24);
        claim.SetActive(false);
        // The lookup relies on the name given in the loop above; renaming that holder would make
        // Find return null and Build fail here.
        shadows.Find("shadow_red")!.Children.Add(claim);
        giftReward.Children.Add(shadows);
        var particles = new GameObject("BarFillParticles");
        particles.transform.Place(new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-40, 0));
        particles.Children.Add(new GameObject("gift_add") { Components = { new Image(Gold) { shape = ShapeKind.Circle, alpha = 0.5f } } });
        particles.GetChild(0).transform.Stretch();
        // OnBarFillGift switches this on just before the bar starts to grow.
        particles.SetActive(false);
        giftReward.Children.Add(particles);
        // CheckForModeAndStart shows this hint while the completed level is below the gift bar's
        // start level, and fills in that level's number.
        var unlock = Label("unlocklevel_text", null, "", 24, Ink, anchor: new Vector2(0.5f, 0), box: new Vector2(440, 30), position: new Vector2(0, -30));
        unlock.SetActive(false);
        giftReward.Children.Add(unlock);

        // middle: answer row, reward area, coins of the level
        var middle = new GameObject("MiddleContainerPortrait");
        middle.transform.Stretch(0, 300, 0, 420);
        safe.Children.Add(middle);
        // the answer row takes the game row's place and cell size when it is filled
        var answer = new GameObject("AnswerPanel")
        {
            Components = { new GridLayoutGroup { childAlignment = TextAnchor.MiddleCenter, cellSize = new Vector2(80, 80), spacing = new Vector2(8, 0), constraint = GridLayoutGroup.Constraint.FixedRowCount, constraintCount = 1 } },
        };
        // With 80-unit cells and gaps of 8, seven letters take 7 x 80 + 6 x 8 = 608 of the 620
        // units, so a longer word needs the smaller cells copied from the game row.
        answer.transform.Place(Centre, new Vector2(620, 100), new Vector2(0, AnswerRowY));
        // An empty cell kept inactive, so it sits in the row without being seen. AnswerCell would
        // name it "Cell", hence the explicit name.
        var dummy = AnswerCell("");
        dummy.name = "Dummy";
        dummy.SetActive(false);
        answer.Children.Add(dummy);
        safe.Children.Add(answer);

        // between the gift bar and the answer row: the reward (rewarded levels only) and the level's coins
        var withReward = new GameObject("withRewardObj");
        withReward.transform.Stretch();
        var rewardParent = new GameObject("RewardParent");
        rewardParent.transform.Place(Centre, new Vector2(560, 150), new Vector2(0, RewardY));
        // The reward is hidden twice, by zero scale and by being inactive, so showing it takes
        // both activating it and scaling it up. Z stays at 1 because only the flat axes are
        // animated.
        rewardParent.transform.localScale = new Vector3(0, 0, 1);
        rewardParent.SetActive(false);
        var rewardCoin = new GameObject("RewardCoin");
        rewardCoin.transform.Stretch();
        var coin = new GameObject("coin");
        coin.transform.Place(Centre, new Vector2(120, 120), new Vector2(-90, 0));
        coin.Children.Add(Coin("icon", 96, Centre));
        var field = new GameObject("image_coins_force_field") { Components = { new Image(new Color(0.95f, 0.7f, 0.2f, 0.25f)) { shape = ShapeKind.Circle } } };
        // Negative insets let the translucent circle reach 30 units past the coin on each side.
        field.transform.Stretch(-30, -30, -30, -30);
        field.SetActive(false);
        coin.Children.Add(field);
        rewardCoin.Children.Add(coin);
        // Placed at x 90 against the coin's -90, so the pair is symmetric about the centre.
        var power = Panel("power", Card, Centre, new Vector2(120, 120), new Vector2(90, 0), 30);
        power.Children.Add(Icon("PowerObject", "hint", Centre, 64, new Vector2(0, 16)));
        power.Children.Add(Label("Text", null, "", 30, Ink, bold: true, anchor: new Vector2(0.5f, 0), box: new Vector2(110, 40), position: new Vector2(0, 24)));
        // Starts at zero scale, so a reward of coins alone leaves no empty panel: the "Coin" clip
        // does not touch it, and the other two clips grow it.
        power.transform.localScale = new Vector3(0, 0, 1);
        rewardCoin.Children.Add(power);
        // The clips look up "coin" and "power" by name when they play, so those two children must
        // keep their names. "Power" and "CoinAndPower" run the same tween, which scales the power
        // panel up with a slight overshoot.
        rewardCoin.AddComponent(new Animator()
            .Clip("Coin", go => Tween.PunchScale(go.Find("coin")!, new Vector3(0.2f, 0.2f, 0), 0.5f))
            .Clip("Power", go => Tween.Scale(go.Find("power")!, Vector3.One, 0.4f).SetEase(Ease.OutBack))
            .Clip("CoinAndPower", go => Tween.Scale(go.Find("power")!, Vector3.One, 0.4f).SetEase(Ease.OutBack)));
        rewardParent.Children.Add(rewardCoin);
        withReward.Children.Add(rewardParent);
        var coinRow = Panel("CoinRow", Card, Centre, new Vector2(260, 80), new Vector2(0, CoinRowY), 40);
        // Takes up its place from the start but stays invisible until it is scaled up.
        coinRow.transform.localScale = new Vector3(0, 0, 1);
        coinRow.Children.Add(Coin("imgCoin", 56, new Vector2(0, 0.5f), new Vector2(48, 0)));
        var coinText = Label("coin_text", null, "0", 44, Ink, bold: true, anchor: Centre, box: new Vector2(140, 64), position: new Vector2(36, 0));
        coinRow.Children.Add(coinText);
        withReward.Children.Add(coinRow);
        var nextLevelMark = new GameObject("nextLevel");
        withReward.Children.Add(nextLevelMark);
        safe.Children.Add(withReward);

        var video = Button("videoButton", "txtDoubleCoins", "", Gold, Centre, new Vector2(150, 70), s.onDoubleRewardBtnPressed, new Vector2(180, -210), 30, Ink);
        video.SetActive(false);
        safe.Children.Add(video);

        // bottom: feedback, next (and the daily challenge's two), the small buttons
        var feedback = new GameObject("feedbackObject");
        feedback.transform.Place(new Vector2(0.5f, 0), new Vector2(600, 64), new Vector2(0, 100));
        feedback.transform.localScale = new Vector3(0, 0, 1);
        // The question and its three buttons share this parent, so OnFeedbackButtonPressed can
        // replace them with the thanks text by hiding one object.
        var ask = new GameObject("txt_feedback");
        ask.transform.Stretch();
        ask.Children.Add(Label("Question", "txt_feedback", "", 26, Ink, anchor: new Vector2(0, 0.5f), box: new Vector2(192, 60), position: new Vector2(0, 0)));
        float x = 200;
        foreach (var (d, id) in new[] { ("Easy", "txt_easy"), ("Medium", "txt_medium"), ("Hard", "txt_hard") })
        {
            // Each pass captures its own value, so every button reports its own difficulty, and
            // the same word forms the end of the analytics event name.
            var mode = d;
            ask.Children.Add(Button("btn" + d, id, "", Sage, new Vector2(0, 0.5f), new Vector2(124, 56), () => s.OnFeedbackButtonPressed(mode), new Vector2(x, 0), 24));
            // The step is the button width of 124 plus a gap of 10, which puts the three buttons
            // at x 200, 334 and 468.
            x += 134;
        }
        feedback.Children.Add(ask);
        var thanks = Label("txt_feedbackReplay", "txt_feedbackReplay", "", 28, Sage, bold: true);
        // A sibling of the question, not a child, so it can be shown while the question is hidden.
        thanks.SetActive(false);
        feedback.Children.Add(thanks);
        safe.Children.Add(feedback);

        // Next, Continue and Classic share one spot at y -204 - 120 = -324 and one size, so no
        // more than one of them should be visible at a time.
        var next = Button("nextLevel_New", "txt_nextLevel", "", Teal, Centre, new Vector2(380, 88), s.OnNextLevelButtonPressed, new Vector2(0, AnswerRowY - 120), 44);
        next.transform.localScale = new Vector3(0, 0, 1);
        safe.Children.Add(next);
        var cont = Button("ContinueNew_dailyChallnge", "txt_continue", "", Gold, Centre, new Vector2(380, 88), s.OnContinueButtonPressed, new Vector2(0, AnswerRowY - 120), 40, Ink);
        cont.transform.localScale = new Vector3(0, 0, 1);
        // Continue needs activating as well as scaling up, whereas Classic below keeps its normal
        // scale and only needs activating.
        cont.SetActive(false);
        safe.Children.Add(cont);
        var classic = Button("ClassicBtn", "txt_classic", "", Teal, Centre, new Vector2(380, 88), s.OnClassicButtonPressed, new Vector2(0, AnswerRowY - 120), 40);
        classic.SetActive(false);
        safe.Children.Add(classic);

        // the small buttons share the row and stay centred when one of them is hidden
        var row = new GameObject("BottomRow") { Components = { new HorizontalLayoutGroup { spacing = 60, childAlignment = TextAnchor.MiddleCenter } } };
        // Four buttons of 76 with three gaps of 60 take 484 of the 600 units. The layout group
        // places them, which is why they are created without a position.
        row.transform.Place(new Vector2(0.5f, 0), new Vector2(600, 80), new Vector2(0, 10));
        var mp = RoundButton("multiPlayerBtn", "versus", Ink, new Vector2(0.5f, 0.5f), 76, s.OnMultiplayerButtonPressed);
        row.Children.Add(mp);
        row.Children.Add(RoundButton("btnShare", "share", Sage, new Vector2(0.5f, 0.5f), 76, s.OnShareButtonPressed));
        row.Children.Add(RoundButton("btnRate", "rate", Gold, new Vector2(0.5f, 0.5f), 76, s.OnRateusBtnPressed));
        row.Children.Add(RoundButton("btnCustomize", "customise", Coral, new Vector2(0.5f, 0.5f), 76, s.OnSpotShopButtonPressed));
        safe.Children.Add(row);

        // Both banners are built at the same position and start hidden, so only one can be shown
        // at a time without overlap.
        var other = Banner("OtherMode", "txt_banner_other_modes", s.OnTryOtherButtonPressed);
        var multi = Banner("MultiplayerMode", "txt_banner_multiplayer", s.OnTryMultiplayerButtonPressed);
        safe.Children.Add(other);
        safe.Children.Add(multi);

        // From here the finished parts are handed to the component, whose methods use these fields
        // instead of searching the tree. A new part that has to change at run time needs its own
        // assignment here.
        s.withRewardObj = withReward;
        s.giftReward = giftReward;
        s.gifts_shadows = shadows;
        s.BarFillParticles = particles;
        s.MainContent = main;
        s.feedbackObject = feedback;
        s.multiPlayerBtn = mp;
        s.videoButton = video;
        s.RewardCoin = rewardCoin;
        s.AnimTarget = counter;
        s.welldone = welldone;
        // This field holds the Image component itself, not its object, because the gift bar code
        // sets fillAmount on it directly.
        s.barImage = bar;
        // The null-forgiving marks rely on Label putting its Text on the object it returns, not on
        // a child.
        s.LevelText = level.GetComponent<Text>()!;
        s.coin_text = coinText.GetComponent<Text>()!;
        s.unlocklevel_text = unlock.GetComponent<Text>()!;
        s.NextLevel_New = next;
        s.ContinueNew_dailyChallnge = cont;
        s.ClassicBtn = classic;
        s.AnswerPanel = answer;
        s.btn_claim = claim;
        s.MultiplayerMode = multi;
        s.OtherMode = other;
        return root;
    }

    /// <summary>Where the answer row sits until it copies the game row (the game row's place on a 640 x 1136 screen).</summary>
    private const float AnswerRowY = -204, CoinRowY = -50, RewardY = 85;

    /// <summary>A mode banner: between the feedback row and the next button, which moves up while a banner shows.</summary>
    private static GameObject Banner(string name, string textId, Action pressed)
    {
        // The banner is anchored to the bottom edge, so its distance from the feedback row stays
        // the same on taller screens.
        var banner = Button(name, textId, "", Ink, new Vector2(0.5f, 0), new Vector2(560, 52), pressed, new Vector2(0, 172), 26);
        banner.SetActive(false);
        return banner;
    }

    /// <summary>One letter of the answer row.</summary>
    private static GameObject AnswerCell(string letter)
    {
        // The object is named after its letter, with "Cell" standing in when the letter is empty.
        var cell = new GameObject(letter == "" ? "Cell" : letter) { Components = { new Image(Teal) { shape = ShapeKind.RoundedRectangle, cornerRadius = 12 } } };
        var text = Label("Text", null, letter, 48, Color.white, bold: true);
        // Replaces the label's default box with one that follows the cell, so the letter keeps a
        // margin of 4 when the grid resizes its cells.
        text.transform.Stretch(4, 4, 4, 4);
        cell.Children.Add(text);
        return cell;
    }
}
