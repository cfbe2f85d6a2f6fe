/*
 * Draws a five-star rating sheet in the game's own UI and tells its opener when it has gone. Build
 * makes the object tree and wires the buttons: a star press runs Pick, which keeps the count and
 * lights the stars, while both lower buttons run Close, which asks StackManager to go back. The
 * answer leaves from OnDisable, so it does not depend on which button was used. The star count
 * goes to the log, not to the opener.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Platform.Review;

/// <summary>The review dialog the desktop's review service shows over the game: five stars, submit or not now.</summary>
public sealed class StoreReviewDialog : MonoBehaviour
{
    /// <summary>
    /// Set by the opener once the window exists; it carries no result, so submit and not now look
    /// the same to it.
    /// </summary>
    public Action? Closed;
    public int Stars;
    /// <summary>
    /// The blue glyphs, added by Build in star order: index 0 belongs to star 1, and Pick counts on
    /// that.
    /// </summary>
    private readonly List<GameObject> lit = new();

    protected override void OnDisable()
    {
        Log.Info($"Review : review dialog closed ({Stars} stars)");
        // The field is emptied before the call, so being disabled again, even from within the
        // callback, cannot answer twice.
        var closed = Closed;
        Closed = null;
        closed?.Invoke();
    }

    private void Pick(int stars)
    {
        Stars = stars;
        // With 3 picked, indexes 0 to 2 light up and 3 and 4 go dark, so a lower second choice
        // also takes stars away.
        for (int i = 0; i < lit.Count; i++) lit[i].SetActive(i < stars);
    }

    private void Close() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = new GameObject(ReviewStandIn.DialogName);
        var d = root.AddComponent<StoreReviewDialog>();
        var bg = new GameObject("BlackBg") { Components = { new Image(new Color(0, 0, 0, 0.55f)) } };
        bg.transform.Stretch();
        root.Children.Add(bg);
        var sheet = new GameObject("MainContent") { Components = { new Image(Color.white) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 } } };
        sheet.transform.Place(new Vector2(0.5f, 0), new Vector2(600, 360), new Vector2(0, 20));
        // the sheet stands on the window's bottom edge, or on the banner while one shows
        sheet.AddComponent(new Tolvane.Ads.AboveBanner(20));
        root.Children.Add(sheet);
        sheet.Children.Add(Text("title", "Rate this app", 34, new Vector2(0, -50), true));
        sheet.Children.Add(Text("subtitle", "Tell others what you think", 24, new Vector2(0, -95), false));
        for (int i = 0; i < 5; i++)
        {
            // A fresh copy for each turn: the lambda would otherwise share i, which is 5 by the
            // time a star is pressed.
            int stars = i + 1;
            var star = new GameObject("star-" + stars) { Components = { new Image(new Color(0, 0, 0, 0)), new Button { Pressed = () => d.Pick(stars) } } };
            star.transform.Place(new Vector2(0.5f, 1), new Vector2(76, 76), new Vector2(-170 + i * 85, -170));
            star.Children.Add(Glyph("off", new Color(0.8f, 0.8f, 0.8f, 1)));
            var on = Glyph("on", new Color(0.1f, 0.45f, 0.9f, 1));
            on.SetActive(false);
            d.lit.Add(on);
            star.Children.Add(on);
            sheet.Children.Add(star);
        }
        sheet.Children.Add(Action("btn-notnow", "Not now", new Vector2(-120, 50), d.Close));
        sheet.Children.Add(Action("btn-submit", "Submit", new Vector2(120, 50), d.Close));
        return root;
    }

    private static GameObject Text(string name, string text, int size, Vector2 at, bool bold)
    {
        var go = new GameObject(name) { Components = { new Text(text, size) { color = new Color(0.15f, 0.15f, 0.15f, 1), bold = bold } } };
        go.transform.Place(new Vector2(0.5f, 1), new Vector2(560, 44), at);
        return go;
    }

    private static GameObject Glyph(string name, Color color)
    {
        var go = Tolvane.Foundation.GameArt.IconImage("star", color, 0, name);
        go.transform.Stretch(6, 6, 6, 6);
        return go;
    }

    private static GameObject Action(string name, string label, Vector2 at, Action pressed)
    {
        var go = new GameObject(name) { Components = { new Image(new Color(0.1f, 0.45f, 0.9f, 0.08f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20 }, new Button { Pressed = pressed } } };
        go.transform.Place(new Vector2(0.5f, 0), new Vector2(200, 64), at);
        var t = new GameObject("Text") { Components = { new Text(label, 28) { color = new Color(0.1f, 0.45f, 0.9f, 1), bold = true } } };
        t.transform.Stretch();
        go.Children.Add(t);
        return go;
    }
}
