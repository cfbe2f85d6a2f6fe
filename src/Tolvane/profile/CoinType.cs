namespace Tolvane.Profile;

/// <summary>The kind of a coin change; picks the running counter that grows.</summary>
public enum CoinType { freeCoins = 0, spentCoins = 1, purchasedCoins = 2 }
