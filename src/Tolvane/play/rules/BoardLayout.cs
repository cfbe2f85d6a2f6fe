namespace Tolvane.Play.Rules;

/// <summary>Where the keyboard panel sits and how big its cells are.</summary>
public readonly record struct KeyboardPanelLayout(float X, int Columns, float CellSide, float LeftPadding)
{
    public const float Width = 620;
    public const float Height = 178;
}

/// <summary>Sizes of the answer row's boxes and of the keyboard's cells.</summary>
public static class BoardLayout
{
    public const float DefaultAnswerCell = 80;

    /// <summary>
    /// Answer cell side and column count: 8 or more boxes share the screen width (minus 100 on a squat screen,
    /// where a side is at most 80, else minus 10); 7 or fewer are 80 square and the columns stay as laid out (null).
    /// </summary>
    public static (float side, int? columns) AnswerCell(int boxes, float screenWidth, float screenHeight)
    {
        if (boxes < 8) return (DefaultAnswerCell, null);
        bool squat = screenWidth > 0 && screenHeight / screenWidth < 1.3f;
        float side = (screenWidth - (squat ? 100 : 10)) / boxes;
        if (squat) side = MathF.Min(side, DefaultAnswerCell);
        return (side, boxes);
    }

    /// <summary>Gap between two answer cells: 8 for short answers, 2 once the cells share the width.</summary>
    public static float AnswerSpacing(int boxes) => boxes < 8 ? 8 : 2;

    /// <summary>
    /// The answer cell side that keeps the whole row (cells and gaps) inside a row of <paramref name="rowWidth"/>:
    /// the laid-out side, or smaller when the row would run over.
    /// </summary>
    public static float FitAnswerCell(int boxes, float side, float rowWidth)
    {
        if (boxes <= 0 || rowWidth <= 0) return side;
        float fits = (rowWidth - AnswerSpacing(boxes) * (boxes - 1)) / boxes;
        return MathF.Max(1, MathF.Min(side, fits));
    }

    /// <summary>
    /// The keyboard panel for a number of letters. <paramref name="speakHidden"/> moves the panel to the centre and drops
    /// the padding; <paramref name="speakShownForBig"/> picks the narrower cells of 14 and 16 letters. Two lines: the
    /// column count is half the letters, rounded up so an odd count still gets a cell per letter.
    /// </summary>
    public static KeyboardPanelLayout Keyboard(int letters, bool speakHidden, bool speakShownForBig, bool isAndroidOS30)
    {
        float x = speakHidden ? 0 : letters > 11 && isAndroidOS30 ? (letters == 12 ? -20 : 0) : -40;
        var (side, pad) = letters switch
        {
            8 => (90f, 73f),
            10 => (90f, 55f),
            12 => (80f, 35f),
            14 => (speakShownForBig ? 73f : 80f, 0f),
            16 => (speakShownForBig ? 65f : 74f, 0f),
            _ => (85f, 0f),
        };
        if (speakHidden) pad = 0;
        int columns = Math.Max(1, (letters + 1) / 2);
        // more letters than the table knows (a long answer's keyboard) still stay inside the panel
        side = MathF.Min(side, (KeyboardPanelLayout.Width - pad) / columns);
        return new KeyboardPanelLayout(x, columns, side, pad);
    }

    /// <summary>
    /// Vertical positions (from the content's centre) that spread the pictures, the answer row and the keyboard
    /// evenly between the top bar and the bottom strip. H content height, T top bar, h and y the strip's height and
    /// position, P, M, B the heights of pictures, answer row and keyboard.
    /// </summary>
    public static (float pictures, float answerRow, float keyboard) Middle(float H, float T, float h, float y, float P, float M, float B)
    {
        float top = H / 2 - (T - 10) - (P + 12);
        float gap = (H / 2 - (h + y) - 46 - B + top - M) / 3;
        float r = top - gap - M / 2;
        return (top + (P + 12) / 2 - gap / 2, r, r - M / 2 - gap - B / 2);
    }

    /// <summary>The least gap between pictures, answer row and keyboard before the pictures shrink.</summary>
    public const float LeastGap = 12;

    /// <summary>
    /// The scale of the picture block (at most 1) that leaves <see cref="LeastGap"/> between the block, the answer row and
    /// the keyboard in <see cref="Middle"/>: a banner or a squat frame takes height the full-size pictures need.
    /// </summary>
    public static float PictureScale(float H, float T, float h, float y, float P, float M, float B)
    {
        if (P <= 0) return 1;
        float room = H - (h + y) - 46 - B - M - (T - 10) - 12 - 3 * LeastGap;
        return Math.Clamp(room / P, 0.5f, 1f);
    }
}
