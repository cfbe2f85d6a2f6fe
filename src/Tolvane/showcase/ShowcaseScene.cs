using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Showcase;

/// <summary>A scene that shows the widgets at work (replaced by the loading scene once it exists).</summary>
public static class ShowcaseScene
{
    public static void Build()
    {
        var root = new GameObject("Showcase") { Components = { new Canvas(), new CanvasScaler { matchWidthOrHeight = 0.5f }, new GraphicRaycaster() } };
        World.Current.Add(root);
    }
}
