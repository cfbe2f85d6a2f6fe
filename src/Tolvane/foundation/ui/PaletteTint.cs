using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>
/// Keeps a widget's colour on a themed place of the <see cref="Palette"/>: when a theme changes the colours (or when
/// the widget is shown again after a change), the widget takes the place's new colour, keeping its own opacity.
/// A widget whose colour code has since set to something else (a greyed button, a highlight) is left as it is.
/// </summary>
public sealed class PaletteTint : MonoBehaviour
{
    public string Place = "";
    /// <summary>The place's colour this widget was last given.</summary>
    private Color given;

    public PaletteTint() { }
    private PaletteTint(string place, Color colour) { Place = place; given = colour; }

    /// <summary>Makes <paramref name="go"/>'s graphic follow the themed place its colour comes from; other colours stay fixed.</summary>
    public static T Follow<T>(T go) where T : GameObject
    {
        if (go.GetComponent<Graphic>() is { } g && go.GetComponent<PaletteTint>() == null && Palette.PlaceOf(g.color.WithAlpha(1)) is { } place)
            go.AddComponent(new PaletteTint(place, Palette.Current(place)));
        return go;
    }

    protected override void OnEnable()
    {
        Palette.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => Palette.Changed -= Refresh;

    private void Refresh()
    {
        if (!EngineObject.IsAlive(gameObject) || GetComponent<Graphic>() is not { } g) return;
        var now = Palette.Current(Place);
        if (now == given) return;
        if (g.color.WithAlpha(1) == given.WithAlpha(1)) g.color = now.WithAlpha(g.color.a);
        given = now;
    }
}
