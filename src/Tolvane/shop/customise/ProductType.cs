namespace Tolvane.Shop;

/// <summary>How a customise item is obtained.</summary>
public enum ProductType
{
    /// <summary>Owned and chosen from the start.</summary>
    DefaultOn = 0,
    /// <summary>Owned from the start, not chosen.</summary>
    DefaultOff = 1,
    /// <summary>Unlocked by one rewarded video.</summary>
    Video = 2,
    /// <summary>Unlocked for its coins.</summary>
    Coin = 3,
}
