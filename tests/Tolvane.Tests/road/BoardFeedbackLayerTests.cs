/*
 * Compares positions in the list that UIRenderer.Traverse returns, where a later entry is drawn
 * over an earlier one. Each test plays from the menu to a moment when the board is dimmed, then
 * AssertAboveDim looks up the dimming layer and the feedback in one traversal. The waits matter:
 * the checks need both to be on screen at that moment.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Play;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>The right and wrong feedback draws above the layer that dims the board, in the shipped game.</summary>
public class BoardFeedbackLayerTests
{
    /// <summary>Draw position of the first visible object of that name, or -1.</summary>
    private static int DrawnAt(List<UIRenderer.Visit> visits, Func<GameObject, bool> match) =>
        visits.FindIndex(v => v.Alpha > 0 && match(v.Object));

    /// <summary>
    /// Fails when the feedback is missing as well as when it is covered: DrawnAt then gives -1,
    /// which is never above the dim's position of 0 or more. The layer counts only when its alpha
    /// is over 0.3, so a barely faded-in dim is not taken for a dimmed board.
    /// </summary>
    private static void AssertAboveDim(TestGame g, string what, Func<GameObject, bool> match)
    {
        var visits = UIRenderer.Traverse(World.Current);
        int dim = DrawnAt(visits, o => o.name == "PowerBlackBg" && o.GetComponent<Image>() is { enabled: true, alpha: > 0.3f });
        Assert.True(dim >= 0, "the board is dimmed");
        int shown = DrawnAt(visits, match);
        Assert.True(shown > dim, $"{what} is drawn at {shown}, under the dimming layer at {dim}");
    }

    /// <summary>
    /// Takes the first visible key with the letter and throws if there is none. The short wait lets
    /// the game handle one tap before the next.
    /// </summary>
    private static void Tap(TestGame g, string letter)
    {
        var key = Gameplay.Instance!.KeyboardDataList.First(k => k.IsVisible && k.Letter == letter);
        Assert.True(g.Host.Tap(key.BoxClone!.Find("Box")!));
        g.Advance(0.15f);
    }

    [Fact]
    public void A_wrong_board_shows_its_row_and_badge_over_the_dim()
    {
        using var g = ResultScreenRoadTests.Consented();
        Assert.True(g.Host.Tap(ResultScreenRoadTests.In(g, "MainMenu", "btnClassic")));
        g.Advance(6);
        // Three letters fill the row with a wrong answer, which sets off the feedback.
        foreach (var l in "TAC") Tap(g, l.ToString());
        g.Advance(1.2f);
        var row = Gameplay.Instance!.MiddlePanel;
        // The box named "0" is the row's first and stands for the whole row.
        AssertAboveDim(g, "the answer row", o => o.parent == row && o.name == "0");
        AssertAboveDim(g, "the wrong badge", o => o.name == "WrongMatch");
    }

    [Fact]
    public void A_hard_level_shows_its_banner_then_its_solved_row_and_badge_over_the_dim()
    {
        using var g = ResultScreenRoadTests.Consented(74);
        Assert.True(g.Host.Tap(ResultScreenRoadTests.In(g, "MainMenu", "btnClassic")));
        // Looks for the banner in steps of 0.05 s for at most 40 x 0.05 = 2 s, so the check starts
        // from its first appearance and not from a guessed time. If it never comes, the assertion
        // below fails.
        for (int i = 0; i < 40 && g.Find("UICanvas/Gameplay/hard_mode_anim") == null; i++) g.Advance(0.05f);
        g.Advance(0.3f);
        AssertAboveDim(g, "the hard-level banner", o => o.name == "hard_mode_anim");
        // Lets the banner pass before the answer is typed, so the next checks see the feedback for
        // the solved row.
        g.Advance(6);
        g.TypeAnswer();
        g.Advance(0.8f);
        var row = Gameplay.Instance!.MiddlePanel;
        AssertAboveDim(g, "the solved row", o => o.parent == row && o.name == "0");
        AssertAboveDim(g, "the right badge", o => o.name == "CorrectMatch");
    }
}
