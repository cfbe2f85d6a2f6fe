using Tolvane.Shop;

namespace Tolvane.Tests.Shop.Customise;

/// <summary>Which item of a kind is the chosen one.</summary>
public class CustomiseSelectionTests
{
    private static readonly ICustomiseItem[] Four =
        Enumerable.Range(0, 4).Select(i => (ICustomiseItem)new TileDetails { Id = i, productType = i == 0 ? ProductType.DefaultOn : ProductType.Coin }).ToArray();

    [Theory]
    // owned ids, status keys written ("id=value"), chosen position (-1: none), position used by the skinning
    [InlineData("0,1", "", -1, 0)]                  // a key never written reads "0"
    [InlineData("0,1", "1=1", 1, 1)]
    [InlineData("0", "2=1", -1, 0)]                 // "1" without ownership is not chosen
    [InlineData("0,1,2", "2=1,1=1", 1, 1)]          // two "1"s: the earlier in catalogue order
    [InlineData("0,1,9", "9=1", -1, 0)]             // an owned id the catalogue lacks is never chosen
    [InlineData("", "0=1", -1, 0)]                  // an owned list the cloud emptied still leaves a tile
    [InlineData("3,2", "3=1,2=0", 3, 3)]
    public void The_first_owned_item_holding_1_is_chosen_and_position_0_stands_in(string owned, string keys, int chosen, int used)
    {
        var ownedIds = owned.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        var status = keys.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(k => k.Split('=')).ToDictionary(k => int.Parse(k[0]), k => k[1]);
        string Status(int id) => status.TryGetValue(id, out var v) ? v : "0";
        Assert.Equal(chosen, CustomiseSelection.SelectedIndex(Four, ownedIds, Status));
        Assert.Equal(used, CustomiseSelection.SelectedOrFirst(Four, ownedIds, Status));
        Assert.Equal(-1, CustomiseSelection.SelectedOrFirst(Array.Empty<ICustomiseItem>(), ownedIds, Status));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 0)]
    [InlineData(3, -2)]
    [InlineData(5, 4)]
    public void The_board_padding_follows_the_theme_position(int position, int padding) =>
        Assert.Equal(padding, ThemeImagesChanger.BoardTopPadding(position));
}
