using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Profile;
using Tolvane.Shop;

namespace Tolvane.Play;

public sealed partial class Gameplay
{
    /// <summary>The chosen tile's word colour.</summary>
    public Color FontColor = BoardPalette.Ink;

    /// <summary>Takes the chosen tile's word colour (nothing changes while no tile is chosen) and colours the screen's "Letter" with it.</summary>
    public void FindFontColor()
    {
        if (!UserProfile.HasInstance) return;
        var profile = UserProfile.Instance;
        var tiles = profile.customiseData.TileDataList;
        int i = CustomiseSelection.SelectedIndex(tiles, profile.Data._EnableTile, id => CustomiseSelection.Status(CustomiseKind.Tile, id));
        if (i < 0) return;
        FontColor = tiles[i].wordColor;
        if (gameObject.Find("Letter")?.GetComponent<Text>() is { } letter) letter.color = FontColor;
    }
}
