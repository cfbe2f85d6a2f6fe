/*
 * Lays out answers of every length found in the shipped tables and measures the boxes on screen.
 * The first test puts each answer into the open game screen by hand, checks the row, then opens
 * the result window and compares its copy box by box. The second reaches a real level through the
 * menu and checks the answer boxes and the keyboard against the canvas. Both run once per window
 * shape.
 */
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Play;
using Tolvane.Play.Rules;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>Every shipped answer fits the game's answer row and the result screen's copy of it, at any window shape.</summary>
public class AnswerRowFitTests
{
    /// <summary>
    /// Reads both tables, normal and daily, from the build output and yields each non-empty answer
    /// in upper case. Repeats are not removed; the caller groups them.
    /// </summary>
    private static IEnumerable<string> ShippedAnswers()
    {
        foreach (var table in new[] { CsvDataReader.LocalizationTableResource, CsvDataReader.DailyLocalizationTableResource })
        {
            var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", table + ".csv"));
            foreach (var row in CsvDataReader.ParseLocalizationTable(text))
                foreach (var code in CsvFileParameterLocalization.LanguageCodes)
                    if (row.AnswerFor(code) is { Length: > 0 } a) yield return a.ToUpperInvariant();
        }
    }

    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 1200, 700 }, { 360, 640 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_answer_of_every_language_fits_both_rows(int width, int height)
    {
        // One answer, the first found, stands for each length. The checks measure boxes and not
        // letters, so the number of boxes is what matters.
        var lengths = ShippedAnswers().GroupBy(a => a.Length).ToDictionary(g => g.Key, g => g.First());
        Assert.Contains(12, lengths.Keys);                 // the longest shipped answer
        using var g = ResultScreenRoadTests.Consented();
        g.Host.Resize(width, height);
        g.Advance(1);
        g.Stack.SpawnUIScreen("Gameplay", false, true);
        g.Advance(4);
        var screen = Gameplay.Instance!;
        var canvas = g.Find("UICanvas")!.transform.ScreenRect;
        var row = screen.MiddlePanel.transform.ScreenRect;
        Assert.True(row.x >= canvas.x - 0.5f && row.xMax <= canvas.xMax + 0.5f, $"answer row {row} inside the canvas {canvas}");
        foreach (var (length, answer) in lengths.OrderBy(p => p.Key))
        {
            // Clears the boxes of the previous answer but keeps the row's own Dummy and Line.
            // ToList copies the children first, because destroying them changes the collection
            // being walked.
            foreach (var old in screen.MiddlePanel.Children.Where(c => c.name is not ("Dummy" or "Line")).ToList()) EngineObject.Destroy(old);
            g.Frames(1);
            screen.CurrentLevelAnswer = answer;
            // The list is built from the answer and the layout from the list, so these steps must
            // keep their order. The frame after them lets the new positions settle before they are
            // measured.
            screen.AnswerKeyboardList = KeyboardGenerator.AnswerListDataFill(answer, new List<CurrentLevelAnswerData>());
            screen.AnswerLayoutSetup();
            g.Frames(1);
            var cells = screen.AnswerKeyboardList.Select(b => b.BoxClone!.transform.ScreenRect).ToList();
            AssertInRow(cells, row, $"{answer} on the game screen at {width} x {height}");

            var popup = g.Stack.SpawnUIScreen("LevelCompletedPopup", false, true)!;
            g.Advance(1.5f);
            var strip = popup.Find("MainContent/Content/SafeArea/AnswerPanel")!;
            // Hidden boxes and the Dummy are left out, so the count must equal the answer's
            // length.
            var copies = strip.Children.Where(c => c.activeSelf && c.name != "Dummy").Select(c => c.transform.ScreenRect).ToList();
            Assert.Equal(length, copies.Count);
            for (int i = 0; i < length; i++)
            {
                // The copy must lie where the game's row lies, to within half a unit, and not
                // merely fit its own panel.
                Assert.Equal(cells[i].center.X, copies[i].center.X, 0.5f);
                Assert.Equal(cells[i].center.Y, copies[i].center.Y, 0.5f);
                Assert.Equal(cells[i].width, copies[i].width, 0.5f);
            }
            // Takes the result window off again, so the next length starts from the game screen.
            g.Stack.DeSpawnUIScreen(0);
            g.Frames(1);
        }
    }

    /// <summary>
    /// Expects at least one cell, since Min throws on an empty list, and cells listed from left to
    /// right.
    /// </summary>
    private static void AssertInRow(List<Rect> cells, Rect row, string what)
    {
        Assert.True(cells.Min(c => c.x) >= row.x - 0.5f && cells.Max(c => c.xMax) <= row.xMax + 0.5f,
            $"{what}: cells span {cells.Min(c => c.x)}..{cells.Max(c => c.xMax)}, the row {row.x}..{row.xMax}");
        // In that order, comparing neighbours is enough. After a cell ending at 100, the next may
        // start at 99.99 but not at 99.9.
        for (int i = 1; i < cells.Count; i++)
            Assert.True(cells[i].x >= cells[i - 1].xMax - 0.01f, $"{what}: cells {i - 1} and {i} overlap: {cells[i - 1]} {cells[i]}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Level_61_mountain_plays_inside_the_canvas(int width, int height)
    {
        using var g = ResultScreenRoadTests.Consented(61);
        g.Host.Resize(width, height);
        g.Advance(1);
        Assert.True(g.Host.Tap(ResultScreenRoadTests.In(g, "MainMenu", "btnClassic")));
        g.Advance(6);
        var screen = Gameplay.Instance!;
        // Makes sure the level really brings the eight-letter answer before its boxes are
        // measured.
        Assert.Equal("MOUNTAIN", screen.CurrentLevelAnswer);
        var canvas = g.Find("UICanvas")!.transform.ScreenRect;
        // Covers answer boxes and keyboard keys alike. Unlike the row checks, this one allows no
        // tolerance.
        foreach (var cell in screen.AnswerKeyboardList.Select(b => b.BoxClone!).Concat(screen.KeyboardDataList.Select(k => k.BoxClone!)))
        {
            var r = cell.transform.ScreenRect;
            Assert.True(r.x >= canvas.x && r.xMax <= canvas.xMax, $"{cell.name} at {r.x}..{r.xMax} off the canvas {canvas.x}..{canvas.xMax}");
        }
    }
}
