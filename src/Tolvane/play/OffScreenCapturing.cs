/*
 * Keeps a hidden copy of the board layout, fills it with a level's data and renders it to a PNG
 * file. Build makes the tree once, off to the side and inactive, and fills the component's cell
 * lists and parents. For each picture the order is: activate the object, call SetCurrentLevelData,
 * then run CaptureScreenShot to its end as a coroutine. Activation comes first because OnEnable
 * hides the cells and closes the pictures, which would undo data set earlier. RTImage does the
 * drawing and keeps the latest bytes in LastPng.
 */
using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>
/// The share picture's own layout, drawn off screen: the open pictures (closed faces for the others), empty answer
/// places and the keyboard letters. It never shows the answer.
/// </summary>
public sealed class OffScreenCapturing : MonoBehaviour
{
    private static OffScreenCapturing? instance;
    /// <summary>
    /// Gives null once the engine counts the object as destroyed, even while the static field still
    /// refers to it.
    /// </summary>
    public static OffScreenCapturing? Instance => EngineObject.IsAlive(instance) ? instance : null;

    /// <summary>
    /// Filled by Build in display order, with 16 answer cells and 20 keyboard cells. They are
    /// reused from level to level by switching them on and off, so these counts are the most that
    /// can be shown.
    /// </summary>
    public List<GameObject> answerLetters = new();
    public List<GameObject> keyboardLetters = new();
    public GameObject[] MainImages = new GameObject[4];
    public GameObject LetterParent = null!, AnswerParent = null!, KeyboardParent = null!;
    public int i;
    /// <summary>The last picture made (PNG bytes).</summary>
    public byte[]? LastPng { get; private set; }

    /// <summary>
    /// The layout's size in its own units. Width is also the width in pixels that RTImage aims for.
    /// </summary>
    public const float Width = 640, Height = 940;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the field only if it still points to this object, so a late destroy cannot wipe
        // out a newer instance that has already registered itself.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Resets the layout at each activation: cells off, timer faces on, pictures hidden.
    /// SetCurrentLevelData relies on this, because it opens pictures but does not close any. The
    /// slots of MainImages must be filled by then, as each is used without a null check.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var c in answerLetters.Concat(keyboardLetters)) c.SetActive(false);
        foreach (var m in MainImages)
        {
            m.Find("TimerImage")?.SetActive(true);
            m.Find("OrignalImageParent")?.SetActive(false);
        }
    }

    /// <summary>Empty answer places, one keyboard place per letter, and the open pictures in order.</summary>
    public void SetCurrentLevelData(int ansLength, List<string> letters, List<Texture2D> openImages)
    {
        // Switches on the first ansLength cells, so a length of 5 shows cells 0 to 4. The text is
        // emptied in the hidden ones too, so no letter can be left in the row.
        for (int k = 0; k < answerLetters.Count; k++)
        {
            answerLetters[k].SetActive(k < ansLength);
            if (answerLetters[k].Find("Letter")?.GetComponent<Text>() is { } t) t.text = "";
        }
        var grid = KeyboardParent.Find("KeyBoardContainer")!.GetComponent<GridLayoutGroup>()!;
        // Levels with more than 14 letters get slightly smaller cells, so that eight or more
        // columns take less width.
        float cell = letters.Count > 14 ? 58 : 61;
        grid.cellSize = new Vector2(cell, cell);
        // two rows, as on the board
        int columns = Math.Max(1, (letters.Count + 1) / 2);
        var keys = KeyboardParent.Find("KeyBoardContainer")!.transform;
        // The width decides how many cells the grid fits in a row. Odd counts round up: 13 letters
        // give 7 columns and 7 * (61 + 8) = 483, while 16 give 8 * (58 + 8) = 528. It is capped at
        // 620, the width of the letter area, and an empty list still counts as one column.
        keys.sizeDelta = new Vector2(Math.Min(620, columns * (cell + grid.spacing.X)), keys.sizeDelta.Y);
        for (int k = 0; k < keyboardLetters.Count; k++)
        {
            bool on = k < letters.Count;
            keyboardLetters[k].SetActive(on);
            if (on && keyboardLetters[k].Find("Letter")?.GetComponent<Text>() is { } t) t.text = letters[k];
        }
        // Open pictures fill the slots from the first one on, whatever their place on the board.
        // With two images, slots 0 and 1 open and the other two keep the closed face from
        // OnEnable. Images beyond the fourth are ignored.
        for (int k = 0; k < openImages.Count && k < MainImages.Length; k++)
        {
            MainImages[k].Find("TimerImage")?.SetActive(false);
            if (MainImages[k].Find("OrignalImageParent/OrignalImage")?.GetComponent<RawImage>() is { } raw) raw.texture = openImages[k];
            MainImages[k].Find("OrignalImageParent")?.SetActive(true);
        }
    }

    /// <summary>Lays the rows out, draws the layout and writes the PNG; <paramref name="written"/> says whether the file was written.</summary>
    public IEnumerator CaptureScreenShot(string path, Action<bool> written)
    {
        yield return new WaitForEndOfFrame();
        var answers = AnswerParent.Find("AnswerBoxParent")!;
        var keys = KeyboardParent.Find("KeyBoardContainer")!;
        // The answer row takes over the keyboard's size, so this must come after
        // SetCurrentLevelData has set the width for the level.
        answers.transform.sizeDelta = keys.transform.sizeDelta;
        // Switching the parent off and on makes the grids below it start afresh with the new size;
        // the wait that follows gives them a frame to settle before positions are read.
        LetterParent.SetActive(false);
        LetterParent.SetActive(true);
        yield return new WaitForEndOfFrame();
        keys.SetActive(false);
        keys.SetActive(true);
        var label = KeyboardParent.Find("txt_Letters")!;
        // Takes only the horizontal position from the caption, so the answer row lines up with it
        // and keeps its own height.
        answers.transform.anchoredPosition = new Vector2(label.transform.anchoredPosition.X, answers.transform.anchoredPosition.Y);
        bool ok;
        // C# does not allow a yield inside a try block that has a catch, so the waits are finished
        // before this point. Only I/O and access errors become a false result; any other exception
        // ends the coroutine without calling the callback.
        try
        {
            var png = RTImage();
            // Creating a folder that exists already does nothing. The path must have a folder
            // part, because CreateDirectory rejects an empty one.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // LastPng is already set by now, so the picture stays available in memory even if this
            // write fails.
            AtomicFile.WriteAllBytes(path, png);
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("OffScreenCapturing : the share picture could not be written: " + e.Message);
            ok = false;
        }
        written(ok);
    }

    /// <summary>Draws the layout once into a picture of its own (640 units wide) and returns it as PNG.</summary>
    public byte[] RTImage()
    {
        var r = gameObject.transform.ScreenRect;
        // Brings the picture to 640 pixels wide whatever the screen size: a layout that measures
        // 320 on screen is drawn at scale 2. A width of zero, before any layout, falls back to 1
        // and avoids the division.
        float scale = r.width > 0 ? Width / r.width : 1f;
        LastPng = RenderTexture.RenderToPng(gameObject, scale, BoardPalette.Background);
        return LastPng;
    }

    /// <summary>The layout, placed off screen under the given parent and left hidden.</summary>
    public static OffScreenCapturing Build(GameObject parent)
    {
        var root = new GameObject("OffScreenCapture") { Components = { new Image(BoardPalette.Background) { raycastTarget = false } } };
        root.transform.Place(Centre, new Vector2(Width, Height), new Vector2(4000, 0));
        var c = root.AddComponent<OffScreenCapturing>();
        var pictures = new GameObject("Pictures");
        pictures.transform.Place(new Vector2(0.5f, 1), new Vector2(600, 600), new Vector2(0, -20), new Vector2(0.5f, 1));
        root.Children.Add(pictures);
        for (int k = 0; k < 4; k++)
        {
            var cell = new GameObject("Picture" + (k + 1))
            {
                Components = { new Image(BoardPalette.CardBack) { shape = ShapeKind.RoundedRectangle, cornerRadius = 26, raycastTarget = false } },
                Children =
                {
                    Stretch(new GameObject("TimerImage") { Children = { At(GameArt.IconImage("timer", BoardPalette.Panel.WithAlpha(0.7f), 0, "Face"), Centre, new Vector2(120, 120)) } }),
                    Stretch(new GameObject("OrignalImageParent")
                    {
                        Components = { new Image(BoardPalette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 26, raycastTarget = false } },
                        Children = { Stretch(new GameObject("OrignalImage") { Components = { new RawImage { raycastTarget = false } } }, 14) },
                    }),
                },
            };
            // Slots run left to right, then down: 0 is at (-155, 155), 1 at (155, 155), 2 at
            // (-155, -155), 3 at (155, -155). Centres 310 apart with cells of 290 leave gaps of 20
            // and fill the 600 square exactly.
            cell.transform.Place(Centre, new Vector2(290, 290), new Vector2(k % 2 == 0 ? -155 : 155, k < 2 ? 155 : -155));
            pictures.Children.Add(cell);
            c.MainImages[k] = cell;
        }
        var letters = new GameObject("LetterParent");
        // The pictures end 620 below the top, and this block of 300, raised by 10, begins at 630
        // of the 940, so the two do not overlap.
        letters.transform.Place(new Vector2(0.5f, 0), new Vector2(620, 300), new Vector2(0, 10), new Vector2(0.5f, 0));
        root.Children.Add(letters);
        var answerParent = At(new GameObject("AnswerParent"), new Vector2(0.5f, 1), new Vector2(620, 90), Vector2.Zero, new Vector2(0.5f, 1));
        var answerRow = At(new GameObject("AnswerBoxParent") { Components = { new GridLayoutGroup { cellSize = new Vector2(62, 62), spacing = new Vector2(6, 6), childAlignment = TextAnchor.MiddleCenter } } },
            Centre, new Vector2(620, 80));
        answerParent.Children.Add(answerRow);
        var keyboardParent = At(new GameObject("KeyboardParent"), new Vector2(0.5f, 0), new Vector2(620, 200), Vector2.Zero, new Vector2(0.5f, 0));
        var keys = At(new GameObject("KeyBoardContainer") { Components = { new GridLayoutGroup { cellSize = new Vector2(61, 61), spacing = new Vector2(8, 8), childAlignment = TextAnchor.MiddleCenter } } },
            new Vector2(0.5f, 0), new Vector2(620, 140), Vector2.Zero, new Vector2(0.5f, 0));
        var caption = At(new GameObject("txt_Letters") { Components = { new Text(GameplayScreen.TextOr("txt_Letters", "Letters"), 26) { color = BoardPalette.Ink, raycastTarget = false } } },
            new Vector2(0.5f, 1), new Vector2(300, 40), Vector2.Zero, new Vector2(0.5f, 1));
        keyboardParent.Children.Add(caption);
        keyboardParent.Children.Add(keys);
        letters.Children.Add(answerParent);
        letters.Children.Add(keyboardParent);
        for (int k = 0; k < 16; k++)
        {
            var cell = Cell("A" + k, BoardPalette.AnswerCell);
            answerRow.Children.Add(cell);
            c.answerLetters.Add(cell);
        }
        for (int k = 0; k < 20; k++)
        {
            var cell = Cell("K" + k, BoardPalette.Key);
            keys.Children.Add(cell);
            c.keyboardLetters.Add(cell);
        }
        c.LetterParent = letters;
        c.AnswerParent = answerParent;
        c.KeyboardParent = keyboardParent;
        // Hidden before it joins the parent, so it is not enabled until a picture is wanted.
        root.SetActive(false);
        parent.Children.Add(root);
        return c;
    }

    /// <summary>
    /// SetCurrentLevelData finds the text by the child name "Letter" and skips the cell silently if
    /// it is not there, so the two must change together.
    /// </summary>
    private static GameObject Cell(string name, Color colour) => new(name)
    {
        Components = { new Image(colour) { shape = ShapeKind.RoundedRectangle, cornerRadius = 12, raycastTarget = false } },
        Children = { Stretch(new GameObject("Letter") { Components = { new Text("", 38) { color = BoardPalette.Ink, bold = true, raycastTarget = false } } }) },
    };

    private static GameObject At(GameObject go, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        go.transform.Place(anchor, size, position, pivot ?? Centre);
        return go;
    }

    private static GameObject Stretch(GameObject go, float inset = 0)
    {
        go.transform.Stretch(inset, inset, inset, inset);
        return go;
    }
}
