/*
 * Builds the mobile-data question in code and hands the player's choice to a single callback.
 * Build makes the backdrop, panel and two buttons; each button goes through Answer, which stores
 * the choice and asks the screen stack to go back. The choice is reported only from OnDisable, so
 * closing the window without a button reports too, as a refusal. Set Answered before the window
 * can close, or nobody hears the answer.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Platform;

/// <summary>The store's own question before a pack comes over mobile data: Allow or Not now. Closing it is Not now.</summary>
public sealed class CellularDataWindow : MonoBehaviour
{
    /// <summary>
    /// Names the root object here and is also the key FolderAssetPackService passes to
    /// SpawnUIScreen, so both follow a change.
    /// </summary>
    public const string ScreenName = "StoreCellularDataDialog";
    public Action<bool>? Answered;
    private bool answer;

    protected override void OnDisable()
    {
        var a = Answered;
        // Cleared before the call, so a second disable, or one caused by the callback itself,
        // cannot report again.
        Answered = null;
        Log.Info("AssetPacks : mobile data " + (answer ? "allowed" : "not allowed") + " by the player");
        a?.Invoke(answer);
    }

    private void Answer(bool allowed)
    {
        // Stored before the window is told to close, because OnDisable reads it and may run during
        // that call.
        answer = allowed;
        StackManager.Instance.OnBackButtonPressed(true);
    }

    public static GameObject Build()
    {
        var root = new GameObject(ScreenName) { Components = { new Image(new Color(0, 0, 0, 0.55f)) } };
        root.transform.Stretch();
        var w = root.AddComponent<CellularDataWindow>();
        var panel = new GameObject("panel") { Components = { new Image(Color.white) { shape = ShapeKind.RoundedRectangle, cornerRadius = 18 } } };
        panel.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 360), Vector2.Zero);
        root.Children.Add(panel);
        panel.Children.Add(Text("title", "Download over mobile data?", 32, new Vector2(0, 110), true));
        panel.Children.Add(Text("note", "New levels are ready. Fetching them may use mobile data.", 22, new Vector2(0, 40), false));
        panel.Children.Add(ButtonOf("btn-notnow", "Not now", new Vector2(-130, -110), false, () => w.Answer(false)));
        panel.Children.Add(ButtonOf("btn-allow", "Allow", new Vector2(130, -110), true, () => w.Answer(true)));
        return root;
    }

    private static GameObject ButtonOf(string name, string label, Vector2 at, bool primary, Action pressed)
    {
        var colour = primary ? new Color(0.1f, 0.45f, 0.9f, 1) : new Color(0.1f, 0.45f, 0.9f, 0.12f);
        var b = new GameObject(name) { Components = { new Image(colour) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20 }, new Button { Pressed = pressed } } };
        b.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 70), at);
        var t = Text("Text", label, 28, Vector2.Zero, true);
        if (primary) t.GetComponent<Text>()!.color = Color.white;
        // Text sizes its box 520 wide for the panel; the label is placed again to fit the 220-wide
        // button.
        t.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 60), Vector2.Zero);
        b.Children.Add(t);
        return b;
    }

    private static GameObject Text(string name, string text, int size, Vector2 at, bool bold)
    {
        var go = new GameObject(name) { Components = { new Text(text, size) { color = new Color(0.15f, 0.15f, 0.15f, 1), bold = bold } } };
        go.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 60), at);
        return go;
    }
}
