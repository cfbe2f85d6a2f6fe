/*
 * Provides a simple first window with a title and one button, so that tests can use the stack
 * without the real menu. TestGame.Fresh sets Build as the main scene's first window unless the
 * real menu is asked for; Start then pushes the built object onto the stack, and the button opens
 * CommonPopup through ButtonGuard.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>A plain first window that pushes itself onto the stack; the real main menu takes its place.</summary>
public sealed class PlaceholderMainMenu : MonoBehaviour
{
    protected internal override void Start() => StackManager.Instance.PushScreen(gameObject);

    public void OnOpenButtonPressed() => ButtonGuard.Press(this, nameof(OnOpenButton));
    /// <summary>
    /// The popup is spawned by name, so a window called CommonPopup has to be available;
    /// TestWindows.RegisterAll registers one.
    /// </summary>
    private void OnOpenButton() => StackManager.Instance.SpawnUIScreen("CommonPopup", false, true);

    public static GameObject Build()
    {
        // Carries the name MainMenu, so paths such as "MainMenu/btnOpen" and checks on window
        // names work with this window.
        var menu = new GameObject("MainMenu") { Components = { new Image(Palette.Background) } };
        // Added before the button is made, because the button's Pressed needs this component's
        // method.
        var comp = menu.AddComponent<PlaceholderMainMenu>();
        var title = new GameObject("txtTitle") { Components = { new Text("Tolvane", 72) { color = Palette.Primary, bold = true } } };
        title.transform.Place(new Vector2(0.5f, 0.7f), new Vector2(600, 120));
        var btn = new GameObject("btnOpen")
        {
            Components = { new Image(Palette.Primary) { shape = ShapeKind.RoundedRectangle, cornerRadius = 24 }, new Button { Pressed = comp.OnOpenButtonPressed } },
            Children = { new GameObject("Label") { Components = { new Text("Open a popup", 36) { color = Color.white } } } },
        };
        btn.transform.Place(new Vector2(0.5f, 0.45f), new Vector2(360, 100));
        btn.Find("Label")!.transform.Stretch();
        menu.Children.Add(title);
        menu.Children.Add(btn);
        return menu;
    }
}
