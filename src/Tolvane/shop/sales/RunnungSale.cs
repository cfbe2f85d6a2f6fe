namespace Tolvane.Shop;

/// <summary>The dated sales by name; the names, as written and in lower case, form screen names, keys and product ids.</summary>
public enum RunnungSale
{
    None = 0, BlackFriday = 1, CyberMonday = 2, Spring = 3, EventOffer = 4, SingleDay = 5, CountDown = 6,
    LunarSale = 7, SpringSale = 8, DealsUnlocked = 9, Valentine = 10, shocktober = 11, festivalsale = 12,
}
