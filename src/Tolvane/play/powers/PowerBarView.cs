/*
 * Builds the row of power buttons and the round speak button, then stores them in the fields of
 * Gameplay, which handles the presses. PowerButton makes the shared form: a normal look with
 * badges and a disabled look, of which one is meant to show at a time. Build adapts that form for
 * the video and combo buttons, places the slots and fills the fields last. Badges and looks are
 * found by child name, here through paths such as "Power-Bg/Coin", so names are part of the
 * contract.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>The power bar under the keyboard (hint, swap, delete, video for coins, combo) and the speak button.</summary>
public static class PowerBarView
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color HintColour = Color.Hex("#3F8EDB");
    private static readonly Color SwapColour = Color.Hex("#8E5BD6");
    private static readonly Color DeleteColour = Color.Hex("#E0655A");
    private static readonly Color VideoColour = Color.Hex("#3DB56B");
    private static readonly Color ComboColour = Color.Hex("#E79B2E");
    private static readonly Color Off = Color.Hex("#AAB6C4");

    private static GameObject Placed(GameObject go, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        go.transform.Place(anchor, size, position, Centre);
        return go;
    }

    /// <summary>
    /// Returns the object so that a hidden child can be written inline in a Children list.
    /// </summary>
    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    private static GameObject Glyph(string name, string text, int size, Color colour, Vector2 box, Vector2 at = default) =>
        Placed(new GameObject(name) { Components = { new Text(text, size) { color = colour, bold = true, raycastTarget = false } } }, Centre, box, at);

    /// <summary>A one-line label that shrinks to fit its badge (a long word in some languages).</summary>
    private static GameObject FitGlyph(GameObject go)
    {
        // The label must carry a Text. Its present font size becomes the upper limit, so an
        // 18-point label may shrink to 8 but does not grow.
        var t = go.GetComponent<Text>()!;
        t.wrap = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = t.fontSize;
        return go;
    }

    /// <summary>An icon picture of the given size at the centre of its parent, tinted.</summary>
    private static GameObject Icon(string name, string icon, Vector2 box, Color tint, Vector2 at = default) =>
        Placed(GameArt.IconImage(icon, tint, 0, name), Centre, box, at);

    /// <summary>
    /// Badges ignore raycasts, so a tap on one reaches the button under it.
    /// </summary>
    private static GameObject Badge(string name, Color colour, Vector2 at, params GameObject[] children)
    {
        var b = Placed(new GameObject(name) { Components = { new Image(colour) { shape = ShapeKind.RoundedRectangle, cornerRadius = 14, raycastTarget = false } } },
            Centre, new Vector2(60, 28), at);
        foreach (var c in children) b.Children.Add(c);
        return b;
    }

    /// <summary>
    /// "End" sets the scale straight back to one and returns null because there is no tween to
    /// follow; it removes whatever size an interrupted punch left behind.
    /// </summary>
    private static Animator Shake() => new Animator()
        .Clip("ShakePower", go => Tween.PunchScale(go, new Vector3(0.18f, 0.18f, 0), 0.5f))
        .Clip("Start", go => Tween.PunchScale(go, new Vector3(0.25f, 0.25f, 0), 0.6f))
        .Clip("End", go => { go.transform.localScale = Vector3.One; return null; });

    /// <summary>A power button: "Power-Bg" with its icon, price, count and plus badges, and the "DisablePower" look.</summary>
    public static GameObject PowerButton(string name, string icon, Color colour, Action pressed)
    {
        // PowerCount and PlusIcon sit on the same corner (36, 26), so only one should be active;
        // the count is the one that starts visible.
        var bg = new GameObject("Power-Bg")
        {
            Components = { new Image(colour) { shape = ShapeKind.RoundedRectangle, cornerRadius = 18 }, Shake() },
            Children =
            {
                Icon("Icon", icon, new Vector2(50, 50), Color.white),
                Hidden(Badge("Coin", BoardPalette.Ink, new Vector2(0, -24), Glyph("Text", "", 20, BoardPalette.Coin, new Vector2(60, 28)))),
                Badge("PowerCount", BoardPalette.Panel, new Vector2(36, 26), Glyph("Text", "", 20, BoardPalette.Ink, new Vector2(60, 28))),
                Hidden(Badge("PlusIcon", BoardPalette.Coin, new Vector2(36, 26), Icon("Text", "add", new Vector2(24, 24), BoardPalette.Panel))),
            },
        };
        bg.transform.Stretch();
        // Repeats the icon on a neutral colour and starts inactive. It fills the same area as
        // Power-Bg, so switching looks means turning one off and the other on.
        var off = new GameObject("DisablePower") { Components = { new Image(Off) { shape = ShapeKind.RoundedRectangle, cornerRadius = 18 } }, Children = { Icon("Icon", icon, new Vector2(50, 50), Color.white) } };
        off.transform.Stretch();
        off.SetActive(false);
        // The Button is on the parent, not on either look, so changing the look does not by itself
        // stop presses.
        return new GameObject(name) { Components = { new Button { Pressed = pressed } }, Children = { bg, off } };
    }

    /// <summary>Builds the bar into the screen and fills the game screen's power fields.</summary>
    public static void Build(Gameplay gp, GameObject mainContent)
    {
        // Any value other than 0 puts the combo button at the right end of the row; 0, also the
        // fallback, puts it at the left.
        bool comboRight = Gameplay.RemoteInt("power_combo_position", 0) != 0;
        GameObject hint = null!, swap = null!;
        hint = PowerButton("HintPower", "hint", HintColour, () => gp.HintPower(false));
        // The handler passes the button itself, which is why swap is declared before it is built;
        // the variable is read on a press, when it has its value.
        swap = PowerButton("SwapPower", "swap", SwapColour, () => gp.ShufflePower(swap));
        var delete = PowerButton("DeletePower", "delete", DeleteColour, gp.DeleteLetterPower);
        var video = PowerButton("WatchVideoForCoin", "video", VideoColour, gp.OnWatchVideoPowerButton);
        // This button shows a coin amount where the others show a count. The lookups assume the
        // names given in PowerButton, and a renamed badge would fail here with a null reference.
        video.Find("Power-Bg/PowerCount")!.SetActive(false);
        video.Find("Power-Bg/Coin")!.SetActive(true);
        var combo = PowerButton("ComboPower", "combo", ComboColour, gp.OnComboPowerWatchVideo);
        combo.Find("Power-Bg/PowerCount")!.SetActive(false);
        // Video and Free take the same place on the lower edge; Free starts visible and Video
        // hidden, so showing one calls for hiding the other.
        combo.Find("Power-Bg")!.Children.Add(Hidden(Badge("Video", VideoColour, new Vector2(0, -24), Icon("Text", "video", new Vector2(24, 24), BoardPalette.Panel))));
        combo.Find("Power-Bg")!.Children.Add(Badge("Free", BoardPalette.Panel, new Vector2(0, -24), FitGlyph(Glyph("Text", GameplayScreen.TextOr("txt_free", "FREE"), 18, ComboColour, new Vector2(60, 28)))));

        var background = new GameObject("Background");
        background.transform.Stretch();
        var buttons = new[] { hint, swap, delete, video };
        // The row has five places, 122 apart, from -244 to 244, and the four buttons leave one end
        // for the combo. With the combo on the left they stand at -122, 0, 122 and 244; with it on
        // the right, at -244, -122, 0 and 122.
        float step = 122, first = comboRight ? -2 * step : -step;
        for (int i = 0; i < 4; i++)
        {
            var slot = Placed(new GameObject("Power" + (i + 1)), Centre, new Vector2(108, 84), new Vector2(first + i * step, 0));
            buttons[i].transform.Stretch();
            slot.Children.Add(buttons[i]);
            background.Children.Add(slot);
        }
        var panel = new GameObject("Power_Panel") { Children = { background } };
        var t = panel.transform;
        // Anchored and pivoted at the bottom centre, so the panel stays 20 units above the lower
        // edge whatever the height of its parent.
        t.anchorMin = new Vector2(0.5f, 0);
        t.anchorMax = new Vector2(0.5f, 0);
        t.pivot = new Vector2(0.5f, 0);
        t.sizeDelta = new Vector2(620, 88);
        t.anchoredPosition = new Vector2(0, 20);
        // Takes the end left free above, at 244 or -244. With slots 108 wide the row reaches 298
        // to each side, 596 in all, inside the 620-wide panel.
        Placed(combo, Centre, new Vector2(108, 84), new Vector2(comboRight ? 2 * step : -2 * step, 0));
        // The combo place stays empty until other code activates the button; the four others do
        // not move to fill it.
        combo.SetActive(false);
        panel.Children.Add(combo);
        mainContent.Children.Add(panel);

        var speak = SpeakButton(gp);
        speak.SetActive(false);
        mainContent.Children.Add(speak);

        gp.Power_Panel = panel;
        // Both hint fields refer to the same object, so hiding or moving it through one affects
        // the other.
        gp.HintPowerNormalGameObject = hint;
        gp.HintPowerObject = hint;
        gp.SwapPowerObject = swap;
        gp.DeletePowerObject = delete;
        gp.WatchVideoForCoin = video;
        gp.ComboPowerobj = combo;
        gp.SpeakButton = speak;
        gp.SpeakPowerObject = speak;
        // The two looks are taken by name from the button built by SpeakButton, so the names there
        // and here must change together.
        gp.EnableSpeakPower = speak.Find("EnableButton")!;
        gp.DisableSpeakPower = speak.Find("DisableButton")!;
    }

    private static GameObject SpeakButton(Gameplay gp)
    {
        // Declared first because the press handler passes the finished button to Gameplay; it is
        // assigned below, before any press can come.
        GameObject button = null!;
        GameObject Counts(bool enabled) => Badge("PowerCount", BoardPalette.Panel, new Vector2(34, 34),
            Glyph("Text", "", 20, BoardPalette.Ink, new Vector2(60, 28)), Hidden(Icon("Infinite", "infinite", new Vector2(26, 26), BoardPalette.Ink)));
        var on = new GameObject("EnableButton")
        {
            Components = { new Image(HintColour) { shape = ShapeKind.Circle } },
            Children =
            {
                Icon("Icon", "speak", new Vector2(56, 56), Color.white),
                Hidden(Badge("Coin", BoardPalette.Ink, new Vector2(0, -36), Glyph("Text", "", 20, BoardPalette.Coin, new Vector2(60, 28)))),
                Counts(true),
                Hidden(Badge("WatchVideo", VideoColour, new Vector2(0, -36), Icon("Text", "video", new Vector2(24, 24), BoardPalette.Panel))),
                Hidden(Badge("PlusIcon", BoardPalette.Coin, new Vector2(34, 34), Icon("Text", "add", new Vector2(24, 24), BoardPalette.Panel))),
            },
        };
        on.transform.Stretch();
        var off = new GameObject("DisableButton")
        {
            Components = { new Image(Off) { shape = ShapeKind.Circle } },
            Children = { Icon("Icon", "speak", new Vector2(56, 56), Color.white), Counts(false) },
        };
        off.transform.Stretch();
        // Only the enabled look starts active; the two fill the same circle and would otherwise
        // cover each other.
        off.SetActive(false);
        // The help bubble starts hidden and sits up and to the left of the button, which stands
        // near the right side, and it ignores taps.
        var bubble = Hidden(Placed(new GameObject("SpeakPowerHelp")
        {
            Components = { new Image(BoardPalette.Ink.WithAlpha(0.9f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 16, raycastTarget = false } },
            Children = { Glyph("Text", GameplayScreen.TextOr("txtSpeakFree", "Free!"), 24, BoardPalette.Panel, new Vector2(150, 50)) },
        }, Centre, new Vector2(160, 56), new Vector2(-40, 80)));
        button = new GameObject("SpeakButton") { Components = { new Button { Pressed = () => gp.OnSpeakButtonPressed(button) } }, Children = { on, off, bubble } };
        button.transform.Place(Centre, new Vector2(96, 96), new Vector2(262, -350), Centre);
        return button;
    }
}
