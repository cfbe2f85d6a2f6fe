/*
 * Shows a mock update page whose progress bar stands still, and reports back once the page goes
 * away. Build assembles the objects and wires the close button to the component; UpdateStandIn
 * sets Ended on the spawned screen. The button only asks the StackManager to go back, and the
 * callback fires from OnDisable, so other ways of disabling the screen end the update flow too.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Platform.Update;

/// <summary>The store's immediate update as the desktop shows it: a full-window screen with a progress bar; it ends when closed.</summary>
public sealed class StoreUpdateScreen : MonoBehaviour
{
    public Action? Ended;

    protected override void OnDisable()
    {
        Log.Info("Update : the update screen was closed");
        // Ended is cleared before it is called, so a later disable, or one caused by the callback
        // itself, does not report the end twice.
        var ended = Ended;
        Ended = null;
        ended?.Invoke();
    }

    private void Close() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = new GameObject(UpdateStandIn.ScreenName) { Components = { new Image(Color.white) } };
        root.transform.Stretch();
        // The component must exist before the button below, which binds to this instance's Close.
        var s = root.AddComponent<StoreUpdateScreen>();
        var bar = new GameObject("bar") { Components = { new Image(new Color(0.9f, 0.9f, 0.9f, 1)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 6 } } };
        bar.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 12), new Vector2(0, -20));
        // The fill is fixed at 35 percent; no code here advances it.
        var fill = new GameObject("fill") { Components = { new Image(new Color(0.1f, 0.45f, 0.9f, 1)) { type = ImageType.Filled, fillAmount = 0.35f } } };
        fill.transform.Stretch();
        bar.Children.Add(fill);
        root.Children.Add(bar);
        root.Children.Add(Text("title", "Updating the app", 36, new Vector2(0, 60), true));
        root.Children.Add(Text("note", "Downloading the new version...", 24, new Vector2(0, 20), false));
        var close = new GameObject("btn-close") { Components = { new Image(new Color(0.1f, 0.45f, 0.9f, 0.1f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 20 }, new Button { Pressed = s.Close } } };
        close.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 64), new Vector2(0, -110));
        close.Children.Add(Text("Text", "Close", 28, Vector2.Zero, true));
        root.Children.Add(close);
        return root;
    }

    private static GameObject Text(string name, string text, int size, Vector2 at, bool bold)
    {
        var go = new GameObject(name) { Components = { new Text(text, size) { color = new Color(0.15f, 0.15f, 0.15f, 1), bold = bold } } };
        go.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 48), at);
        return go;
    }
}
