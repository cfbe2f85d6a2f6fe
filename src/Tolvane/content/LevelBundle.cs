using System.IO.Compression;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Content;

/// <summary>
/// A built-in picture archive: a zip of picture files directly at its root. An asset's name is its file name
/// without the extension. Entries with folder parts, "..", oversize or unreadable data are logged and left out.
/// </summary>
public sealed class LevelBundle
{
    public const int MaxEntryBytes = 4 * 1024 * 1024;
    public const int MaxEntries = 256;

    private readonly List<(string name, byte[] data)> assets = new();
    private readonly List<Texture2D> loaded = new();

    /// <summary>The archive's file name.</summary>
    public string name { get; }
    public bool IsUnloaded { get; private set; }

    private LevelBundle(string name) { this.name = name; }

    /// <summary>Asset names in archive order.</summary>
    public IEnumerable<string> GetAllAssetNames() => assets.Select(a => a.name);

    /// <summary>Opens an archive file; null (logged) when it is missing or not a readable zip.</summary>
    public static LevelBundle? LoadFromFile(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warn($"AssetbundleManager : no picture archive {Path.GetFileName(path)}");
            return null;
        }
        try
        {
            using var stream = Tolvane.Engine.Storage.RegularFile.OpenRead(path);
            return Read(stream, Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn($"AssetbundleManager : cannot open picture archive {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads an archive from a stream; throws <see cref="InvalidDataException"/> when it is not a zip.</summary>
    public static LevelBundle Read(Stream stream, string name)
    {
        var bundle = new LevelBundle(name);
        using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
        int count = 0;
        foreach (var entry in zip.Entries)
        {
            if (++count > MaxEntries)
            {
                Log.Warn($"AssetbundleManager : {name}: more than {MaxEntries} entries, the rest left out");
                break;
            }
            if (entry.FullName.EndsWith('/')) continue; // a folder
            if (!IsPlainFileName(entry.FullName))
            {
                Log.Warn($"AssetbundleManager : {name}: entry \"{entry.FullName}\" left out (not a plain file name)");
                continue;
            }
            if (entry.Length > MaxEntryBytes)
            {
                Log.Warn($"AssetbundleManager : {name}: entry {entry.FullName} left out ({entry.Length} bytes)");
                continue;
            }
            var data = ReadBounded(entry, name);
            if (data == null) continue;
            var asset = Path.GetFileNameWithoutExtension(entry.FullName);
            if (bundle.assets.Exists(a => a.name == asset)) continue;
            bundle.assets.Add((asset, data));
        }
        return bundle;
    }

    /// <summary>The asset's texture, or null when there is no such asset or its bytes are not a picture.</summary>
    public Texture2D? LoadAsset(string assetName)
    {
        if (IsUnloaded) return null;
        var i = assets.FindIndex(a => a.name == assetName);
        if (i < 0) return null;
        var tex = Texture2D.FromBytes(assets[i].data, assetName);
        if (tex == null)
        {
            Log.Warn($"AssetbundleManager : {name}: picture {assetName} does not decode");
            return null;
        }
        loaded.Add(tex);
        return tex;
    }

    /// <summary>The asset's encoded bytes (for a texture that must outlive the archive), or null.</summary>
    public byte[]? AssetBytes(string assetName)
    {
        if (IsUnloaded) return null;
        var i = assets.FindIndex(a => a.name == assetName);
        return i < 0 ? null : assets[i].data;
    }

    /// <summary>Frees the archive and every texture taken from it.</summary>
    public void Unload()
    {
        foreach (var t in loaded) t.Release();
        loaded.Clear();
        assets.Clear();
        IsUnloaded = true;
    }

    /// <summary>A bare file name: no folder part, no "..", no drive or control characters.</summary>
    public static bool IsPlainFileName(string? s) =>
        !string.IsNullOrEmpty(s) && s != "." && !s.Contains("..") && s.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0;

    private static byte[]? ReadBounded(ZipArchiveEntry entry, string bundleName) =>
        Foundation.BoundedZip.Read(entry, "AssetbundleManager", bundleName, MaxEntryBytes);
}
