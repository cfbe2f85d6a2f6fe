/*
 * Runs the rotating banner inside a test game whose clock moves when a test calls Advance or
 * Frames, so timed steps can be checked at chosen moments. Title makes a title with pictures of
 * known size, Banner hangs a controller holding such titles on the window stack's canvas, and the
 * tests then call EnableStaticSpotAds or ShowAds and read the objects on screen. The panel's
 * placement and the button's styling are also tested by calling their components directly. World,
 * StackManager, PlayerPrefs and Log.Recent are shared between tests, so a test that needs a game
 * first takes TestGame.Fresh, and the common collection keeps these tests from running side by
 * side.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Ads;

/// <summary>The dormant built-in rotating banner: order, rotation and cross-fade, labels, placement, clicks and the aspect rules.</summary>
[Collection("Game")]
public sealed class StaticBannerTests
{
    /// <summary>
    /// The horizontal picture is left unset on purpose of the tests that ask for a shape without
    /// one. The button sprite is 100 + priority wide, so the button's width tells which title
    /// styled it: 101 for priority 1, 102 for priority 2.
    /// </summary>
    private static BannerAdDetails Title(string name, int priority = 1, int w = 180, int h = 320, bool enabled = true) => new()
    {
        gameName = name, setPriority = priority, IsEnableForAd = enabled, AndroidUrl = "com.example." + name,
        verticalBannerImages = new Texture2D(w, h), squareBannerImages = new Texture2D(120, 120),
        buttonProperties = { spriteImages = new Sprite(new Texture2D(100 + priority, 40)) },
    };

    /// <summary>A banner over the window stack's canvas with the given titles, enabled.</summary>
    private static StaticBannerAdsController Banner(TestGame g, params BannerAdDetails[] titles)
    {
        var go = StaticBannerAdsController.Build();
        var c = go.GetComponent<StaticBannerAdsController>()!;
        // Replaces the built-in titles before the object joins the canvas, so the first frame
        // already runs with the test's own list.
        c._lstBannerAdsData = titles.ToList();
        StackManager.Instance.UICanvas!.Children.Add(go);
        // One frame lets the new components start before a test calls them.
        g.Frames(1);
        return c;
    }

    /// <summary>
    /// The banner has two picture layers: this one holds the settled picture, while Dummy below
    /// carries the incoming one during a fade and is transparent otherwise.
    /// </summary>
    private static RawImage Picture(StaticBannerAdsController c) => c.BannerAdsObject.GetComponent<RawImage>()!;
    private static RawImage Dummy(StaticBannerAdsController c) => c.BannerAdsObjectDummy.GetComponent<RawImage>()!;

    [Fact]
    public void Titles_rotate_by_priority_four_seconds_apart()
    {
        using var g = TestGame.Fresh();
        // Given out of priority order, so list order cannot pass for sorting. The disabled title
        // has the lowest priority, 0, and would come up first if it were not skipped.
        var c = Banner(g, Title("three", 3), Title("one", 1), Title("off", 0, enabled: false), Title("two", 2));
        c.EnableStaticSpotAds();
        var seen = new List<string> { c.currentDisplayedBannerAd!.gameName };
        // 3.9 s is just short of the four-second turn and the next 0.15 s reaches 4.05 s, just
        // past it. The loop then samples at about 8.05 s and 12.05 s, which gives "three" and the
        // wrap back to "one".
        g.Advance(3.9f);
        Assert.Equal("one", c.currentDisplayedBannerAd!.gameName);
        g.Advance(0.15f);
        seen.Add(c.currentDisplayedBannerAd!.gameName);
        for (int i = 0; i < 2; i++) { g.Advance(4f); seen.Add(c.currentDisplayedBannerAd!.gameName); }
        Assert.Equal(new[] { "one", "two", "three", "one" }, seen);

        // a second show while active changes nothing; disabling stops the rotation
        c.ShowAds(BannerAdType.SquareBanner, MyVerticalAlignment.TOP, MyHorizontalAlignment.LEFT, 0, 0, Vector3.One);
        // The shape is still the one EnableStaticSpotAds chose, so the square request was dropped
        // as a whole and did not restart the rotation.
        Assert.Equal(BannerAdType.VerticalBanner, c.currentAdType);
        c.DisableBannerAd();
        // Longer than one full turn: a timer still running would have moved on to "two".
        g.Advance(4.5f);
        Assert.Equal("one", c.currentDisplayedBannerAd!.gameName);
        Assert.False(c.AdViewPanel.activeSelf);
    }

    [Fact]
    public void A_rotation_fades_the_new_picture_in_while_the_play_button_shrinks_and_grows_back_in_the_new_style()
    {
        using var g = TestGame.Fresh();
        var a = Title("a", 1);
        // Another size than a's 180 x 320, so the moment the panel takes b's size can be seen.
        var b = Title("b", 2, 170, 300);
        var c = Banner(g, a, b);
        c.EnableStaticSpotAds();
        // the first display: straight on, at the picture's size, the panel 25 taller, the button in a's style
        Assert.Same(a.verticalBannerImages, Picture(c).texture);
        Assert.Equal(new Vector2(180, 320), c.BannerAdsObject.transform.sizeDelta);
        Assert.Equal(new Vector2(180, 345), c.AdViewPanel.transform.sizeDelta);
        Assert.Equal(new Vector2(101, 40), c.btnPlay.transform.sizeDelta);
        Assert.Equal(0, Dummy(c).alpha);

        // Stops just before the turn; the single frames after it cross the four seconds by a small
        // amount, so the next checks see the fade at its very start.
        g.Advance(3.95f);
        g.Frames(4);   // the rotation has begun
        // The current title changes as soon as the rotation begins, although a's picture is still
        // on the main layer. Code that reads currentDisplayedBannerAd during a fade gets the
        // incoming title.
        Assert.Same(b, c.currentDisplayedBannerAd);
        Assert.Same(b.verticalBannerImages, Dummy(c).texture);
        Assert.Same(a.verticalBannerImages, Picture(c).texture);
        g.Advance(0.1f);
        // The button and the fade are caught in mid-movement here, so the checks take a range and
        // not one value that would hang on the frame length.
        Assert.InRange(c.btnPlay.transform.localScale.X, 0.3f, 0.8f);
        Assert.InRange(Dummy(c).alpha, 0.1f, 0.4f);
        Assert.Equal(new Vector2(101, 40), c.btnPlay.transform.sizeDelta);   // restyled only once shrunk
        g.Advance(0.25f);
        Assert.Equal(0, c.btnPlay.transform.localScale.X);
        // The width has gone from a's 101 to b's 102 while the scale is 0, so the change of style
        // happens out of sight.
        Assert.Equal(new Vector2(102, 40), c.btnPlay.transform.sizeDelta);
        g.Advance(0.3f);   // the fade is over: the picture moves across, the button waits 0.3 s
        Assert.Same(b.verticalBannerImages, Picture(c).texture);
        Assert.Equal(0, Dummy(c).alpha);
        Assert.Equal(new Vector2(170, 300), c.BannerAdsObject.transform.sizeDelta);
        // The panel follows the new picture with the same margin: 300 + 25 = 325.
        Assert.Equal(new Vector2(170, 325), c.AdViewPanel.transform.sizeDelta);
        Assert.True(c.btnPlay.transform.localScale.X < 0.2f);
        // it grows past its size on the way (out-back) and settles at 1
        float most = 0;
        // Steps frame by frame to catch the peak; one long Advance would show just the resting
        // value of 1 and miss the overshoot.
        for (int i = 0; i < 50; i++) { g.Frames(1); most = Math.Max(most, c.btnPlay.transform.localScale.X); }
        Assert.True(most > 1.02f, $"grew to {most}");
        Assert.Equal(1, c.btnPlay.transform.localScale.X, 3);

        // disabled half-way through a rotation, the next show starts with a whole button and no fade left over
        g.Advance(3.2f);
        g.Advance(0.15f);
        c.DisableBannerAd();
        g.Advance(1f);
        c.EnableStaticSpotAds();
        // The interrupted rotation may leave the button scaled down and the dummy layer partly
        // visible, so showing the banner has to reset both at once, before another frame runs.
        Assert.Equal(1, c.btnPlay.transform.localScale.X);
        Assert.Equal(0, Dummy(c).alpha);
    }

    [Fact]
    public void Nothing_is_shown_without_a_title_or_after_ad_removal_and_a_button_without_listener_is_logged()
    {
        using var g = TestGame.Fresh();
        // The list is not empty, but its one title is disabled, which must count the same as
        // having no title.
        var empty = Banner(g, Title("off", enabled: false));
        empty.EnableStaticSpotAds();
        Assert.False(empty.isCurrentlyShowAds);
        Assert.False(empty.AdViewPanel.activeSelf);

        var c = Banner(g, Title("a"));
        PlayerPrefs.SetInt("removeAds", 1);
        c.EnableStaticSpotAds();
        // Ad removal leaves the banner's content object active and just keeps the show from
        // starting, so the flag on the next line is what tells the two cases apart.
        Assert.True(c.MainContent.activeSelf);
        Assert.False(c.isCurrentlyShowAds);
        // Cleared again because the rest of the test shows the same banner.
        PlayerPrefs.SetInt("removeAds", 0);

        // a shape no title has a picture for shows the last title tried, without a picture
        c.ShowAds(BannerAdType.HorizontalBanner, MyVerticalAlignment.TOP, MyHorizontalAlignment.LEFT, 0, 0, Vector3.One);
        // The titles made here have a vertical and a square picture but no horizontal one. The
        // title is chosen all the same, and the picture is simply null.
        Assert.Equal("a", c.currentDisplayedBannerAd!.gameName);
        Assert.Null(Picture(c).texture);
        // The banner must be hidden first, since a show while it is active changes nothing and the
        // later call would then not be a first display.
        c.DisableBannerAd();

        // nothing listens for the button: the first display says so
        foreach (var b in new[] { empty, c }) b.btnPlay.GetComponent<PlayButtonPosition>()!.enabled = false;
        // Emptied so that the message found below comes from the next call. The list is shared,
        // hence the lock around each access.
        lock (Log.Recent) Log.Recent.Clear();
        c.EnableStaticSpotAds();
        lock (Log.Recent) Assert.Contains(Log.Recent, l => l.Contains("[error] OnButtonPositionChange is Null"));
    }

    /// <summary>
    /// The Slovak row has a translated removal text but the English play text, and the traditional
    /// Chinese play text ends in a space that belongs to the expected value. An unknown code and a
    /// missing locale both give English.
    /// </summary>
    [Theory]
    [InlineData("SK", "PLAY NOW", "Odstránenie reklám")]
    [InlineData("ZHtr", "立即遊戲 ", "去除廣告")]
    [InlineData("DE", "JETZT SPIELEN", "Werbung entfernen")]
    [InlineData("RO", "JUCAȚI ACUM", "Eliminați reclamele")]
    [InlineData("XX", "PLAY NOW", "Remove Ads")]
    [InlineData(null, "PLAY NOW", "Remove Ads")]
    public void The_buttons_take_the_texts_of_the_language(string? code, string play, string removeAds)
    {
        using var g = TestGame.Fresh();
        var c = Banner(g, Title("a"));
        c.OnLocaleChanged(code == null ? null : new Locale { languageLocale = code });
        Assert.Equal(play, c.btnPlay.Find("Text")!.GetComponent<Text>()!.text);
        Assert.Equal(removeAds, c.AdViewPanel.Find("btnRemoveAds/Text")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void While_enabled_it_follows_language_changes_and_hides_on_landscape_left()
    {
        using var g = TestGame.Fresh();
        Screen.fitFrame = false;   // a device screen turned as the test says, not a desktop window
        var c = Banner(g, Title("a"));
        c.EnableStaticSpotAds();
        var play = c.btnPlay.Find("Text")!.GetComponent<Text>()!;
        Assert.Equal("PLAY NOW", play.text);
        // Goes through the manager and not through OnLocaleChanged, so this checks that the
        // enabled banner is subscribed to language changes.
        LocaleManager.Instance!.ChangeLocale("German");
        g.Frames(2);
        Assert.Equal("JETZT SPIELEN", play.text);

        var detector = OrientationDetector.Instance;
        g.Host.Resize(1600, 900);
        // Called by hand after the resize, so the result does not depend on when the detector
        // would next look by itself. 1600 x 900 hides the content and 540 x 960 brings it back.
        detector.CheckOrientation();
        Assert.False(c.MainContent.activeSelf);
        g.Host.Resize(540, 960);
        detector.CheckOrientation();
        Assert.True(c.MainContent.activeSelf);

        // Disabling the component has to drop both subscriptions: the label keeps its German text
        // after the change to Russian, and the landscape turn no longer hides the content.
        c.enabled = false;
        LocaleManager.Instance!.ChangeLocale("Russian");
        g.Host.Resize(1600, 900);
        detector.CheckOrientation();
        Assert.Equal("JETZT SPIELEN", play.text);
        Assert.True(c.MainContent.activeSelf);
    }

    [Fact]
    public void A_click_opens_the_store_page_of_the_title_on_screen_at_the_click_0_3_s_later()
    {
        using var g = TestGame.Fresh();
        Screen.fitFrame = false;   // a device screen turned as the test says, not a desktop window
        g.Host.Resize(1600, 900);   // a landscape window, where the banner shows
        var c = Banner(g, Title("first", 1), Title("second", 2));
        c.EnableStaticSpotAds();
        // The tap falls about 0.1 s before the turn, so its 0.3 s delay spans the rotation. At
        // about 4.1 s "second" is on screen with no page open, and at about 4.2 s the page of
        // "first" opens. The address must therefore be taken at the tap and not when the delay
        // ends.
        g.Advance(3.9f);
        lock (Log.Recent) Log.Recent.Clear();
        // a tap on the play button is a tap on the picture
        var at = c.btnPlay.transform.ScreenRect.center * StackManager.Instance.UICanvas!.GetComponent<Canvas>()!.scaleFactor;
        // The topmost hit at the button's centre is the picture, so the button itself takes no
        // clicks. The point was multiplied by the canvas scale because taps are given in window
        // pixels.
        Assert.Same(c.BannerAdsObject, UIRenderer.RaycastTop(World.Current, at));
        g.Host.TapAt(at);
        g.Advance(0.2f);   // the banner has moved on, the page has not opened yet
        Assert.Equal("second", c.currentDisplayedBannerAd!.gameName);
        lock (Log.Recent) Assert.DoesNotContain(Log.Recent, l => l.Contains("open url"));
        g.Advance(0.15f);
        lock (Log.Recent)
        {
            var opened = Log.Recent.Where(l => l.Contains("open url")).ToList();
            // One tap must open one page, even though the title changed in between.
            Assert.Single(opened);
            Assert.EndsWith("details?id=com.example.first", opened[0]);
        }
    }

    /// <summary>
    /// The anchor follows the alignment: left 0, centre 0.5, right 1, and bottom 0, top 1. A square
    /// banner starts at its final x and moves vertically; a tall one starts at its final y and
    /// moves sideways. The offset is mirrored to point inward, so x = 10 becomes -10 on the right
    /// and y = 20 becomes -20 at the top. In the centre row y stays 20 for the square shape but is
    /// -20 for the tall one. The last row is anchored without being moved, so it keeps 33, 44.
    /// </summary>
    public static TheoryData<BannerAdType, MyVerticalAlignment, MyHorizontalAlignment, float, float, float, float, float, float> Placements => new()
    {
        // shape, row, column, anchor x, anchor y, start x, start y, end x, end y    (position 10, 20)
        { BannerAdType.SquareBanner, MyVerticalAlignment.TOP, MyHorizontalAlignment.LEFT, 0, 1, 10, 270, 10, -20 },
        { BannerAdType.SquareBanner, MyVerticalAlignment.CENTER, MyHorizontalAlignment.RIGHT, 1, 0.5f, -10, 525, -10, 20 },
        { BannerAdType.SquareBanner, MyVerticalAlignment.BOTTOM, MyHorizontalAlignment.CENTER, 0.5f, 0, 10, -270, 10, 20 },
        { BannerAdType.VerticalBanner, MyVerticalAlignment.CENTER, MyHorizontalAlignment.LEFT, 0, 0.5f, -180, -20, 10, -20 },
        { BannerAdType.VerticalBanner, MyVerticalAlignment.BOTTOM, MyHorizontalAlignment.CENTER, 0.5f, 0, -785, 20, 10, 20 },
        { BannerAdType.VerticalBanner, MyVerticalAlignment.TOP, MyHorizontalAlignment.RIGHT, 1, 1, 180, -20, -10, -20 },
        { BannerAdType.HorizontalBanner, MyVerticalAlignment.TOP, MyHorizontalAlignment.LEFT, 0, 1, -180, -20, 10, -20 },
        { BannerAdType.HorizontalBanner, MyVerticalAlignment.BOTTOM, MyHorizontalAlignment.RIGHT, 1, 0, 33, 44, 33, 44 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_panel_is_anchored_and_moved_in_by_shape_and_alignment(BannerAdType shape, MyVerticalAlignment v, MyHorizontalAlignment h,
        float ax, float ay, float sx, float sy, float ex, float ey)
    {
        using var g = TestGame.Fresh();
        var panel = new GameObject("AdViewPanel") { Components = { new BannerAdsPosition() } };
        StackManager.Instance.UICanvas!.Children.Add(panel);
        panel.transform.anchoredPosition = new Vector2(33, 44);   // where a banner that is not moved stays
        g.Frames(1);
        var scale = new Vector3(0.8f, 0.8f, 1);
        // No frame runs between this call and the checks of the start position, so anchors, scale
        // and start must be set at once, with just the movement left to later frames.
        panel.GetComponent<BannerAdsPosition>()!.OnBannerPositionChange(v, h, shape, new Vector2(10, 20), scale);
        var t = panel.transform;
        Assert.Equal(new Vector2(ax, ay), t.anchorMin);
        Assert.Equal(t.anchorMin, t.anchorMax);
        // With equal anchors and pivot the panel hangs by its own matching corner or edge, which
        // makes the offset a plain distance from that side whatever the panel's size.
        Assert.Equal(t.anchorMin, t.pivot);
        Assert.Equal(new Vector2(sx, sy), t.anchoredPosition);
        Assert.Equal(scale, t.localScale);
        // Long enough for the movement to have ended.
        g.Advance(0.7f);
        Assert.Equal(ex, t.anchoredPosition.X, 2);
        Assert.Equal(ey, t.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Enabling_moves_a_tall_banner_in_from_the_left_edge_with_an_overshoot()
    {
        using var g = TestGame.Fresh();
        var c = Banner(g, Title("a"));
        c.EnableStaticSpotAds();
        var t = c.AdViewPanel.transform;
        Assert.Equal(new Vector2(0, 0.5f), t.pivot);
        // The shape and alignment that EnableStaticSpotAds uses give the left middle anchor, and x
        // starts at -180, the width of the picture, so the panel begins just outside the edge.
        Assert.Equal(new Vector2(-180, -10), t.anchoredPosition);
        float most = -999;
        // A movement without overshoot would peak at the resting x of 10, so a peak above 12
        // proves it goes past. The start value -999 lies below -180, so the first frame replaces
        // it.
        for (int i = 0; i < 42; i++) { g.Frames(1); most = Math.Max(most, t.anchoredPosition.X); }
        Assert.True(most > 12, $"went as far as {most}");
        Assert.Equal(new Vector2(10, -10), t.anchoredPosition);
    }

    /// <summary>
    /// The pivot stays in the middle, so half the button's size is added to the offset at an edge.
    /// For a 100 x 40 button at 8, 6 the top left gives x = 8 + 50 = 58 and y = -(6 + 20) = -26;
    /// the bottom right mirrors both signs, and the centre uses 8, 6 as it is.
    /// </summary>
    [Theory]
    [InlineData(MyVerticalAlignment.TOP, MyHorizontalAlignment.LEFT, 0, 1, 58, -26)]
    [InlineData(MyVerticalAlignment.CENTER, MyHorizontalAlignment.CENTER, 0.5f, 0.5f, 8, 6)]
    [InlineData(MyVerticalAlignment.BOTTOM, MyHorizontalAlignment.RIGHT, 1, 0, -58, 26)]
    public void The_play_button_takes_its_picture_size_place_and_text_style(MyVerticalAlignment v, MyHorizontalAlignment h, float ax, float ay, float x, float y)
    {
        using var g = TestGame.Fresh();
        var c = Banner(g, Title("a"));
        var font = Resources.LoadFont("Fonts/Lobster-Regular")!;
        var title = Title("styled");
        var style = title.buttonProperties;
        // Replaces the 101 wide sprite from Title so that half the width is a whole 50.
        style.spriteImages = new Sprite(new Texture2D(100, 40));
        style.verticalBannerButtonAlignment = new() { verticalAlignment = v, horizontalAlignment = h, position = new Vector2(8, 6) };
        style.squareBannerButtonAlignment = new() { verticalAlignment = MyVerticalAlignment.TOP, horizontalAlignment = MyHorizontalAlignment.CENTER };
        (style.fontType, style.fontSize, style.fontColor) = (font, 30, Color.red);
        (style.HasStrock, style.strockColor, style.strockSize) = (true, Color.yellow, new Vector2(2, -3));
        // The shadow gets a colour but is not switched on, so the first pass must leave it
        // disabled.
        style.shadowColor = Color.green;

        var button = c.btnPlay.GetComponent<PlayButtonPosition>()!;
        button.OnButtonPositionChange(title, BannerAdType.VerticalBanner);
        var t = c.btnPlay.transform;
        Assert.Equal(new Vector2(100, 40), t.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), t.pivot);
        Assert.Equal(new Vector2(ax, ay), t.anchorMin);
        Assert.Equal(t.anchorMin, t.anchorMax);
        Assert.Equal(new Vector2(x, y), t.anchoredPosition);
        var label = c.btnPlay.Find("Text")!;
        var text = label.GetComponent<Text>()!;
        // The label's upper limit for automatic sizing has to follow the font size, or fitted text
        // could end up at another size than the title asks for.
        Assert.Equal((font, 30, 30, Color.red), (text.font, text.fontSize, text.resizeTextMaxSize, text.color));
        var outline = label.GetComponent<TextOutline>()!;
        // TextOutline is itself a TextShadow, so a search by the base type returns both; the
        // filter leaves the plain shadow.
        var shadow = label.GetComponents<TextShadow>().Single(s => s is not TextOutline);
        Assert.Equal((true, Color.yellow, new Vector2(2, -3)), (outline.enabled, outline.effectColor, outline.effectDistance));
        Assert.False(shadow.enabled);

        // the next title switches the outline off and the shadow on; another shape reads its own record
        (style.HasStrock, style.HasShadow, style.shadowSize) = (false, true, new Vector2(1, -1));
        button.OnButtonPositionChange(title, BannerAdType.SquareBanner);
        Assert.False(outline.enabled);
        Assert.Equal((true, Color.green, new Vector2(1, -1)), (shadow.enabled, shadow.effectColor, shadow.effectDistance));
        Assert.Equal(new Vector2(0.5f, 1), t.anchorMin);
        // The square record sets no position, so y is just half the height below the top edge: -(0
        // + 20) = -20.
        Assert.Equal(new Vector2(0, -20), t.anchoredPosition);
    }

    [Fact]
    public void The_shipped_banner_lists_the_built_in_titles_with_all_three_pictures()
    {
        using var g = TestGame.Fresh();
        // Built directly, because the Banner helper would replace the very list under test.
        var go = StaticBannerAdsController.Build();
        var list = go.GetComponent<StaticBannerAdsController>()!._lstBannerAdsData;
        Assert.Equal(8, list.Count);
        Assert.All(list, t =>
        {
            Assert.StartsWith("com.brambleworks.", t.AndroidUrl);
            Assert.Equal((192, 192), (t.squareBannerImages!.width, t.squareBannerImages.height));
            Assert.Equal((180, 320), (t.verticalBannerImages!.width, t.verticalBannerImages.height));
            Assert.Equal((360, 120), (t.horizontalBannerImages!.width, t.horizontalBannerImages.height));
            Assert.NotNull(t.buttonProperties.spriteImages);
            Assert.NotNull(t.buttonProperties.fontType);
            // Exclusive or: a built-in title has either the outline or the shadow, not both and
            // not neither.
            Assert.True(t.buttonProperties.HasStrock ^ t.buttonProperties.HasShadow);
        });
    }

    /// <summary>
    /// The first result switches the content on or off: off at 1.4 and 2.4, on at 1.5 and 1.78. The
    /// second shrinks the panel on squarer screens in proportion to the aspect, as 0.646 / 1.4 and
    /// 0.692 / 1.5 are both about 0.461, and is a full 1 at 1.78 and 2.4.
    /// </summary>
    [Theory]
    [InlineData(1.78f, 1f, 1f)]
    [InlineData(1.4f, 0f, 0.646f)]
    [InlineData(2.4f, 0f, 1f)]
    [InlineData(1.5f, 1f, 0.692f)]
    public void The_aspect_decides_the_scales(float aspect, float content, float panel)
    {
        var (c, p) = StaticBannerAdsController.Scales(aspect);
        Assert.Equal(content, c);
        Assert.Equal(panel, p, 3);
    }
}
