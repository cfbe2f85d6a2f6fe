/*
 * Builds a small level-complete window in code and moves the player on from it. Build wires the
 * objects together, Start pays the coins of the current Gameplay and shows the amount, and the
 * next button goes through ButtonGuard to OnNextButton, which closes the popup and asks Gameplay
 * for the next level. Without a Gameplay instance nothing is paid, and the button only closes the
 * popup.
 */
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>
/// A plain "LevelCompletedPopup" until the level-complete screen exists: credits the level's coins once when it
/// opens and leads to the next level.
/// </summary>
public sealed class LevelCompletedStandIn : MonoBehaviour
{
    /// <summary>
    /// Set just before the payment, so a second Start on the same object pays nothing.
    /// </summary>
    private bool credited;
    public Text? CoinsText;

    public static GameObject Build()
    {
        var root = new GameObject("LevelCompletedPopup") { Components = { new Canvas { overrideSorting = true, sortingOrder = 10 } } };
        var me = root.AddComponent<LevelCompletedStandIn>();
        // The alpha is 0, so this backdrop is invisible although it is stretched like any other.
        var bg = new GameObject("BlackBg") { Components = { new Image(new Color(0, 0, 0, 0)) } };
        bg.transform.Stretch();
        var panel = new GameObject("Bg")
        {
            Components = { new Image(BoardPalette.Panel) { shape = ShapeKind.RoundedRectangle, cornerRadius = 36 } },
            Children =
            {
                Text("txtTitle", GameplayScreen.TextOr("txt_level_complete", "Level complete"), 50, new Vector2(0, 150)),
                Text("txtCoins", "", 64, new Vector2(0, 30)),
            },
        };
        panel.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 460), new Vector2(0, 60));
        // The text starts empty and is filled in by Start, which needs this reference to show the
        // amount.
        me.CoinsText = panel.Find("txtCoins")!.GetComponent<Text>();
        var next = new GameObject("btnNext")
        {
            Components = { new Image(BoardPalette.Accent) { shape = ShapeKind.RoundedRectangle, cornerRadius = 40 }, new Button { Pressed = me.OnNextButtonPressed } },
        };
        next.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 96), new Vector2(0, -130));
        var label = new GameObject("Text") { Components = { new Text(GameplayScreen.TextOr("txt_next", "Next"), 44) { color = BoardPalette.Panel, bold = true } } };
        label.transform.Stretch();
        next.Children.Add(label);
        panel.Children.Add(next);
        root.Children.Add(bg);
        root.Children.Add(panel);
        return root;
    }

    /// <summary>
    /// Makes a bold line centred on the panel and moved by at. The helper shares its name with the
    /// Text component: after new it means the component, in a plain call this method.
    /// </summary>
    private static GameObject Text(string name, string text, int size, Vector2 at)
    {
        var go = new GameObject(name) { Components = { new Text(text, size) { color = BoardPalette.Ink, bold = true } } };
        go.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 90), at);
        return go;
    }

    protected internal override void Start()
    {
        var gp = Gameplay.Instance;
        // Leaves credited false when there is no game screen, since nothing has been paid yet.
        if (gp == null || credited) return;
        credited = true;
        int coins = gp.CoinInCurrentLevel;
        // 25 coins show as "+25"; the invariant culture keeps the digits independent of the
        // machine's settings.
        if (CoinsText != null) CoinsText.text = "+" + coins.ToString(CultureInfo.InvariantCulture);
        Gameplay.Services.UpdateTotalCoin(coins, 0);
    }

    /// <summary>
    /// The guard gets the method by name, so OnNextButton is in use even though no code calls it
    /// directly.
    /// </summary>
    public void OnNextButtonPressed() => ButtonGuard.Press(this, nameof(OnNextButton));

    private void OnNextButton()
    {
        var gp = Gameplay.Instance;
        // Cleared before the back press, so whatever that runs already sees the level as no longer
        // completed. The next level is requested last, once the popup has been told to close.
        if (gp != null) gp.isLevelCompleted = false;
        StackManager.Instance.OnBackButtonPressed(true);
        gp?.NextLevelFromLevelComplete();
    }
}
