/*
 * Appends each purchase row to a text file as one line of JSON and reads the rows back in the
 * order they were written.
 */
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane.Shop;

/// <summary>Purchase rows kept in the data folder, one JSON line each, while no cloud table can take them.</summary>
public sealed class OfflinePurchaseRows(Func<string> folder)
{
    public const string FileName = "PurchaseRowsOffline.jsonl";

    public string PathOf => Path.Combine(folder(), FileName);

    public void Record(PurchaseRow row)
    {
        // An I/O or access failure is logged and the row dropped, so the caller sees no exception.
        try { File.AppendAllText(PathOf, JsonSerializer.Serialize(row) + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Purchases : row of {row.Sku} not kept ({e.Message})"); }
    }

    public IReadOnlyList<PurchaseRow> Rows()
    {
        if (!File.Exists(PathOf)) return Array.Empty<PurchaseRow>();
        var rows = new List<PurchaseRow>();
        foreach (var line in Tolvane.Engine.Storage.RegularFile.ReadLines(PathOf))
        {
            // Each line is parsed on its own, so one damaged line costs only its own row.
            try { if (JsonSerializer.Deserialize<PurchaseRow>(line) is { } r) rows.Add(r); }
            catch (JsonException) { Log.Warn("Purchases : an unreadable kept row was skipped"); }
        }
        return rows;
    }
}
