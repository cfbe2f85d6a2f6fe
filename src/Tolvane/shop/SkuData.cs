namespace Tolvane.Shop;

/// <summary>One reward of a product: "coin", "power-1" (hint), "power-2" (swap) or "power-3" (delete).</summary>
public sealed class PurchaseRewards
{
    public string rewardtype { get; set; }
    public int rewardvalue { get; set; }

    public PurchaseRewards(string rewardtype, int rewardvalue)
    {
        this.rewardtype = rewardtype;
        this.rewardvalue = rewardvalue;
    }
}

/// <summary>One product of the catalogue.</summary>
public sealed class SkuData
{
    public string sku { get; set; } = "";
    public string currencycode { get; set; } = "";
    public string price { get; set; } = "";
    public string baseprice { get; set; } = "";
    public int isconsumable { get; set; }
    public int id { get; set; }
    public string rewardtext { get; set; } = "";
    public string inappdescription { get; set; } = "";
    public List<PurchaseRewards> purchaserewardsdata { get; set; } = new();
    public float priceamountmicros { get; set; }
    public int discount { get; set; }
    public string actualprice { get; set; } = "";

    /// <summary>The count of one reward type, 0 when the product has none.</summary>
    public int RewardOf(string type) => purchaserewardsdata.Where(r => r.rewardtype == type).Sum(r => r.rewardvalue);
}
