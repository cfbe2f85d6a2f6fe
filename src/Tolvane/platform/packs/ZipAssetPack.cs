using System.IO.Compression;
using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>
/// A pack file as the store delivers it: a zip whose entry names are the asset names. Entries are read whole at
/// open time, each bounded; oversize or unreadable entries are logged and left out.
/// </summary>
public sealed class ZipAssetPack : IAssetPack
{
    public const int MaxEntryBytes = 4 * 1024 * 1024;
    public const int MaxEntries = 4096;

    private readonly List<string> names = new();
    private readonly Dictionary<string, byte[]> data = new(StringComparer.Ordinal);
    private readonly string packName;

    public bool IsUnloaded { get; private set; }

    private ZipAssetPack(string packName) { this.packName = packName; }

    public static ZipAssetPack Open(string path)
    {
        using var stream = Tolvane.Engine.Storage.RegularFile.OpenRead(path);
        return Read(stream, Path.GetFileName(path));
    }

    public static ZipAssetPack Read(Stream stream, string packName)
    {
        var pack = new ZipAssetPack(packName);
        using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
        long claimed = 0;
        foreach (var entry in zip.Entries) claimed += Math.Max(0, entry.Length);
        if (claimed > Foundation.DownloadBudget.Pack)
        {
            Log.Warn($"AssetPacks : {packName} unpacks to {claimed / 1024} KiB, more than a pack can need ({Foundation.DownloadBudget.Pack / 1024} KiB); refused");
            return pack;
        }
        long total = 0;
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
            var bytes = ReadBounded(entry, packName);
            if (bytes == null || pack.data.ContainsKey(entry.FullName)) continue;
            // the sizes a zip claims can lie: the bytes read count
            if ((total += bytes.Length) > Foundation.DownloadBudget.Pack)
            {
                Log.Warn($"AssetPacks : {packName} unpacks to more than a pack can need; refused");
                pack.names.Clear();
                pack.data.Clear();
                return pack;
            }
            pack.names.Add(entry.FullName);
            pack.data[entry.FullName] = bytes;
        }
        return pack;
    }

    public IReadOnlyList<string> GetAllAssetNames() => IsUnloaded ? Array.Empty<string>() : names;
    public byte[]? LoadText(string assetName) => Load(assetName);
    public byte[]? LoadRawTexture(string assetName) => Load(assetName);

    private byte[]? Load(string assetName) => !IsUnloaded && data.TryGetValue(assetName, out var b) ? b : null;

    public void Unload(bool unloadAllLoadedObjects)
    {
        data.Clear();
        names.Clear();
        IsUnloaded = true;
    }

    internal static byte[]? ReadBounded(ZipArchiveEntry entry, string what, int max = MaxEntryBytes) =>
        Foundation.BoundedZip.Read(entry, "AssetPacks", what, max);
}
