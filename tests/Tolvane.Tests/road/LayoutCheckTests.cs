using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>
/// Every registered window, opened over the menu of a consented player with adverts on, at five window shapes, with
/// the banner shown and hidden (a player who removed the adverts), in English, German and Russian: no active button
/// or text under the banner or outside the frame, no two active buttons over each other (one wholly inside another is
/// meant), no text wider than its box. The findings, each with the languages, banner states and shapes it was seen
/// at, go to artifacts/layout-report.txt; the windows checked to artifacts/layout-windows.txt.
/// </summary>
public sealed class LayoutCheckTests
{
    public static readonly (int w, int h)[] Shapes = { (540, 960), (360, 1000), (800, 800), (1200, 600), (1920, 1080) };
    private static readonly string[] Languages = { "English", "German", "Russian" };

    private const string Consented =
        """{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" }, "GDPRPopupNewFlow": { "t": "i", "v": "1" }, "CustomizeHelpDone": { "t": "i", "v": "1" } }""";

    [Fact]
    public void Every_window_fits_every_shape_with_and_without_the_banner_in_three_languages()
    {
        var findings = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var language in Languages)
            foreach (bool adverts in new[] { true, false })
                CheckAll(language, adverts, findings);

        var report = findings.Select(f => $"{f.Key}    [{string.Join(", ", f.Value)}]").ToList();
        Directory.CreateDirectory(Artifacts);
        File.WriteAllLines(Path.Combine(Artifacts, "layout-report.txt"), report);
        File.WriteAllLines(Path.Combine(Artifacts, "layout-windows.txt"), Checked);
        Assert.True(report.Count == 0, $"{report.Count} layout faults (artifacts/layout-report.txt):\n" + string.Join("\n", report.Take(150)));
    }

    private static readonly List<string> Checked = new();

    private static string Artifacts => Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "artifacts");

    private static void CheckAll(string language, bool adverts, SortedDictionary<string, SortedSet<string>> findings)
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-layout-").FullName;
        // a player who bought the removal of adverts has "removeAds" 1 beside the consent
        var prefs = adverts ? Consented : Consented[..Consented.LastIndexOf('}')] + ", \"removeAds\": { \"t\": \"i\", \"v\": \"1\" } }";
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        try
        {
            using var game = TestGame.Fresh(dataDir: dir, realMenu: true, settings: new Dictionary<string, string>
            {
                ["store:currency"] = "USD",
                // the stand-in network answers at once (its delays are real time, the test's clock is not)
                ["ads:initDelay"] = "0", ["ads:bannerDelay"] = "0", ["ads:interstitialDelay"] = "0", ["ads:rewardedDelay"] = "0",
            });
            game.Host.FrameTime = 1f / 30;
            game.Advance(2.5f);
            // the advert network starts a while after consent; the banner has loaded before the first window opens
            for (int i = 0; i < 200 && adverts && Tolvane.Ads.BannerAdListener.Instance is not { isBannerDownloaded: true }; i++)
            {
                game.Advance(0.2f);
                Thread.Sleep(10);
            }
            if (adverts) Assert.True(Tolvane.Ads.BannerAdListener.Instance!.isBannerDownloaded, "the banner loads");
            if (language != "English") LocaleManager.Instance!.ChangeLocale(language);
            // the longest numbers and names a player brings: a large purse and a long nickname
            Tolvane.Profile.UserProfile.Instance.UpdateTotalCoin(999_899, Tolvane.Profile.CoinType.freeCoins);
            Tolvane.Profile.UserProfile.Instance.Data.setUserNickName("Maximiliane-Wolkenstein");
            game.Advance(1.5f);
            var stack = game.Stack;
            // the consented player's menu, no start-of-session window over it
            Reset(game);
            Assert.Equal("MainMenu", stack.PeekScreenName());
            // the menu is open from the start; every other window opens over it
            foreach (var name in ScreenRegistry.Names.OrderBy(n => n, StringComparer.Ordinal).Prepend("MainMenu").ToList())
            {
                game.Host.Resize(Shapes[0].w, Shapes[0].h);
                GameObject? window;
                try
                {
                    window = name == "MainMenu" ? stack.PeekScreen() : stack.SpawnUIScreen(name, false, true);
                    game.Advance(1.2f);
                }
                catch (Exception e)
                {
                    Add(findings, $"{name} | cannot be opened: {e.GetType().Name}", language, adverts, "-");
                    Reset(game);
                    continue;
                }
                Checked.Add($"{language} {adverts} {name} {(window == null ? "none" : EngineObject.IsAlive(window) && window.activeInHierarchy ? "open" : "gone")} top={stack.PeekScreenName()} banner={Overlay()?.BannerShowing == true}");
                foreach (var (w, h) in Shapes)
                {
                    game.Host.Resize(w, h);
                    game.Advance(0.25f);
                    if (window == null || !EngineObject.IsAlive(window) || !window.activeInHierarchy) break;
                    foreach (var problem in Check(game, window))
                        Add(findings, $"{name} | {problem}", language, adverts, $"{w}x{h}");
                }
                Reset(game);
            }
            foreach (var (scenario, open) in Tutorials)
            {
                game.Host.Resize(Shapes[0].w, Shapes[0].h);
                var window = open(game);
                Checked.Add($"{language} {adverts} {scenario} {(window != null && window.activeInHierarchy ? "open" : "gone")} top={stack.PeekScreenName()}");
                foreach (var (w, h) in Shapes)
                {
                    game.Host.Resize(w, h);
                    game.Advance(0.25f);
                    if (window == null || !EngineObject.IsAlive(window) || !window.activeInHierarchy) break;
                    foreach (var problem in Check(game, window))
                        Add(findings, $"{scenario} | {problem}", language, adverts, $"{w}x{h}");
                }
                Reset(game);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Add(SortedDictionary<string, SortedSet<string>> findings, string key, string language, bool adverts, string shape)
    {
        if (!findings.TryGetValue(key, out var where)) findings[key] = where = new SortedSet<string>(StringComparer.Ordinal);
        where.Add($"{Code(language)} {(adverts ? "banner" : "no banner")} {shape}");
    }

    /// <summary>The tutorials, each over the window it points into: the game screen's at their levels and the menu's customise help.</summary>
    private static readonly (string name, Func<TestGame, GameObject?> open)[] Tutorials =
    {
        ("Gameplay first-level tutorial", g => Level(g, 1, "FirstTapHelpDone")),
        ("Gameplay first-level tutorial, second card", g =>
        {
            var window = Level(g, 1, "FirstTapHelpDone");
            if (window?.Find("HelpObj/imgBlackBg") is { } bg) g.Host.Tap(bg);
            g.Advance(1f);
            return window;
        }),
        ("Gameplay hint tutorial", g => Level(g, 2, "PowerHintHelpDone")),
        ("Gameplay combo tutorial", g => Level(g, 3, "IsComboPowerHelpDone")),
        ("Gameplay share tutorial", g => Level(g, 14, "ShareHelpDone")),
        ("MainMenu customise tutorial", g =>
        {
            Tolvane.Engine.Storage.PlayerPrefs.SetInt("CustomizeHelpDone", 0);
            var menu = Tolvane.Screens.MainMenu.Instance!;
            // the windows closed before it leave the menu as the top window, shown again
            menu.gameObject.SetActive(true);
            menu.StartCoroutine("FunctionForCustomizeHelp");
            g.Advance(4f);
            Tolvane.Engine.Storage.PlayerPrefs.SetInt("CustomizeHelpDone", 1);
            return menu.gameObject;
        }),
    };

    /// <summary>The game screen at a level with one tutorial not yet seen.</summary>
    private static GameObject? Level(TestGame game, int level, string tutorialKey)
    {
        var profile = Tolvane.Profile.UserProfile.Instance;
        // single play in classic mode, whatever window ran before
        profile.gameType = Tolvane.Profile.GameType.NormalMode;
        profile.CurrentModeType = Tolvane.Profile.LevelType.NORMAl;
        profile.SetLastUnlockedLevel(level);
        profile.SetDisplaLevelNumber(level);
        profile.LastUnlockLevel = profile.DisplayLastUnlockLevel = level;
        Tolvane.Engine.Storage.PlayerPrefs.SetInt(tutorialKey, 0);
        var window = game.Stack.SpawnUIScreen("Gameplay", false, true);
        game.Advance(6f);
        Tolvane.Engine.Storage.PlayerPrefs.SetInt(tutorialKey, 1);
        return window;
    }

    private static string Code(string language) => language switch { "German" => "DE", "Russian" => "RU", _ => "EN" };

    /// <summary>Back to the menu alone, with the portrait shape.</summary>
    private static void Reset(TestGame game)
    {
        var stack = game.Stack;
        for (int i = 0; i < 12 && stack.GameWindowStack.Count(EngineObject.IsAlive) > 1; i++)
        {
            try { stack.DeSpawnUIScreen(0); } catch (Exception) { }
            game.Advance(0.1f);
        }
        foreach (var root in World.Current.Roots.ToList())
            if (root.name == Tolvane.Platform.Review.ReviewStandIn.DialogName || root.name == "TestStoreSheet") EngineObject.Destroy(root);
        // windows taken off the stack this way leave the menu hidden: it shows again as the back key would show it
        if (stack.PeekScreenName() == "MainMenu" && Tolvane.Screens.MainMenu.Instance is { } menu && !menu.gameObject.activeSelf)
            menu.gameObject.SetActive(true);
        if (Overlay() is { FullScreenShowing: true } o)
        {
            o.Interstitial.SetActive(false);
            o.Rewarded.SetActive(false);
            InputController.isLoading = false;
        }
        game.Advance(0.6f);
    }

    private static Tolvane.Platform.Ads.AdOverlay? Overlay() =>
        World.Current.FindObjectsOfType<Tolvane.Platform.Ads.AdOverlay>().FirstOrDefault(o => EngineObject.IsAlive(o.gameObject) && o.gameObject.activeInHierarchy);

    private readonly record struct Element(string Path, Rect Rect, bool WholeFrame);

    /// <summary>The faults of one window as it is drawn now, each named by the elements' paths under the window.</summary>
    public static List<string> Check(TestGame game, GameObject window)
    {
        var problems = new List<string>();
        var frame = new Rect(0, 0, Screen.width, Screen.height);
        Rect? banner = null;
        if (Overlay() is { BannerShowing: true } overlay && overlay.Banner.activeInHierarchy)
            banner = Pixels(overlay.Banner.transform.ScreenRect, overlay.Banner);
        var buttons = new List<Element>();
        foreach (var v in UIRenderer.Traverse(World.Current))
        {
            if (v.Alpha < 0.05f || !IsUnder(v.Object, window)) continue;
            var go = v.Object;
            var path = PathUnder(go, window);
            if (go.GetComponent<Button>() is { enabled: true, interactable: true } && v.Interactable && v.BlocksRaycasts && v.ReceiverOn && HasTarget(go))
            {
                var r = Clipped(Pixels(go.transform.ScreenRect, go), v.Clip, go);
                if (r is not { } rect || rect.width < 4 || rect.height < 4 || !Reachable(go, rect)) continue;
                bool whole = rect.width >= frame.width * 0.95f && rect.height >= frame.height * 0.9f;
                buttons.Add(new Element(path, rect, whole));
                if (whole) continue;
                if (!Inside(rect, frame)) problems.Add($"button {path} leaves the window");
                if (banner is { } b && Overlap(rect, b)) problems.Add($"button {path} under the banner");
            }
            // a tutorial's card holds the words it teaches: the banner covers none of it
            if (go.name == "imgHelpWhiteBg" && go.GetComponent<Graphic>() is { enabled: true })
            {
                var card = Clipped(Pixels(go.transform.ScreenRect, go), v.Clip, go);
                if (card is { } c && !Inside(c, frame)) problems.Add($"card {path} leaves the window");
                if (card is { } c2 && banner is { } b && Overlap(c2, b)) problems.Add($"card {path} under the banner");
            }
            if (go.GetComponent<Text>() is { enabled: true } text && !string.IsNullOrWhiteSpace(text.text) && text.color.a * v.Alpha > 0.05f)
            {
                var box = go.transform.rect;
                var layout = text.Layout();
                if (layout.Extent.X > box.width + 1.5f) problems.Add($"text {path} wider than its box");
                var drawn = Clipped(Pixels(DrawnRect(text, layout), go), v.Clip, go);
                if (drawn is not { } d || d.width < 1) continue;
                if (!Inside(d, frame)) problems.Add($"text {path} leaves the window");
                if (banner is { } b && Overlap(d, b)) problems.Add($"text {path} under the banner");
            }
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i], buttons[j]);
                if (!Overlap(a.Rect, b.Rect) || Within(a.Rect, b.Rect) || Within(b.Rect, a.Rect)) continue;
                problems.Add($"buttons {a.Path} and {b.Path} overlap");
            }
        return problems.Distinct().ToList();
    }

    /// <summary>A tap somewhere on the button reaches it (a layer drawn over all of it, a tutorial's dimming, leaves it out of reach).</summary>
    private static bool Reachable(GameObject go, Rect pixels)
    {
        foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.2f, 0.2f), (0.8f, 0.2f), (0.2f, 0.8f), (0.8f, 0.8f) })
        {
            var at = new System.Numerics.Vector2(pixels.x + pixels.width * fx, pixels.y + pixels.height * fy);
            var top = UIRenderer.RaycastTop(World.Current, at);
            if (top != null && IsUnder(top, go)) return true;
        }
        return false;
    }

    private static bool HasTarget(GameObject go)
    {
        foreach (var c in go.GetComponentsInChildren<Graphic>())
            if (c.enabled && c.raycastTarget && c.gameObject.activeInHierarchy) return true;
        return false;
    }

    /// <summary>Where the text's lines are drawn in canvas space (its extent placed in its box by its alignment).</summary>
    private static Rect DrawnRect(Text text, TextLayout.Result layout)
    {
        var box = text.rectTransform.ScreenRect;
        var s = text.rectTransform.lossyScale;
        float w = layout.Extent.X * MathF.Abs(s.X), h = MathF.Min(layout.Extent.Y, text.rectTransform.rect.height) * MathF.Abs(s.Y);
        int a = (int)text.alignment;
        float x = (a % 3) switch { 0 => box.x, 1 => box.center.X - w / 2, _ => box.xMax - w };
        float y = (a / 3) switch { 0 => box.y, 1 => box.center.Y - h / 2, _ => box.yMax - h };
        return new Rect(x, y, w, h);
    }

    private static Rect Pixels(Rect canvasRect, GameObject go)
    {
        float k = go.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        return new Rect(canvasRect.x * k, canvasRect.y * k, canvasRect.width * k, canvasRect.height * k);
    }

    private static Rect? Clipped(Rect r, Rect? clipCanvas, GameObject go)
    {
        if (clipCanvas is not { } c) return r;
        var clip = Pixels(c, go);
        if (!clip.Overlaps(r)) return null;
        return r.Intersect(clip);
    }

    private static bool Inside(Rect r, Rect frame) => r.x >= frame.x - 2 && r.y >= frame.y - 2 && r.xMax <= frame.xMax + 2 && r.yMax <= frame.yMax + 2;

    private static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { width: > 2, height: > 2 };

    private static bool Within(Rect inner, Rect outer) =>
        inner.x >= outer.x - 1 && inner.y >= outer.y - 1 && inner.xMax <= outer.xMax + 1 && inner.yMax <= outer.yMax + 1;

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var p = go; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    private static string PathUnder(GameObject go, GameObject root)
    {
        var parts = new List<string>();
        for (var p = go; p != null && p != root; p = p.parent) parts.Add(p.name);
        parts.Reverse();
        return parts.Count == 0 ? "(window)" : string.Join("/", parts);
    }
}
