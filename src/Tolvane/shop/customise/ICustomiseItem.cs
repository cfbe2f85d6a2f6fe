namespace Tolvane.Shop;

/// <summary>What every customise item has: its id (its position in its list) and how it is obtained.</summary>
public interface ICustomiseItem
{
    int Id { get; }
    ProductType productType { get; }
    int Coins { get; }
}
