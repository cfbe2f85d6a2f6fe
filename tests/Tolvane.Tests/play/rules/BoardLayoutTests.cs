using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play.Rules;

public class BoardLayoutTests
{
    [Theory]
    [InlineData(7, 640, 1136, 80, null)]
    [InlineData(8, 640, 1136, 78.75f, 8)]     // (640 - 10) / 8
    [InlineData(10, 640, 1136, 63, 10)]
    [InlineData(8, 1136, 1136, 80, 8)]       // squat screen: (1136 - 100) / 8 capped at 80
    [InlineData(12, 1000, 1200, 75, 12)]     // ratio 1.2: (1000 - 100) / 12
    public void Answer_cells(int boxes, float w, float h, float side, int? columns)
    {
        var (s, c) = BoardLayout.AnswerCell(boxes, w, h);
        Assert.Equal(side, s, 3);
        Assert.Equal(columns, c);
    }

    [Theory]
    // letters, speak hidden, speak shown (14/16), flagged device, x, columns, side, padding
    [InlineData(8, false, true, false, -40, 4, 90, 73)]
    [InlineData(10, false, true, false, -40, 5, 90, 55)]
    [InlineData(10, true, false, false, 0, 5, 90, 0)]
    [InlineData(12, false, true, true, -20, 6, 80, 35)]
    [InlineData(14, false, true, true, 0, 7, 73, 0)]
    [InlineData(14, false, false, false, -40, 7, 80, 0)]
    [InlineData(16, false, true, false, -40, 8, 65, 0)]
    [InlineData(16, true, false, false, 0, 8, 74, 0)]
    [InlineData(11, false, true, false, -40, 6, 85, 0)] // an odd count still gets a cell per letter
    public void Keyboard_panel(int letters, bool hidden, bool shownBig, bool os30, float x, int columns, float side, float pad)
    {
        Assert.Equal(new KeyboardPanelLayout(x, columns, side, pad), BoardLayout.Keyboard(letters, hidden, shownBig, os30));
    }
}
