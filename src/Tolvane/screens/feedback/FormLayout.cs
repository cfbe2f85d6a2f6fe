/*
 * Builds the shared pieces of the two forms. Card makes the dimmed background and the titled panel
 * and hands the panel out, so the caller can add its own content. Field returns both the object to
 * place and the input component to read, and Mark attaches a hidden error sign to such an object
 * for the form to switch on and off.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>Input fields and error marks of the feedback and support forms.</summary>
internal static class FormLayout
{
    public static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>A rounded input field with its placeholder; the text is "Text", the placeholder "Placeholder".</summary>
    public static (GameObject go, InputField field) Field(string name, string placeholderId, Vector2 size, Vector2 position, bool multiline = false, int limit = 0)
    {
        var go = Panel(name, Paper, Top, size, position, 18);
        var field = new InputField { characterLimit = limit };
        go.AddComponent(field);
        // A multiline field starts at its top left and wraps; a single line is centred in height
        // and does not wrap.
        var anchor = multiline ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        var text = new GameObject("Text") { Components = { new Text("", 26) { color = Ink, alignment = anchor, wrap = multiline } } };
        text.transform.Stretch(18, 10, 18, 10);
        var placeholder = Label("Placeholder", placeholderId, "", 24, new Color(0.55f, 0.58f, 0.6f, 1));
        placeholder.GetComponent<Text>()!.alignment = anchor;
        placeholder.GetComponent<Text>()!.resizeTextForBestFit = false;
        // The same insets as the typed text, so that both start at the same spot.
        placeholder.transform.Stretch(18, 10, 18, 10);
        go.Children.Add(placeholder);
        go.Children.Add(text);
        // The input component has to be told which labels show its text and its placeholder;
        // adding them as children does not link them.
        field.textComponent = text.GetComponent<Text>();
        field.placeholder = placeholder.GetComponent<Text>();
        return (go, field);
    }

    /// <summary>A red mark beside a field, hidden at first.</summary>
    public static GameObject Mark(string name, GameObject field)
    {
        var mark = new GameObject(name) { Components = { new Image(Coral) { shape = ShapeKind.Circle } } };
        mark.transform.Place(new Vector2(1, 0.5f), new Vector2(34, 34), new Vector2(-10, 0));
        mark.Children.Add(Label("glyph", null, "!", 24, Color.white, bold: true));
        mark.SetActive(false);
        // As a child of the field, the mark sits at its right edge and moves with it.
        field.Children.Add(mark);
        return mark;
    }

    public static GameObject Card(string name, string titleId, float height, out GameObject main)
    {
        var root = new GameObject(name);
        var bg = new GameObject("BlackBg") { Components = { new Image(Shade), new FadeGameObjectAnim() } };
        bg.transform.Stretch();
        // The background goes in before the panel, so the panel draws over it.
        root.Children.Add(bg);
        // The class name is needed because this method is also called Card and hides the imported
        // colour.
        main = Panel("MainContent", ScreenStyle.Card, new Vector2(0.5f, 0.5f), new Vector2(580, height), Vector2.Zero, 40);
        main.AddComponent<ScaleGameObjectAnim>();
        main.Children.Add(Label("txt-title", titleId, "", 40, Teal, bold: true, anchor: Top, box: new Vector2(460, 70), position: new Vector2(0, -30)));
        root.Children.Add(main);
        return root;
    }
}
