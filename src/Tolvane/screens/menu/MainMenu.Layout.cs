/*
 * Assembles the home screen in code: Build makes one root object, hangs a MainMenu component on
 * it, and then fills it block by block from the top bar down to the bottom row. Blocks follow one
 * pattern: make a holder, place it against an anchor, add its parts, add the holder to the root.
 * The component comes first because the buttons are bound to its methods as they are made. Once
 * the tree stands, its parts are handed to the component's fields, through which the rest of the
 * class reaches them. Scaling to 0 and the theme art come last, in that order.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

public sealed partial class MainMenu
{
    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y from the bottom, so (0.5, 1) is
    /// the middle of the top edge. Offsets from a top anchor are therefore negative to go down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1), TopRight = new(1, 1), Centre = new(0.5f, 0.5f);

    /// <summary>Builds the menu's object tree on the 640 x 1136 canvas; the buttons the intro scales in start at scale 0.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("MainMenu") { Components = { new BackdropImage { raycastTarget = true } } };
        // Needed before any button is made, since the handlers passed below are methods of this
        // very instance.
        var m = root.AddComponent<MainMenu>();

        // top bar
        var bar = new GameObject("HorizontalButtonPanel");
        bar.transform.Place(Top, new Vector2(640, 110), new Vector2(0, -14), new Vector2(0.5f, 1));
        // The three round buttons stand at x 58, 156 and 254. Steps of 98 with a size of 84 leave
        // 14 between neighbours, so a fourth would need x 352 and run into the coin panel's side
        // of the bar.
        var setting = RoundButton("btnSetting", "settings", Teal, new Vector2(0, 0.5f), 84, m.OnSettingButtonPressed, new Vector2(58, 0));
        var achievement = RoundButton("btnAchievement", "achievements", Sage, new Vector2(0, 0.5f), 84, m.OnAchievementButtonPressed, new Vector2(156, 0));
        var badge = new GameObject("achievementNotification") { Components = { new Image(Coral) { shape = ShapeKind.Circle } } };
        badge.transform.Place(new Vector2(1, 1), new Vector2(34, 34), new Vector2(-4, -4));
        // The "1" is a placeholder. OnNotificationStatus finds this label by the name "Text",
        // writes the number of waiting rewards into it and switches the badge on or off.
        badge.Children.Add(Label("Text", null, "1", 22, Color.white, bold: true));
        badge.SetActive(false);
        achievement.Children.Add(badge);
        var customise = RoundButton("btnCustomize-1", "customise", Coral, new Vector2(0, 0.5f), 84, m.OnSpotShopButtonPressed, new Vector2(254, 0));
        var coin = Panel("btnCoin", Card, new Vector2(1, 0.5f), new Vector2(210, 72), new Vector2(-24, 0), 36);
        coin.AddComponent(new Button { Pressed = m.OnAddCoinButtonPressed });
        coin.Children.Add(Coin("imgCoin", 48, new Vector2(0, 0.5f), new Vector2(14, 0)));
        // the digits sit between the coin and the plus, clear of both
        var coinLabel = Label("coinText", null, "100", 34, Ink, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(92, 56), position: new Vector2(70, 0));
        coin.Children.Add(coinLabel);
        coin.Children.Add(Icon("plus", "add", new Vector2(1, 0.5f), 34, new Vector2(-8, 0), Sage));
        bar.Children.Add(setting);
        bar.Children.Add(achievement);
        bar.Children.Add(customise);
        bar.Children.Add(coin);
        root.Children.Add(bar);

        // just under the achievement button it points at, clear of the logo below
        var achievementHelp = Panel("AchievementHelp", Card, TopLeft, new Vector2(300, 76), new Vector2(120, -118));
        achievementHelp.AddComponent(new Button { Pressed = m.OnAchievementHelpBG });
        achievementHelp.Children.Add(Label("Text", "txt_rewards_waiting", "", 26, Ink));
        // Hidden until OnNotificationStatus opens it. It joins the root further down, after the
        // panels, and not here where it is built.
        achievementHelp.SetActive(false);

        // logo and level-count badge; the logo keeps clear of the promoted-title and daily buttons at its sides
        var logoParent = new GameObject("LogoParent");
        logoParent.transform.Place(Top, new Vector2(360, 130), new Vector2(0, -200));
        // The loop count must match the three slots of Logo_Local_EN, as each logo is stored at
        // its own index: 0 for Logo_EN, 1 for Logo_1, 2 for Logo_Local. All three fill the same
        // rectangle and start hidden, so whoever shows one must leave the others off.
        for (int i = 0; i < 3; i++)
        {
            var logo = GameArt.Logo(i == 0 ? "Logo_EN" : i == 1 ? "Logo_1" : "Logo_Local");
            logo.transform.Stretch();
            logo.AddComponent(new Animator().Clip("Logo_animations", go => Tween.PunchScale(go, new Vector3(0.08f, 0.08f, 0), 0.6f)));
            logo.SetActive(false);
            logoParent.Children.Add(logo);
            m.Logo_Local_EN[i] = logo;
        }
        // the badge sits at (256, -112) of a holder that puts it right of the level caption, clear of the daily bubble
        var badgeHolder = new GameObject("LevelNumberHolder");
        badgeHolder.transform.Place(Centre, new Vector2(560, 130), new Vector2(-35, -6));
        // Offsets add up through the holder: its centre is at (-35, -6) from the logo's centre and
        // the badge at (256, -112) from that, which puts the badge at (221, -118) from the logo's
        // centre. Moving the holder moves the badge with it.
        var levels = Panel("LevelNumberAnim", Gold, Centre, new Vector2(130, 46), new Vector2(256, -112), 23);
        var tag = Label("Tag", null, "", 26, Ink, bold: true);
        tag.AddComponent(new TimerAnimation { displayText = tag.GetComponent<Text>(), scaleText = levels });
        levels.Children.Add(tag);
        levels.SetActive(false);
        badgeHolder.Children.Add(levels);
        logoParent.Children.Add(badgeHolder);
        root.Children.Add(logoParent);

        // middle: picture, caption and the classic button
        var middle = new GameObject("middlecontainer");
        // The pivot is the centre, so -532 is where the middle of the block lies. With a height of
        // 400 it reaches from 332 to 732 below the top edge.
        middle.transform.Place(Top, new Vector2(560, 400), new Vector2(0, -532), Centre);
        var card = Panel("menu_mask_anim", Card, Centre, new Vector2(260, 240), new Vector2(0, 20), 32);
        // The two clips are a pair: ImageDown, triggered by OnHidden, leaves the card at 0.9, and
        // ImageUp brings it back to 1 with a slight overshoot. OnHidden looks the card up by its
        // name, so a rename has to be made there too.
        card.AddComponent(new Animator()
            .Clip("ImageUp", go => Tween.Scale(go, Vector3.One, 0.4f).SetEase(Ease.OutBack))
            .Clip("ImageDown", go => Tween.Scale(go, new Vector3(0.9f, 0.9f, 1), 0.2f)));
        var picture = new GameObject("CurrentLevelImage") { Components = { new RawImage { color = Sand } } };
        // The margin of 14 on each side lets the card show as a frame: 260 x 240 leaves 232 x 212
        // for the picture.
        picture.transform.Stretch(14, 14, 14, 14);
        card.Children.Add(picture);
        middle.Children.Add(card);
        var caption = Label("LevelText", null, "", 40, Ink, bold: true, anchor: Top, box: new Vector2(300, 50), position: new Vector2(0, 0));
        middle.Children.Add(caption);
        var classic = Button("btnClassic", "txt_classic", "", Teal, new Vector2(0.5f, 0), new Vector2(420, 92), m.OnClassicButtonPressed, new Vector2(0, -4), 40);
        var classicInfo = RoundButton("btnClassicInfo", "info", Sage, new Vector2(1, 0.5f), 48, m.OnClassicInfoButtonPressed, new Vector2(-30, 0));
        // As a child of the classic button, the info button takes part in its intro scaling and
        // its punches.
        classic.Children.Add(classicInfo);
        middle.Children.Add(classic);
        root.Children.Add(middle);

        // right column: the daily challenge
        var right = new GameObject("RightColumn");
        // Centred 258 right of the middle and 120 wide, the column covers x 198 to 318, just
        // inside the canvas half of 320. The left column mirrors it with -258.
        right.transform.Place(Top, new Vector2(120, 600), new Vector2(258, 0), new Vector2(0.5f, 1));
        var daily = RoundButton("btnDailyChallange", "daily", Gold, Top, 96, m.OnDailyChallengeButtonPressed, new Vector2(0, -255));
        // Scaling works around the pivot, so with a centred one the button grows from its middle
        // in the intro and in the Attention punch, and not from its top edge.
        daily.transform.pivot = Centre;
        var dailyBubble = Panel("DailyChallangeExmlanation", Card, new Vector2(0.5f, 0), new Vector2(150, 56), new Vector2(-20, -52), 20);
        dailyBubble.Children.Add(Label("Text", "txt_daily_bubble", "", 26, Ink, bold: true));
        daily.Children.Add(dailyBubble);
        right.Children.Add(daily);
        root.Children.Add(right);

        var left = new GameObject("LeftColumn");
        left.transform.Place(Top, new Vector2(120, 600), new Vector2(-258, 0), new Vector2(0.5f, 1));
        var spot = RoundButton("SpotAdObject", "spot", Sage, Top, 80, () => { }, new Vector2(-15, -255));
        spot.transform.pivot = Centre;
        spot.SetActive(false);
        left.Children.Add(spot);
        root.Children.Add(left);

        // lower panel: the other two modes and the small buttons
        var lower = new GameObject("LowerPanel");
        lower.transform.Place(Top, new Vector2(620, 300), new Vector2(0, -880), Centre);
        // The two cards are 276 wide and centred at -148 and 148, so their inner edges lie at -10
        // and 10 with a gap of 20. Their outer edges at 286 stay inside the panel's half width of
        // 310.
        var intermediate = ModeCard("btnIntermediate", "txt_intermediate", "txtIntermediateDesc", Sage, new Vector2(-148, 60), m.OnIntermediateButtonPressed, m.OnIntermediateInfoButtonPressed);
        // the card is open: the menu only reads which of the two marks shows
        intermediate.Children.Add(new GameObject("OpenMode") { Components = { new Image(Color.clear) } });
        var closeMode = new GameObject("CloseMode");
        // With this mark off and OpenMode left on, the card counts as open. The lock below hangs
        // inside it and so stays unseen until CloseMode is switched on.
        closeMode.SetActive(false);
        closeMode.transform.Stretch();
        var closedIcon = new GameObject("ClosedIcon");
        closedIcon.transform.Place(new Vector2(0, 1), new Vector2(40, 40), new Vector2(10, -10));
        var lockImage = new GameObject("Image") { Components = { new Image(Ink) { shape = ShapeKind.Circle } } };
        lockImage.transform.Stretch();
        lockImage.AddComponent(new Animator().Clip("OnLock", go => Tween.PunchScale(go, new Vector3(0.3f, 0.3f, 0), 0.5f)));
        lockImage.Children.Add(GameArt.IconImage("lock", Color.white, 0.18f));
        closedIcon.Children.Add(lockImage);
        closeMode.Children.Add(closedIcon);
        intermediate.Children.Add(closeMode);
        var expert = ModeCard("btnExpert", "txt_mode_expert", null, Coral, new Vector2(148, 60), m.OnExpertModeButtonPressd, m.OnExpertInfoButtonPressed);
        lower.Children.Add(intermediate);
        lower.Children.Add(expert);

        var row = new GameObject("BottomRow");
        // Facebook and remove-ads stand 94 apart (-20 and 74), as do profile and more (-100 and
        // -6, from the right edge). For buttons of 84 that leaves 10 in between, so a bigger size
        // needs new offsets.
        row.transform.Place(new Vector2(0.5f, 0), new Vector2(620, 100), new Vector2(0, 6));
        var multiplayer = Button("btnMultiplayer", "txt_mode_multiplayer", "", Ink, new Vector2(0, 0.5f), new Vector2(220, 84), m.OnMultiplayerButtonPressed, new Vector2(10, 0), 30);
        multiplayer.AddComponent<Multiplayer.ManageMultiplayerButton>();
        // the info button inside the mode button's right end, the label beside it
        multiplayer.Children.Add(RoundButton("btnMultiplayerInfo", "info", Sage, new Vector2(1, 0.5f), 40, m.OnMultiplayerInfoButtonClick, new Vector2(-14, 0)));
        // The 60 kept free on the right covers the info button, 40 wide with an inset of 14, 54 in
        // all.
        multiplayer.Find("Text")?.transform.Stretch(10, 0, 60, 0);
        var facebook = RoundButton("facebookBtn", "friends", Teal, new Vector2(0.5f, 0.5f), 84, m.OnFacebookButtonPressed, new Vector2(-20, 0));
        var fbReward = Panel("imgCoinsStack_sliced", Gold, new Vector2(0.5f, 0), new Vector2(80, 30), new Vector2(0, -10), 15);
        fbReward.Children.Add(Label("100_text", null, "250", 20, Ink, bold: true));
        // Hanging the reward on the button makes it vanish too when OnCreated hides the button
        // because Facebook is not available.
        facebook.Children.Add(fbReward);
        var removeAds = RoundButton("btnRemoveAds", "noads", Sand, new Vector2(0.5f, 0.5f), 84, m.OnRemoveAdsButtonPressed, new Vector2(74, 0));
        // The icon is found by its name inside the finished button. Both lookups are asserted, so
        // a missing "Icon" child or Image stops the build with an exception.
        removeAds.Find("Icon")!.GetComponent<Image>()!.color = Ink;
        var profile = RoundButton("btnEditProfile", "profile", Sage, new Vector2(1, 0.5f), 84, m.OnEditProfileButtonPressed, new Vector2(-100, 0));
        var more = RoundButton("btnMoreApps", "more", Teal, new Vector2(1, 0.5f), 84, m.OnMoreAppsButtonPressed, new Vector2(-6, 0));
        foreach (var b in new[] { multiplayer, facebook, removeAds, profile, more }) row.Children.Add(b);
        lower.Children.Add(row);
        root.Children.Add(lower);
        // Added after the bar, logo, columns and lower panel, so it follows them in the root's
        // child order although it was built before most of them.
        root.Children.Add(achievementHelp);

        var creator = new GameObject("Creator");
        root.Children.Add(creator);
        BuildCreatorPanel(m, creator);
        var enterNumber = Panel("Enter_Number", Card, new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(0, 20), 12);
        // At most five characters, so 99999 is the highest number that can be typed.
        var field = new InputField { contentType = ContentType.IntegerNumber, characterLimit = 5 };
        var fieldText = Label("Text", null, "", 28, Ink);
        enterNumber.Children.Add(fieldText);
        // The field writes into this label, so the label has to exist before the two are joined.
        field.textComponent = fieldText.GetComponent<Text>();
        enterNumber.AddComponent(field);
        enterNumber.SetActive(false);
        root.Children.Add(enterNumber);

        // From here the finished parts go to the component's fields. These handles are how the
        // show, hide and queue steps find their objects, so a part that is replaced above must be
        // assigned here again.
        m.facebookBtn = facebook;
        m.btnRemoveAds = removeAds;
        m.middlecontainer = middle.transform;
        m.imgLogoRect = logoParent.transform;
        m.btnSetting = setting.transform;
        m.btnDailyChallange = daily.transform;
        m.btnAchievement = achievement.transform;
        m.btnCoin = coin.transform;
        m.btnCustomization = customise.transform;
        m.coinText = coinLabel.GetComponent<Text>()!;
        m.ButtonanimatorList = new List<GameObject> { classic, daily, customise, multiplayer };
        // Classic, daily and customise are also scaled in by the intro, so their clip has to deal
        // with a running tween. A punch begun at, say, 0.6 would otherwise settle there.
        foreach (var b in m.ButtonanimatorList)
            b.AddComponent(new Animator().Clip("Attention", go =>
            {
                Tween.Kill(go, complete: true); // a scale-in still running ends first, so the punch rests at full size
                return Tween.PunchScale(go, new Vector3(0.08f, 0.08f, 0), 0.8f);
            }));
        m.MiddleButtonPanel = new List<GameObject> { intermediate, expert };
        // ToList runs the Select at once. Left lazy, it would add no Animator until someone walked
        // the list, and would add another on each further walk. The classic button's info button
        // is passed directly, while the cards' are found by the name ModeCard gives them.
        m.infoList = new[] { classicInfo, intermediate.Find("btnInfo")!, expert.Find("btnInfo")! }
            .Select(i => i.AddComponent(new Animator().Clip("Attention", go => Tween.PunchScale(go, new Vector3(0.2f, 0.2f, 0), 0.6f)))).ToList();
        m.SpotAdObject = spot;
        m.achievementNotification = badge;
        m.AchievementHelp = achievementHelp;
        m.CurrentLevelImage = picture;
        m.Creator = creator;
        m.HorizontalButtonPanel = bar;
        m.LowerPanel = lower;
        m.btnMultiplayerRect = multiplayer;
        m.Enter_Number = enterNumber;
        m.LevelText = caption.GetComponent<Text>()!;
        m.LevelNumberAnim = levels;
        m.DailyChallangeExmlanation = dailyBubble;

        // the intro scales these in
        foreach (var go in bar.Children.Concat(new[] { intermediate, expert, classic, daily }))
            go.transform.localScale = new Vector3(0, 0, 1);
        // the chosen theme's backdrop and top-bar art
        Shop.ThemeSkin.Under(root, "ThemeBackdrop", Shop.ThemeData.Backdrop);
        // Inset by 8 at the sides and let out by 6 above and below, so over the 640 x 110 bar the
        // art measures 624 x 122.
        Shop.ThemeSkin.Under(bar, "ThemeBar", Shop.ThemeData.TopBar).transform.Stretch(8, -6, 8, -6);
        root.Children.Add(Shop.MenuSaleBadge.Build(new Vector2(0, 1), new Vector2(92, -480)));
        return root;
    }

    /// <summary>A mode card: its title, and a caption (a text id, or none for a caption the menu writes itself).</summary>
    private static GameObject ModeCard(string name, string titleId, string? captionId, Color color, Vector2 position, Action pressed, Action info)
    {
        var card = Panel(name, color, new Vector2(0.5f, 0.5f), new Vector2(276, 150), position, 30);
        card.AddComponent(new Button { Pressed = pressed });
        // the title keeps clear of the info button in the top right corner, centred on the card
        var title = Label("Text", titleId, "", 32, Color.white, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(170, 50), position: new Vector2(0, -28));
        title.GetComponent<Text>()!.resizeTextMinSize = 12; // the longest titles (German) get smaller, not wider
        card.Children.Add(title);
        // Named apart from the title's "Text", so a lookup by name can tell the two labels from
        // each other.
        card.Children.Add(Label("Text (1)", captionId, "", 22, Color.white, anchor: new Vector2(0.5f, 0), box: new Vector2(240, 56), position: new Vector2(0, 16)));
        // Build looks this child up as "btnInfo" without a null check, so the name must stay the
        // same in both places.
        card.Children.Add(RoundButton("btnInfo", "info", Ink, new Vector2(1, 1), 40, info, new Vector2(-10, -10)));
        return card;
    }
}
