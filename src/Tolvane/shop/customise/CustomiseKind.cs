namespace Tolvane.Shop;

/// <summary>The four kinds of customise item, numbered as the shop's tabs.</summary>
public enum CustomiseKind { Theme = 1, Font = 2, Avatar = 3, Tile = 4 }
