using Brambleworks.Controllers;
using Tolvane.Desktop;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Tests.Support;
using static Tolvane.Tests.Desktop.WindowSteps;

namespace Tolvane.Tests.Desktop;

/// <summary>
/// Levels of both shipped packs played in a window with adverts on: each drawn into artifacts/screens/pack-level-N.png
/// with its number, its answer's boxes, its four pictures and the keyboard above the banner; the last one solved.
/// </summary>
[Collection("Window")]
public sealed class FivePackLevelsWindowTests
{
    private static readonly int[] Levels = { 101, 126, 151, 176, 200 };

    [WindowFact]
    public void Five_pack_levels_are_drawn_whole_and_the_last_one_solves()
    {
        WindowFactAttribute.RequireDisplay();
        var answers = ShippedAnswers();
        var dirs = new List<string> { DataDir(null) };
        try
        {
            using (var host = OpenWithPacks(dirs[0], 540, 960))
            {
                foreach (var level in Levels)
                {
                    ShowLevel(host, level);
                    Check(host, level, answers[level], $"pack-level-{level}.png");
                }

                var screen = Gameplay.Instance!;
                foreach (var key in KeysFor(screen, screen.CurrentLevelAnswer))
                {
                    Until(host, () => InputController.canInput, 2, "the keyboard takes a tap");
                    Tap(host, key.BoxClone!.Find("Box")!);
                    Run(host, 0.15);
                }
                Until(host, () => StackManager.Instance.PeekScreenName() == "LevelCompletedPopup", 10, "level 200 is complete");
                Run(host, 1.0);
                PngPixels.Capture(host, "pack-level-200-solved.png");
                Assert.Equal(201, UserProfile.Instance.GetLastUnlockedLevel());
            }

            // a tall and a wide window, each a new player whose device already holds the unpacked packs
            foreach (var (w, h, level) in new[] { (360, 1000, 126), (1200, 600, 151) })
            {
                dirs.Add(DataDir(dirs[0]));
                using var host = OpenWithPacks(dirs[^1], w, h);
                ShowLevel(host, level);
                Check(host, level, answers[level], $"pack-level-{level}-{w}x{h}.png");
            }
        }
        finally
        {
            foreach (var dir in dirs) try { Directory.Delete(dir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The English answers of levels 101-200 from the content store's shipped table.</summary>
    private static Dictionary<int, string> ShippedAnswers()
    {
        var lines = File.ReadAllLines(Path.Combine(TestPaths.RepoRoot, "tools", "store", "Localization", "101_200.csv"));
        int english = Array.IndexOf(lines[0].Split(','), "English");
        Assert.True(english > 0, "the shipped localisation table has an English column");
        return lines.Skip(1).Select(l => l.Split(',')).Where(c => c.Length > english && int.TryParse(c[0], out _))
            .ToDictionary(c => int.Parse(c[0]), c => c[english].Trim());
    }

    /// <summary>A consented player's data folder; with a source, its unpacked packs and their index copied in.</summary>
    private static string DataDir(string? packsFrom)
    {
        var dir = ConsentedDataDir();
        // a hard level opens its closed pictures one a second, not one in 15 s, so that all four are in the shot
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{ "Image_Closed_Time_ClassicHardLevel": "1" }""");
        if (packsFrom == null) return dir;
        foreach (var file in new[] { "DownloadData.xml", "DownloadData.xml.bak" })
            if (File.Exists(Path.Combine(packsFrom, file))) File.Copy(Path.Combine(packsFrom, file), Path.Combine(dir, file));
        foreach (var folder in new[] { "LevelData_New", "CSV", "Localization" })
        {
            var from = Path.Combine(packsFrom, folder);
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(dir, folder, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
        return dir;
    }

    /// <summary>The game in a new window, its player past level 50, once both packs are unpacked and listed.</summary>
    private static DesktopHost OpenWithPacks(string dir, int w, int h)
    {
        TestGame.ResetStatics();
        var host = new DesktopHost(new HostOptions { DataDir = dir, Width = w, Height = h }, hiddenWindow: true);
        TestGame.MarkTutorialsDone();
        GameEntry.FirstScene = MainScene.SceneName;
        GameEntry.Start();
        Run(host, 0.5);
        UserProfile.Instance.LastUnlockLevel = 51;
        Until(host, () => Tolvane.Content.LevelDownloadHandler.Live is { IsDownloadRunning: false } keeper
            && Enumerable.Range(101, 100).All(n => keeper.DownloadLevelList.Exists(d => d.LevelNo == n && d.IsLevelAvailable)), 40, "levels 101-200 are on the device");
        return host;
    }

    /// <summary>Opens the level: from the menu's classic button, or on the game screen as its next level.</summary>
    private static void ShowLevel(DesktopHost host, int level)
    {
        UserProfile.Instance.LastUnlockLevel = UserProfile.Instance.DisplayLastUnlockLevel = level;
        if (StackManager.Instance.PeekScreenName() == "Gameplay") Gameplay.Instance!.NextLevelFromLevelComplete();
        else
        {
            // the tables of the new level are read as at the start of a game saved there
            var reader = Tolvane.Content.CsvDataReader.Instance;
            reader.StartCoroutine(reader.LoadCurrentLevelCSV());
            reader.StartCoroutine(reader.LoadCurrentLevelLocalizationCSV());
            Until(host, () => reader.LevelDataList.Exists(r => r.LvlNo == level) && reader.LevelDataListLocalization.Exists(r => r.LvlNo == level), 5, $"the tables hold level {level}");
            Until(host, () => StackManager.Instance.PeekScreenName() == "MainMenu" && InputController.canInput, 5, "the menu takes a tap");
            Tap(host, World.Current.Find("UICanvas/MainMenu")!.Descendants().First(d => d.name == "btnClassic"));
        }
        Until(host, () => Gameplay.Instance is { } g && StackManager.Instance.PeekScreenName() == "Gameplay" && g.CurrentLevelData?.LvlNo == level, 8, $"level {level} opens");
        // settled: every picture open, every box and key popped in
        Until(host, () =>
        {
            var g = Gameplay.Instance!;
            var cells = g.KeyboardDataList.Where(k => k.IsVisible).Select(k => k.BoxClone).Concat(g.AnswerKeyboardList.Select(b => b.BoxClone));
            return g.TopImagesSpriteGameObject.All(s => s.Find("ParentObject/OrignalImageParent")!.activeInHierarchy) && cells.All(Popped);
        }, 60, $"level {level} shows its four pictures, boxes and keys"); // room for a hard level's 15 s picture timer, should the short one not be read
        Run(host, 0.6);
    }

    /// <summary>
    /// Saves the shot and checks the level shown: its number, the shipped answer and one box a letter, a key for each
    /// letter, four pictures drawn from textures at least as large as drawn (not blurred), and pictures, boxes and keys
    /// inside the frame above the banner, none over another.
    /// </summary>
    private static void Check(DesktopHost host, int level, string answer, string file)
    {
        var screen = Gameplay.Instance!;
        var p = PngPixels.Capture(host, file);
        Assert.Equal(answer, screen.CurrentLevelAnswer);
        Assert.Equal($"Level {level}", screen.LoadLevelNo!.text);
        var boxes = screen.AnswerKeyboardList.Where(b => b.BoxClone is { activeInHierarchy: true }).Select(b => Pixels(b.BoxClone!)).ToList();
        Assert.Equal(answer.Length, boxes.Count);
        Assert.Equal(answer.Length, KeysFor(screen, answer).Count);
        var keys = screen.KeyboardDataList.Where(k => k.IsVisible).Select(k => Pixels(k.BoxClone!.Find("Box")!)).ToList();

        var items = new List<(Rect r, string what)>();
        for (int i = 1; i <= 4; i++)
        {
            var card = Pixels($"Gameplay/MainContent/PictureContainer/Picture{i}");
            var art = World.Current.Find($"Gameplay/MainContent/PictureContainer/Picture{i}/ParentObject/OrignalImageParent/OrignalImage")!;
            var texture = art.GetComponent<RawImage>()!.texture;
            var drawn = Pixels(art);
            Assert.True(texture != null && texture.width >= drawn.width - 1 && texture.height >= drawn.height - 1,
                $"{file}: picture {i} ({texture?.width}x{texture?.height}) is drawn larger than it is, at {drawn}");
            Assert.True(Distinct(p, card) > 20, $"{file}: picture {i} is drawn");
            items.Add((card, $"picture {i}"));
        }
        items.AddRange(boxes.Select((r, i) => (r, $"box {i + 1}")));
        items.AddRange(keys.Select((r, i) => (r, $"key {i + 1}")));

        Assert.True(Tolvane.Ads.BannerAdListener.Instance!.isBannerShowing, $"{file}: the banner shows");
        var frame = Screen.frame;
        float scale = World.Current.Roots.First(r => r.name == "UICanvas").GetComponent<Canvas>()!.scaleFactor;
        float bannerTop = frame.yMax - Tolvane.Platform.Ads.AdOverlay.BannerHeight * scale;
        foreach (var (r, what) in items)
            Assert.True(r.x >= frame.x - 1 && r.xMax <= frame.xMax + 1 && r.y >= frame.y - 1 && r.yMax <= bannerTop + 1,
                $"{file}: {what} {r} lies outside the frame {frame} or under the banner (top {bannerTop})");
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
                Assert.False(Overlap(items[i].r, items[j].r), $"{file}: {items[i].what} {items[i].r} and {items[j].what} {items[j].r} overlap");
    }

    private static bool Popped(GameObject? cell)
    {
        for (var go = cell; go != null; go = go.parent)
            if (Math.Abs(go.transform.localScale.X - 1) > 0.01f) return false;
        return cell != null;
    }

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 1 && b.x < a.xMax - 1 && a.y < b.yMax - 1 && b.y < a.yMax - 1;

    /// <summary>A visible key for each letter of the word, each key once.</summary>
    private static List<KeyboardData> KeysFor(Gameplay screen, string word)
    {
        var used = new List<KeyboardData>();
        foreach (var ch in word)
        {
            var key = screen.KeyboardDataList.FirstOrDefault(k => k.IsVisible && k.Letter == ch.ToString() && !used.Contains(k));
            if (key != null) used.Add(key);
        }
        return used;
    }
}
