using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform;

namespace Tolvane.Content;

public sealed partial class LevelDownloadHandler
{
    public const string PackPrefix = "assetbundle";

    /// <summary>Requests pack AssetNo from the store and waits for its end.</summary>
    public IEnumerator DownloadPlayAssetBundle(int AssetNo)
    {
        var name = PackPrefix + AssetNo.ToString(CultureInfo.InvariantCulture);
        if (ActiveBundleDownloadRequestLst.Contains(name.ToUpperInvariant())) yield break;
        if (Host.IsInternetAvailable())
        {
            Invoke(Watchdog, WatchdogSeconds);
            IsDownloadRunning = true;
            ActiveBundleDownloadRequestLst.Add(name.ToUpperInvariant());
        }
        else IsDownloadRunning = false;
        var request = LevelContentServices.AssetPacks.RetrieveAssetPack(name);
        yield return StartCoroutine(GoogleAssetBundleManager.Instance.LoadAssetBundleCoroutine(request, name, (r, _) =>
        {
            if (!r.IsDone || r.Error != AssetDeliveryErrorCode.NoError || r.AssetBundle == null) IsDownloadRunning = false;
            else
            {
                var pack = r.AssetBundle;
                IsDownloadRunning = false;
                DownloadResponseOfPlayAsset(pack, name);
            }
            CancelWatchdog();
            ActiveBundleDownloadRequestLst.Remove(name.ToUpperInvariant());
        }));
    }

    /// <summary>
    /// Unpacks a delivered pack: its tables go to the table store, each level's raw pictures to
    /// "/LevelData_New/" + level number, reversed; then the next pack is requested and the pack unloaded.
    /// </summary>
    public void DownloadResponseOfPlayAsset(IAssetPack downloadedPlayAsset, string fileName)
    {
        var levels = UnpackPack(downloadedPlayAsset, fileName, "", DownloadResponseForCsv, DownloadResponse_LocalizationCsv);
        var packNo = fileName.Replace(PackPrefix, "");
        var records = levels.Select(n => InsertIntoDownloadAndXml(n.ToString(CultureInfo.InvariantCulture), packNo)).ToList();
        Host.InsertLevelDataIntoXml(records);
        RequestForNewLevel(packNo);
        Invoke(nameof(CalPopupClose), 1f);
        downloadedPlayAsset.Unload(true);
    }

    /// <summary>Raises <see cref="OnDownloadingDone"/>; run 1 s after a pack was unpacked.</summary>
    public void CalPopupClose() => RaiseDownloadingDone();

    /// <summary>
    /// Walks a pack's assets ("a/b/c/d/kind/file"): tables to the given stores, pictures under prefix +
    /// "/LevelData_New/". Names that are not in that form, or whose kind or file is not a plain name, are logged and
    /// left out. Returns the level numbers in the order first seen.
    /// </summary>
    private static List<int> UnpackPack(IAssetPack pack, string fileName, string prefix, Action<byte[], string> csv, Action<byte[], string> localization)
    {
        var levels = new List<int>();
        var picture = Array.Empty<byte>();
        // the pictures reach the disk together, before their level numbers are handed back
        using var pictures = new AtomicFile.Batch();
        Directory.CreateDirectory(P(prefix + "/LevelData_New"));
        long total = 0;
        foreach (var asset in pack.GetAllAssetNames()) total += pack.LoadRawTexture(asset)?.Length ?? 0;
        if (!Foundation.DownloadBudget.Allows(P(prefix + "/LevelData_New"), total, Foundation.DownloadBudget.Pack, fileName)) return levels;
        foreach (var asset in pack.GetAllAssetNames().ToList())
        {
            var parts = asset.Split('/');
            if (parts.Length != 6 || !LevelContentNames.IsPlainFileName(parts[4]) || !LevelContentNames.IsPlainFileName(parts[5]))
            {
                Log.Warn($"LevelDownloadHandler : {fileName}: asset \"{asset}\" is not a pack asset; left out");
                continue;
            }
            var kind = parts[4];
            var file = parts[5];
            var upper = kind.ToUpperInvariant();
            if (upper == "CSV" || upper == "LOCALIZATION")
            {
                if (pack.LoadText(asset) is not { } text) continue;
                if (upper == "CSV") csv(text, file);
                else localization(text, file);
                continue;
            }
            if (LevelNumberOf(kind) is not { } n)
            {
                Log.Warn($"LevelDownloadHandler : {fileName}: asset \"{asset}\" names no level; left out");
                continue;
            }
            // read into a buffer kept for the pack's pictures, and stored back to front
            int length = pack.LoadRawTextureInto(asset, ref picture);
            if (length < 0) continue;
            var folder = P(prefix + "/LevelData_New/" + n.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var back = picture.AsSpan(0, length);
            back.Reverse();
            pictures.Add(folder + "/" + file, back);
            if (!levels.Contains(n)) levels.Add(n);
        }
        pictures.Commit();
        return levels;
    }
}
