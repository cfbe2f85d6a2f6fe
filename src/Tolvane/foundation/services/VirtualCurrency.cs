namespace Tolvane.Foundation;

/// <summary>Currencies reported when spent; the names are sent as the currency name.</summary>
public enum VirtualCurrency
{
    Coin = 0,
    Ticket = 1,
}
