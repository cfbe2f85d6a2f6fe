/*
 * Shared scaffolding for tests of LevelDownloadHandler. KeeperGame builds a headless game, plugs
 * the recording store and pack service into the static LevelContentServices, and then adds the
 * keeper. The doubles note each request and answer from dictionaries the test fills beforehand, so
 * no network is involved and results arrive before the call returns. KeeperFixtures makes the zip,
 * pack and text bytes that go into those dictionaries. KeeperGame must be disposed, since it
 * subscribes to a static event.
 */
using System.IO.Compression;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Platform;

namespace Tolvane.Tests.Content;

/// <summary>A keeper on a headless host whose neighbours, store and pack service are test doubles.</summary>
internal sealed class KeeperGame : IDisposable
{
    public readonly ContentTestGame Game;
    public readonly DefaultLevelKeeperHost Neighbours = new() { Online = true };
    public readonly RecordingStore Store = new();
    public readonly RecordingPacks Packs = new();
    public readonly CsvDataReader Reader;
    public readonly LevelDownloadHandler Keeper;
    public int DoneEvents;
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that the constructor added.
    /// </summary>
    private readonly Action onDone;

    public KeeperGame(int level = 1)
    {
        Game = new ContentTestGame(level);
        // The doubles are set after the game is built and before the keeper component exists, so
        // the keeper meets them from its first frame.
        LevelContentServices.KeeperHost = Neighbours;
        LevelContentServices.ContentStore = Store;
        LevelContentServices.AssetPacks = Packs;
        Reader = Game.StartReader();
        var go = new GameObject("LevelDownloadHandler");
        Keeper = go.AddComponent<LevelDownloadHandler>();
        World.Current.Add(go);
        // This frame runs before the slot list is cleared, so anything put there during it is
        // dropped as well.
        Game.Host.Frame();
        // the built-in slot list: packs of 50 levels from 101
        Keeper.LevelZipFileDataList_Asset.Clear();
        // Slot n covers levels 51 + 50n to 100 + 50n: the first line is 1,101_150 and the last
        // 50,2551_2600.
        LevelDownloadHandler.ParseZipSlotList(string.Join("\n", Enumerable.Range(1, 50).Select(n => $"{n},{51 + n * 50}_{100 + n * 50}")), Keeper.LevelZipFileDataList_Asset);
        onDone = () => DoneEvents++;
        LevelDownloadHandler.OnDownloadingDone += onDone;
    }

    public int Level { set => Game.Profile.LastUnlockLevel = value; }
    public string Path(string relative) => System.IO.Path.Combine(Game.DataDir, relative);

    /// <summary>A stored level in the index (and its folder, unless told otherwise).</summary>
    public void Stored(int level, int zip, bool folder = true)
    {
        // With folder false the entry is marked unavailable and no directory is made, which gives
        // an index that knows a level the disk lacks.
        Neighbours.Index.Add(new DownloadData { LevelNo = level, LevelName = level.ToString(), ZipName = zip, IsLevelAvailable = folder });
        if (folder) Directory.CreateDirectory(Path("LevelData_New/" + level));
    }

    public void Dispose()
    {
        // The event is static, so without this the finished instance would stay referenced and go
        // on counting the downloads of later tests.
        LevelDownloadHandler.OnDownloadingDone -= onDone;
        Game.Dispose();
    }
}

/// <summary>A content store that records requests and answers from a dictionary of objects (key: folder/file).</summary>
internal sealed class RecordingStore : IContentStore
{
    /// <summary>
    /// Requests in call order: folder/file for a download, and the word list followed by the prefix
    /// for a listing.
    /// </summary>
    public readonly List<string> Asked = new();
    public readonly Dictionary<string, byte[]> Objects = new();
    /// <summary>
    /// When set, replaces the keys of Objects in listings, so a listing can name objects that
    /// cannot be fetched.
    /// </summary>
    public List<string>? Keys;
    /// <summary>
    /// Any value but 1 makes a listing report that status with a null list.
    /// </summary>
    public int ListStatus = 1;

    /// <summary>
    /// The callback runs inside the call, with 1 and a fresh stream for a known key, or 0 and null
    /// for an unknown one.
    /// </summary>
    public void DownLoadDataFromS3(string folder, string fileName, Action<int, Stream?> onResult)
    {
        Asked.Add(folder + "/" + fileName);
        if (Objects.TryGetValue(folder + "/" + fileName, out var data)) onResult(1, new MemoryStream(data));
        else onResult(0, null);
    }

    public void ListDataFromS3(string prefix, Action<int, IReadOnlyList<string>?> onResult)
    {
        Asked.Add("list " + prefix);
        var keys = Keys ?? Objects.Keys.ToList();
        onResult(ListStatus, ListStatus == 1 ? keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList() : null);
    }
}

/// <summary>A pack service that records requests; each request is done at once with the pack set for its name.</summary>
internal sealed class RecordingPacks : IAssetPackService
{
    public readonly List<string> Requested = new();
    public readonly Dictionary<string, IAssetPack> Packs = new();
    /// <summary>
    /// Read when a request is made, so changing it later does not finish a request already handed
    /// out.
    /// </summary>
    public bool NeverEnds;

    public IAssetPackRequest RetrieveAssetPack(string packName)
    {
        Requested.Add(packName);
        return new Done(NeverEnds ? null : Packs.GetValueOrDefault(packName), NeverEnds);
    }

    /// <summary>
    /// Throws so that a test which unexpectedly reaches the cellular data question fails at that
    /// point.
    /// </summary>
    public IAssetPackConfirmation ShowCellularDataConfirmation() => throw new InvalidOperationException("not asked in these tests");

    private sealed class Done : IAssetPackRequest
    {
        private readonly bool pending;
        public Done(IAssetPack? pack, bool pending) { AssetBundle = pack; this.pending = pending; }
        public bool IsDone => !pending;
        /// <summary>
        /// A name without a pack is done at once with BundleUnavailable, although Status still says
        /// Loaded; Error is what tells the two outcomes apart.
        /// </summary>
        public AssetDeliveryErrorCode Error => pending ? AssetDeliveryErrorCode.NoError : AssetBundle == null ? AssetDeliveryErrorCode.BundleUnavailable : AssetDeliveryErrorCode.NoError;
        public AssetDeliveryStatus Status => pending ? AssetDeliveryStatus.Retrieving : AssetDeliveryStatus.Loaded;
        public float DownloadProgress => pending ? 0.5f : 1f;
        public IAssetPack? AssetBundle { get; }
    }
}

internal static class KeeperFixtures
{
    public static byte[] ZipBytes(params (string name, byte[] data)[] entries)
    {
        var m = new MemoryStream();
        // The archive must be closed before ToArray, because the zip's central directory is
        // written only on dispose.
        using (var zip = new ZipArchive(m, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                // Disposed on each pass of the loop, as an archive in Create mode allows only one
                // open entry at a time.
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        return m.ToArray();
    }

    /// <summary>
    /// Goes through the real pack reader, so fixtures are subject to the same size budget as
    /// downloaded packs.
    /// </summary>
    public static ZipAssetPack Pack(params (string name, byte[] data)[] entries) =>
        ZipAssetPack.Read(new MemoryStream(ZipBytes(entries)), "fixture");

    public static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);
}
