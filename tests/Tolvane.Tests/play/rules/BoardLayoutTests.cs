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
    // the board has no speak button yet (no speech power), so the keyboard is centred without padding;
    // letters, flagged device, columns, side
    [InlineData(8, false, 4, 90)]
    [InlineData(10, false, 5, 90)]
    [InlineData(12, true, 6, 80)]
    [InlineData(14, false, 7, 80)]
    [InlineData(16, false, 8, 74)]
    [InlineData(11, false, 6, 85)] // an odd count still gets a cell per letter
    public void Keyboard_panel_without_a_speak_button(int letters, bool os30, int columns, float side)
    {
        Assert.Equal(new KeyboardPanelLayout(0, columns, side, 0), BoardLayout.Keyboard(letters, speakHidden: true, speakShownForBig: false, os30));
    }
}
