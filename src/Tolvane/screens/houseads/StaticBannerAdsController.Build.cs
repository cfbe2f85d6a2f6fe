/*
 * Builds the banner's object tree in code and fills the controller's title list from the built-in
 * catalogue. The controller component is created first because the picture and remove-ads buttons
 * take its methods as handlers. The objects are then handed to its fields, which ShowAds,
 * ChangeBannerAd and the label code work on. Title turns each catalogue row into a banner entry,
 * with the row's index deciding its button style and its place in the rotation.
 */
using System.Numerics;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Screens;

public sealed partial class StaticBannerAdsController
{
    private const string ArtFolder = "HouseAds/StaticBanner/";

    /// <summary>
    /// The banner's scene objects, listing the built-in house-ad titles with their icon as the square picture and
    /// their tall and wide banner pictures; nothing places it in a screen.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject("StaticBannerAds");
        root.transform.Stretch();
        var c = root.AddComponent<StaticBannerAdsController>();
        var main = new GameObject("MainContent");
        root.Children.Add(main);
        main.transform.Stretch();

        var panel = UIFactory.Panel("AdViewPanel", Palette.Panel, 16);
        panel.AddComponent<BannerAdsPosition>();
        // The height of 345 is the 320 picture plus the 25 of RemoveAdsStrip, the same sum
        // FitPanel makes for each later picture.
        panel.transform.Place(new Vector2(0, 0.5f), new Vector2(180, 345), Vector2.Zero, new Vector2(0, 0.5f));
        main.Children.Add(panel);

        var picture = new GameObject("BannerAdsObject") { Components = { new RawImage(), new Button { Pressed = c.OnBannerAdClicked, pressedScale = 1f } } };
        // Hung from the panel's top edge, so the strip for the remove-ads button stays free at the
        // bottom.
        picture.transform.Place(new Vector2(0.5f, 1), new Vector2(180, 320), Vector2.Zero, new Vector2(0.5f, 1));
        panel.Children.Add(picture);
        // CrossFade loads the next picture here and fades it in over the old one. It starts
        // transparent and ignores touches, so taps reach the picture's button.
        var dummy = new GameObject("BannerAdsObjectDummy") { Components = { new RawImage { raycastTarget = false, color = Color.white.WithAlpha(0) } } };
        dummy.transform.Place(new Vector2(0.5f, 1), new Vector2(180, 320), Vector2.Zero, new Vector2(0.5f, 1));
        picture.Children.Add(dummy);

        // a tap on the play button goes through to the picture: a press effect of its own would fight its scale tweens
        var play = new GameObject("btnPlay") { Components = { new Image(Color.white) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20, raycastTarget = false }, new PlayButtonPosition() } };
        // The starting place until a title's style arrives. The 37 equals half the height, 23,
        // plus the 14 margin that Title gives the tall banner, so Position yields the same for
        // this size.
        play.transform.Place(new Vector2(0.5f, 0), new Vector2(150, 46), new Vector2(0, 37));
        picture.Children.Add(play);
        // The effects come before the Text so that they draw beneath it. Both start disabled, and
        // PlayButtonPosition enables the one a title asks for.
        var playText = new GameObject("Text") { Components = { new TextOutline { enabled = false }, new TextShadow { enabled = false }, new Text("", 22) { resizeTextForBestFit = true, resizeTextMinSize = 10, resizeTextMaxSize = 22, wrap = false } } };
        play.Children.Add(playText);
        playText.transform.Stretch(10, 6, 10, 8);

        var remove = new GameObject("btnRemoveAds") { Components = { new Image(Color.clear), new Button { Pressed = c.OnRemoveAdClicked, pressedScale = 1f } } };
        remove.transform.anchorMin = Vector2.Zero;
        remove.transform.anchorMax = new Vector2(1, 0);
        remove.transform.pivot = new Vector2(0.5f, 0);
        // With anchors spanning the panel's bottom edge, a width of 0 means the full panel width,
        // whatever picture FitPanel has fitted.
        remove.transform.sizeDelta = new Vector2(0, RemoveAdsStrip);
        remove.transform.anchoredPosition = Vector2.Zero;
        panel.Children.Add(remove);
        // OnLocaleChanged finds this label by the path "btnRemoveAds/Text" and skips it silently
        // when the path fails, so a rename of either object would leave it blank.
        var removeText = new GameObject("Text") { Components = { new Text("", 16) { color = Palette.Muted, resizeTextForBestFit = true, resizeTextMinSize = 9, resizeTextMaxSize = 16, wrap = false } } };
        remove.Children.Add(removeText);
        removeText.transform.Stretch(6, 2, 6, 2);

        c.MainContent = main;
        c.AdViewPanel = panel;
        c.BannerAdsObject = picture;
        c.BannerAdsObjectDummy = dummy;
        c.btnPlay = play;
        // Without a catalogue the list stays empty, Select returns null and the banner stays
        // hidden.
        if (SpotAdController.instance is { } spot)
        {
            // built before the catalogue's own start-up read it: read it now (a second read adds nothing)
            if (spot.SpotAdDataList_Local.Count == 0) spot.ReadBuiltIn(Resources.LoadText(SpotAdController.CatalogueResource) ?? "");
            c._lstBannerAdsData.AddRange(spot.SpotAdDataList_Local.Select((row, i) => Title(spot, row, i)));
        }
        // Hidden until ChangeBannerAd has a title to show.
        panel.SetActive(false);
        return root;
    }

    /// <summary>One built-in title with its pictures and one of two button styles of the house.</summary>
    private static BannerAdDetails Title(SpotAdController spot, SpotAdDetails row, int index)
    {
        // A row whose id fails the name check gets no tall or wide picture, so Select passes over
        // it for those shapes while another title has one. Lower case matches the form used in the
        // picture names.
        var id = SpotAdCatalogue.IsSafeName(row.GameId) ? row.GameId!.ToLowerInvariant() : null;
        // Even rows get the amber button with an outline, odd rows the green one with a shadow, so
        // each title has exactly one text effect.
        bool amber = index % 2 == 0;
        var button = new BannerAdButtonDetails
        {
            spriteImages = Resources.LoadSprite(ArtFolder + (amber ? "sb_play_amber" : "sb_play_green")),
            fontType = Resources.LoadFont("Fonts/DejaVuSans-Bold"),
            fontSize = 22,
            fontColor = Color.white,
            HasStrock = amber,
            strockColor = Color.Hex("#8A4B0A"),
            strockSize = new Vector2(1.5f, -1.5f),
            HasShadow = !amber,
            shadowColor = new Color(0.08f, 0.25f, 0.1f, 0.6f),
            shadowSize = new Vector2(2, -2),
            squareBannerButtonAlignment = { verticalAlignment = MyVerticalAlignment.BOTTOM, horizontalAlignment = MyHorizontalAlignment.CENTER, position = new Vector2(0, 10) },
            verticalBannerButtonAlignment = { verticalAlignment = MyVerticalAlignment.BOTTOM, horizontalAlignment = MyHorizontalAlignment.CENTER, position = new Vector2(0, 14) },
            horizontalBannerButtonAlignment = { verticalAlignment = MyVerticalAlignment.CENTER, horizontalAlignment = MyHorizontalAlignment.RIGHT, position = new Vector2(12, 0) },
        };
        // Missing texts become empty strings. The priority counts from 1 in catalogue order, which
        // keeps that order when OnEnable sorts the list.
        return new BannerAdDetails
        {
            gameName = row.GameName ?? "",
            AndroidUrl = row.PackageName ?? "",
            windowsUrl = row.WindowAppId ?? "",
            IosUrl = row.IOSAppId ?? "",
            setPriority = index + 1,
            squareBannerImages = spot.LoadSpotAdIcon_Resource(row.IconName),
            verticalBannerImages = id == null ? null : Resources.LoadTexture(ArtFolder + "sbv_" + id),
            horizontalBannerImages = id == null ? null : Resources.LoadTexture(ArtFolder + "sbh_" + id),
            buttonProperties = button,
        };
    }
}
