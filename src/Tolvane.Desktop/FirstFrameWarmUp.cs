using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Desktop;

/// <summary>
/// Builds the draw list of a small detached widget tree (a picture, a text, a button) on a worker while the window
/// opens, so that the code the first frame's draw list needs is loaded and compiled before that frame. Nothing of it
/// enters the world or reaches a backend.
/// </summary>
internal static class FirstFrameWarmUp
{
    public static void Run()
    {
        var root = new GameObject("WarmUp");
        root.transform.sizeDelta = new Vector2(200, 100);
        var picture = new GameObject("Picture") { Components = { new Image(Color.white) } };
        picture.transform.Stretch();
        var label = new GameObject("Label") { Components = { new Text { text = "Tolvane", fontSize = 24, bold = true } } };
        label.transform.Stretch();
        var button = new GameObject("Button") { Components = { new Image(Color.gray), new Button() } };
        button.transform.sizeDelta = new Vector2(80, 40);
        root.Children.Add(picture);
        root.Children.Add(label);
        root.Children.Add(button);
        UIRenderer.BuildSubtree(root);
    }
}
