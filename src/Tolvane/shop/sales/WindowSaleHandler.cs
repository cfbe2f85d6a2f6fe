/*
 * Holds the calendar of sales as a fixed table of windows. The sale controller loads the table,
 * takes the first window covering the local time, and copies its name and dates. The end date then
 * sets the length of the countdown.
 */
namespace Tolvane.Shop;

/// <summary>One window of calendar time (device local time) in which a sale runs: from its start, before its end.</summary>
public sealed class WindowSaleHandler
{
    public int id;
    public RunnungSale saleName;
    /// <summary>
    /// Its month and year are part of the purchase count's key, so the two SpringSale windows,
    /// starting in March and April, count separately.
    /// </summary>
    public DateTime startDateSale;
    public DateTime endDateSale;

    public WindowSaleHandler(int id, RunnungSale saleName, DateTime startDateSale, DateTime endDateSale)
    {
        this.id = id;
        this.saleName = saleName;
        this.startDateSale = startDateSale;
        this.endDateSale = endDateSale;
    }

    /// <summary>
    /// The start is included and the end is not: a window ending at 09:59:59 no longer covers that
    /// very second.
    /// </summary>
    public bool Covers(DateTime localNow) => startDateSale <= localNow && endDateSale > localNow;

    /// <summary>The window table, in the order it is searched.</summary>
    public static List<WindowSaleHandler> Table() => new()
    {
        new(1, RunnungSale.LunarSale, new DateTime(2023, 1, 22, 0, 1, 0), new DateTime(2023, 2, 8, 23, 59, 59)),
        new(2, RunnungSale.SpringSale, new DateTime(2023, 3, 18, 0, 1, 0), new DateTime(2023, 3, 30, 23, 59, 59)),
        new(3, RunnungSale.Valentine, new DateTime(2023, 2, 10, 0, 1, 0), new DateTime(2023, 2, 17, 23, 59, 59)),
        new(4, RunnungSale.SpringSale, new DateTime(2023, 4, 6, 20, 0, 0), new DateTime(2023, 4, 21, 10, 0, 0)),
        new(5, RunnungSale.DealsUnlocked, new DateTime(2023, 6, 6, 0, 0, 0), new DateTime(2023, 6, 20, 9, 59, 59)),
        new(6, RunnungSale.EventOffer, new DateTime(2023, 7, 13, 20, 0, 0), new DateTime(2023, 7, 30, 9, 59, 59)),
        new(7, RunnungSale.festivalsale, new DateTime(2023, 11, 16, 20, 0, 0), new DateTime(2023, 12, 1, 9, 59, 59)),
    };
}
