/*
 * Lays out the letters a level is played with: answer boxes in MiddlePanel and keys in
 * BottomPanel. GenerateKeyBoardLetters and AnswerListDataFill first turn the answer and the saved
 * progress into KeyboardDataList and AnswerKeyboardList. AnswerLayoutSetup and KeyBoardPanelSetup
 * then make the cells and keep them in BoxClone. The lists must be filled before the layout, and
 * the answer row laid out before the keyboard, because restored letters are parented to the answer
 * cells. A box and its key are linked by PutLetterIndex equal to LetterId.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

public sealed partial class Gameplay
{
    /// <summary>Builds the keyboard letters from the answer, the restored letters, include letters and fillers.</summary>
    public void GenerateKeyBoardLetters(PlayLevel level)
    {
        // A match never counts as level one, whatever the profile's level is. The filler also
        // needs English, while the kept order holds for any language but not for the daily mode.
        bool levelOne = !TwoPlayer && Services.LastUnlockLevel == 1;
        KeyboardDataList = KeyboardGenerator.Generate(new KeyboardRequest
        {
            Answer = CurrentLevelAnswer,
            Language = Language,
            Length = CurrentLevelKeyBoardLength,
            FirstLevelFiller = levelOne && Language == "EN",
            KeepOrder = levelOne && Mode != PlayMode.Daily,
            IncludeLetters = level.IncludeLetters ?? "",
            ExcludeLetters = level.ExcludeLetters ?? "",
            Saved = PreviousProgressForCurrentLevel,
        }, AlphabetList, Random);
    }

    /// <summary>One box per answer letter, pre-filled from the restored letters.</summary>
    public void AnswerListDataFill(string AnsweWord) =>
        AnswerKeyboardList = KeyboardGenerator.AnswerListDataFill(AnsweWord, PreviousProgressForCurrentLevel);

    /// <summary>
    /// A rect without a positive size counts as 640 by 1136, so the cell size is never worked out
    /// from a zero screen.
    /// </summary>
    private float ScreenWidth => transform.rect.width > 0 ? transform.rect.width : 640;
    private float ScreenHeight => transform.rect.height > 0 ? transform.rect.height : 1136;

    /// <summary>Sizes the answer row and makes one cell per box, named by its id.</summary>
    public void AnswerLayoutSetup()
    {
        var grid = MiddlePanel.GetComponent<GridLayoutGroup>()!;
        int boxes = AnswerKeyboardList.Count;
        var (side, columns) = BoardLayout.AnswerCell(boxes, ScreenWidth, ScreenHeight);
        // The first side comes from the screen size; this second pass takes the width of the panel
        // that really holds the row.
        side = BoardLayout.FitAnswerCell(boxes, side, MiddlePanel.transform.rect.width);
        grid.cellSize = new Vector2(side, side);
        grid.spacing = new Vector2(BoardLayout.AnswerSpacing(boxes), 0);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Without a column count from BoardLayout the boxes share one row: 7 boxes give 7 columns,
        // and an empty answer still gives 1.
        grid.constraintCount = columns ?? Math.Max(1, AnswerKeyboardList.Count);
        foreach (var box in AnswerKeyboardList)
        {
            var cell = GameplayScreen.AnswerCell(box.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            cell.SetParent(MiddlePanel);
            cell.transform.localScale = Vector3.One;
            cell.SetActive(true);
            box.BoxClone = cell;
        }
    }

    /// <summary>Whether the board has a speak button beside the keyboard (the speech power); without one the keyboard is centred.</summary>
    public static bool SpeakButtonAvailable { get; set; }

    private bool SpeakButtonHidden => !SpeakButtonAvailable ||
        (Language != "EN" && RemoteInt("enable_mic_all_language", 1) == 0) || Services.LastUnlockLevel < RemoteInt("Misc_Unlock_Levelno", 1);

    /// <summary>
    /// Not the plain opposite of SpeakButtonHidden: SpeakButtonAvailable is not looked at here, so
    /// both can be true at once. BoardLayout.Keyboard takes the two as separate inputs.
    /// </summary>
    private bool SpeakButtonShownForBig =>
        (Language == "EN" || RemoteInt("enable_mic_all_language", 1) == 1) && Services.LastUnlockLevel >= RemoteInt("Misc_Unlock_Levelno", 1);

    /// <summary>
    /// Lays out the keyboard in two lines and makes a cell per keyboard letter (all of them, also when the answer
    /// needs more than the asked length), popping in one after another; restored letters go into their boxes.
    /// </summary>
    public void KeyBoardPanelSetup(int LengthOfKeyboard)
    {
        int count = Math.Max(LengthOfKeyboard, KeyboardDataList.Count);
        if (count != LengthOfKeyboard) Log.Info($"Gameplay : keyboard of {LengthOfKeyboard} needs {count} cells");
        // The larger count serves only the log line. The loop indexes KeyboardDataList, so its own
        // count must be used: 10 letters with an asked length of 12 would otherwise run past the
        // end.
        count = KeyboardDataList.Count;
        var layout = BoardLayout.Keyboard(count, SpeakButtonHidden, SpeakButtonShownForBig, Services.IsAndroidOS30);
        var t = BottomPanel.transform;
        t.anchoredPosition = new Vector2(layout.X, t.anchoredPosition.Y);
        t.sizeDelta = new Vector2(KeyboardPanelLayout.Width, KeyboardPanelLayout.Height);
        var grid = BottomPanel.GetComponent<GridLayoutGroup>()!;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = layout.Columns;
        grid.cellSize = new Vector2(layout.CellSide, layout.CellSide);
        grid.padding = new Padding(layout.LeftPadding, 0, 0, 0);
        grid.childAlignment = layout.LeftPadding > 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter;

        // Keys start 0.1 s apart after half a second: with 12 keys the last starts at 1.6 s and is
        // full size at 1.9 s.
        float delay = 0.5f;
        for (int i = 0; i < count; i++, delay += 0.1f)
        {
            var key = KeyboardDataList[i];
            var cell = GameplayScreen.KeyCell(this, key.LetterId.ToString(System.Globalization.CultureInfo.InvariantCulture), key.Letter);
            cell.SetParent(BottomPanel);
            cell.transform.localScale = new Vector3(0, 0, 1);
            cell.SetActive(true);
            key.BoxClone = cell;
            Tween.Scale(cell, 1f, 0.3f).SetDelay(delay).SetEase(Ease.OutBack);

            // A key whose id no box holds, or whose box has no cell yet, stays in the keyboard as
            // an ordinary key.
            var holder = AnswerKeyboardList.FirstOrDefault(b => b.PutLetterIndex == key.LetterId);
            if (holder?.BoxClone == null) continue;
            var placed = GameplayScreen.LetterFace(this, "Answer", key.Letter);
            placed.SetParent(holder.BoxClone);
            placed.transform.Stretch();
            placed.GetComponent<Image>()!.enabled = false;
            placed.Find("Letter")!.GetComponent<Text>()!.color = holder.IsRemovable ? BoardPalette.Panel : BoardPalette.FixedLetter;
            // Only the Box child is hidden; the key's cell stays active and keeps its place in the
            // grid.
            cell.Find("Box")!.SetActive(false);
            cell.GetComponent<Button>()!.interactable = true;
        }
    }
}
