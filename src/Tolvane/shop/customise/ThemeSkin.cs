using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Shop;

/// <summary>Builders that put the theme's art on a window: a layer for a skin slot and a role on an element.</summary>
public static class ThemeSkin
{
    /// <summary>
    /// A layer covering its parent that shows the chosen theme's sprite of <paramref name="slot"/> (sliced, so plates
    /// keep their corners) and nothing under a theme whose slot is empty; it takes no taps.
    /// </summary>
    public static GameObject Layer(string name, int slot)
    {
        var go = new GameObject(name)
        {
            Components =
            {
                new Image(Color.white) { type = ImageType.Sliced, raycastTarget = false, enabled = false },
                new ThemeImagesChanger(slot.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            },
        };
        go.transform.Stretch();
        return go;
    }

    /// <summary>Adds a layer of <paramref name="slot"/> as the first child of <paramref name="parent"/>, under its other children.</summary>
    public static GameObject Under(GameObject parent, string name, int slot)
    {
        var layer = Layer(name, slot);
        parent.Children.Add(layer);
        layer.SetAsFirstSibling();
        return layer;
    }

    /// <summary>Gives an element a role ("Font", "Tile", "Color" or a slot number).</summary>
    public static T Follow<T>(this T go, string role) where T : GameObject
    {
        go.AddComponent(new ThemeImagesChanger(role));
        return go;
    }
}
