/*
 * Taps links and the share row in a running TestGame and reads what PlatformNotice then shows. Two
 * tests expect a notice that names the address or the folder. The third puts a Browser into the
 * static EngineContext.Platform and expects the opened addresses in its list and no notice.
 * Consented starts past the consent windows, while Row and Reachable bring a settings row under
 * the pointer before it is tapped.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Platform;
using Tolvane.Platform.Share;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>A tap on a link or on share is never silent: what the desktop could not do is said on screen.</summary>
public class LinkNoticeRoadTests
{
    /// <summary>A host whose program for links takes every link.</summary>
    private sealed class Browser : IPlatformBackend
    {
        public readonly List<string> Opened = new();
        public Vector2 ScreenSize => new(540, 960);
        /// <summary>
        /// Answers true before returning, so the caller learns at once that the link was taken and
        /// has no failure to announce.
        /// </summary>
        public void OpenUrl(string url, Action<bool> opened) { Opened.Add(url); opened(true); }
        public string Clipboard { get; set; } = "";
        public void Minimise() { }
        public void Quit() { }
    }

    private static TestGame Consented() => TestGame.Fresh(() =>
    {
        PlayerPrefs.SetInt("GDPRShow", 1);
        PlayerPrefs.SetInt("GDPRPopup", 1);
        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
    }, realMenu: true);

    /// <summary>
    /// Needs a notice on screen: with none, Current is null and the read throws instead of
    /// returning an empty text.
    /// </summary>
    private static string NoticeText(string part) => PlatformNotice.Current!.Find("Panel/" + part)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Drags at most six times, 150 pixels each, so up to 900 in all. The row is returned even if
    /// it is still out of reach; the caller's assertion on Host.Tap then fails.
    /// </summary>
    private static GameObject Row(TestGame g, string name)
    {
        var row = g.Find("SettingsPopup")!.Descendants().First(d => d.name == name && d.activeInHierarchy);
        // rows low in the list are dragged into view, as a player does
        for (int i = 0; i < 6 && !Reachable(g, row); i++)
        {
            var viewport = g.PixelCentre(row.GetComponentInParent<ScrollRect>()!.gameObject);
            g.Host.Drag(viewport, viewport - new Vector2(0, 150));
            g.Advance(1);
        }
        return row;
    }

    /// <summary>
    /// The raycast may hit a child such as a label, so the walk climbs from the hit through its
    /// parents until it meets the object asked for. No hit at all gives false.
    /// </summary>
    private static bool Reachable(TestGame g, GameObject go)
    {
        for (var p = UIRenderer.RaycastTop(World.Current, g.PixelCentre(go)); p != null; p = p.parent) if (p == go) return true;
        return false;
    }

    [Theory]
    [InlineData("btnPrivacy", "https://www.brambleworks.com/privacypolicy.html#privacy/")]
    [InlineData("btnTerms", "https://www.brambleworks.com/privacypolicy.html#terms/")]
    public void The_consent_windows_links_say_on_screen_when_nothing_opens_them(string link, string address)
    {
        using var g = TestGame.Fresh(realMenu: true);
        g.Advance(1);
        Assert.Equal("GDPRPopup", g.TopWindow);
        Assert.Null(PlatformNotice.Current);
        Assert.True(g.Tap("GDPRPopup/MainContent/Links/" + link));
        g.Advance(1);
        Assert.Equal("No program on this computer can open this link:", NoticeText("Message"));
        Assert.Equal(address, NoticeText("Detail"));
        Assert.Equal("GDPRPopup", g.TopWindow);           // the consent is still to be answered
        // One second has already passed since the tap, so a further full Seconds takes the notice
        // beyond its lifetime.
        g.Advance(PlatformNotice.Seconds);
        Assert.Null(PlatformNotice.Current);
    }

    [Fact]
    public void Settings_more_games_names_the_page_and_share_names_the_folder_it_wrote()
    {
        using var g = Consented();
        g.Advance(6);
        Assert.True(g.Host.Tap(g.Find("MainMenu")!.Descendants().First(d => d.name == "btnSetting")));
        g.Advance(2);
        Assert.True(g.Host.Tap(Row(g, "rowMoreGames")));
        g.Advance(1);
        Assert.Equal("https://play.google.com/store/apps/dev?id=Brambleworks", NoticeText("Detail"));

        Assert.True(g.Host.Tap(Row(g, "rowShare")));
        g.Advance(2);
        Assert.Equal("Shared! The picture and text are saved in:", NoticeText("Message"));
        Assert.Equal(ShareSheetStandIn.Folder, NoticeText("Detail"));
        Assert.True(File.Exists(Path.Combine(ShareSheetStandIn.Folder, "share.txt")));
    }

    [Fact]
    public void With_a_program_for_links_a_link_opens_without_a_notice_and_a_store_link_opens_its_web_page()
    {
        using var g = Consented();
        g.Advance(2);
        var browser = new Browser();
        EngineContext.Platform = browser;
        // Platform is static, so the finally block clears it even when an assertion fails;
        // otherwise a later test could inherit this Browser.
        try
        {
            Application.OpenURL("https://www.brambleworks.com/privacypolicy.html#privacy/");
            Application.OpenURL(StoreLinks.MarketLink("com.brambleworks.tolvane", null));
            g.Advance(0.5f);
            Assert.Equal(new[] { "https://www.brambleworks.com/privacypolicy.html#privacy/", "https://play.google.com/store/apps/details?id=com.brambleworks.tolvane" }, browser.Opened);
            Assert.Null(PlatformNotice.Current);
        }
        finally { EngineContext.Platform = null; }
    }
}
