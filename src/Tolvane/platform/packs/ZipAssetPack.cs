using System.IO.Compression;
using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>
/// A pack file as the store delivers it: a zip whose entry names are the asset names. The entries are listed at open
/// time (past the count limit, or larger than an entry may be, they are logged and left out) and each is read, bounded
/// whatever its header claims, when it is loaded; one that turns out larger or damaged is logged and loads as nothing.
/// </summary>
public sealed class ZipAssetPack : IAssetPack
{
    public const int MaxEntryBytes = 4 * 1024 * 1024;
    public const int MaxEntries = 4096;

    private readonly List<string> names = new();
    private readonly Dictionary<string, ZipArchiveEntry> entries = new(StringComparer.Ordinal);
    private readonly string packName;
    private ZipArchive? zip;

    public bool IsUnloaded { get; private set; }

    private ZipAssetPack(string packName) { this.packName = packName; }

    /// <summary>Opens a pack file; the file is read into memory at once (only a regular file), so no handle stays open.</summary>
    public static ZipAssetPack Open(string path) =>
        Read(new MemoryStream(Tolvane.Engine.Storage.RegularFile.ReadAllBytes(path), writable: false), Path.GetFileName(path));

    /// <summary>Opens a pack from a stream, which the pack keeps (and disposes when unloaded).</summary>
    public static ZipAssetPack Read(Stream stream, string packName)
    {
        var pack = new ZipAssetPack(packName);
        var zip = new ZipArchive(stream, ZipArchiveMode.Read);
        // each entry is read no further than its header claims, so the claims bound what the pack unpacks to
        long claimed = 0;
        foreach (var entry in zip.Entries) claimed += Math.Max(0, entry.Length);
        if (claimed > Foundation.DownloadBudget.Pack)
        {
            Log.Warn($"AssetPacks : {packName} unpacks to {claimed / 1024} KiB, more than a pack can need ({Foundation.DownloadBudget.Pack / 1024} KiB); refused");
            zip.Dispose();
            return pack;
        }
        pack.zip = zip;
        int count = 0;
        foreach (var entry in zip.Entries)
        {
            if (entry.FullName.EndsWith('/')) continue;
            if (++count > MaxEntries)
            {
                Log.Warn($"AssetPacks : {packName}: more than {MaxEntries} assets, the rest left out");
                break;
            }
            if (entry.Length > MaxEntryBytes)
            {
                Log.Warn($"AssetPacks : {packName}: asset {entry.FullName} left out ({entry.Length} bytes)");
                continue;
            }
            if (!pack.entries.TryAdd(entry.FullName, entry)) continue;
            pack.names.Add(entry.FullName);
        }
        return pack;
    }

    public IReadOnlyList<string> GetAllAssetNames() => IsUnloaded ? Array.Empty<string>() : names;
    public byte[]? LoadText(string assetName) => Load(assetName);
    public byte[]? LoadRawTexture(string assetName) => Load(assetName);

    public int LoadRawTextureInto(string assetName, ref byte[] buffer) =>
        !IsUnloaded && entries.TryGetValue(assetName, out var entry) ? Foundation.BoundedZip.ReadInto(entry, "AssetPacks", packName, MaxEntryBytes, ref buffer) : -1;

    private byte[]? Load(string assetName) =>
        !IsUnloaded && entries.TryGetValue(assetName, out var entry) ? ReadBounded(entry, packName) : null;

    public void Unload(bool unloadAllLoadedObjects)
    {
        entries.Clear();
        names.Clear();
        zip?.Dispose();
        zip = null;
        IsUnloaded = true;
    }

    internal static byte[]? ReadBounded(ZipArchiveEntry entry, string what, int max = MaxEntryBytes) =>
        Foundation.BoundedZip.Read(entry, "AssetPacks", what, max);
}
