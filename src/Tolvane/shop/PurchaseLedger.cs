using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Shop;

public enum LedgerState { Pending, Paid, Granted }

/// <summary>One purchase the store reported: its order id, the product and how far it got.</summary>
public sealed class LedgerEntry
{
    public string OrderId { get; set; } = "";
    public string ProductId { get; set; } = "";
    public LedgerState State { get; set; }
}

/// <summary>
/// The record of every purchase the store reported, written atomically (with a ".bak" copy) before anything
/// acts on it: a paid purchase is saved before its grant, so a game closed in between grants it at the next start,
/// and a granted one delivered again is recognised and not granted twice.
/// </summary>
public sealed class PurchaseLedger
{
    public const string FileName = "PurchaseLedger.json";
    /// <summary>Granted entries kept (the oldest are forgotten first); paid and pending ones are always kept.</summary>
    public const int GrantedKept = 200;

    private readonly string path;
    private readonly List<LedgerEntry> entries;

    public PurchaseLedger(string folder)
    {
        path = Path.Combine(folder, FileName);
        entries = Read(path) ?? Read(RecordFile.BackupPath(path)) ?? new List<LedgerEntry>();
    }

    public IReadOnlyList<LedgerEntry> Entries => entries;

    public LedgerEntry? Find(string orderId) => entries.FirstOrDefault(e => e.OrderId == orderId);

    /// <summary>Records the order in that state (adding it when new) and writes the file at once.</summary>
    public LedgerEntry Set(string orderId, string productId, LedgerState state)
    {
        var e = Find(orderId);
        if (e == null) entries.Add(e = new LedgerEntry { OrderId = orderId, ProductId = productId });
        e.ProductId = productId;
        e.State = state;
        Save();
        return e;
    }

    private void Save()
    {
        var granted = entries.Where(e => e.State == LedgerState.Granted).ToList();
        foreach (var old in granted.Take(Math.Max(0, granted.Count - GrantedKept))) entries.Remove(old);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            RecordFile.Write(path, JsonSerializer.Serialize(entries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"PurchaseLedger : {FileName} not written ({e.Message})");
        }
    }

    private static List<LedgerEntry>? Read(string file)
    {
        try
        {
            var text = RecordFile.ReadText(file);
            if (text == null) return null;
            var list = JsonSerializer.Deserialize<List<LedgerEntry>>(text);
            if (list == null || list.Any(e => e == null || string.IsNullOrEmpty(e.OrderId) || e.ProductId == null)) throw new JsonException("entries without an order");
            return list;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FileTooLargeException or NotSupportedException)
        {
            Log.Error($"PurchaseLedger : {Path.GetFileName(file)} is unreadable ({e.Message})");
            if (!file.EndsWith(".bak", StringComparison.Ordinal)) RecordFile.TrySetAside(file, e.Message);
            return null;
        }
    }
}
