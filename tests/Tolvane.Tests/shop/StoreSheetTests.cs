/*
 * Reads the texts of the test store's purchase sheet. The store runs in mode "ask", so half a
 * second after Buy the sheet is still waiting for an answer and can be found in the current world.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Shop;

/// <summary>The test store's purchase sheet names the product as a store would, never by its id.</summary>
public sealed class StoreSheetTests
{
    [Theory]
    [InlineData("removeads", "Remove ads\n750 coins", "$2.99")]
    [InlineData("coin2", "1000 coins", "$1.99")]
    [InlineData("startupoffer1", "Starter offer\n5500 coins, Hint ×3, Swap ×3, Delete ×3", "$4.99")]
    [InlineData("festivalsalenp2", "Festival Sale\n", "")]
    [InlineData("springsalep1", "Spring Sale\n", "")]
    public void The_sheet_shows_the_products_title_and_contents(string product, string title, string price)
    {
        using var s = new ShopGame(mode: "ask", extra: new() { ["store:currency"] = "none" });
        s.Buy(product, wait: 0.5f);
        string Text(string part) => World.Current.Find("TestStoreSheet/Panel/" + part)!.GetComponent<Text>()!.text;
        Assert.StartsWith(title, Text("Description"));
        Assert.DoesNotContain(product, Text("Description"));
        // An empty expected price means the price is not checked, and StartsWith lets the sale
        // rows fix only their title line.
        if (price.Length > 0) Assert.Equal(price, Text("Price"));
    }
}
