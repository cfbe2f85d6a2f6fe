namespace Tolvane.Shop;

/// <summary>One offer of the running sale: slot 1 to 7, the product, its short id, prices and discount.</summary>
public sealed class SingleDaySaleInfo
{
    public static readonly string[] Suffixes = { "", "np1", "np2", "p1", "p2", "p3", "p4", "p5" };
    public int ID;
    public string sku = "";
    public string storeId = "";
    public string price = "";
    public float baseprice;
    public int discount;
    public string actualprice = "";
}
