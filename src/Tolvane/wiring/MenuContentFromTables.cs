using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Screens.Seams;

namespace Tolvane.Wiring;

/// <summary>The menus' view of the level content: the loaded level tables and the built-in picture archives.</summary>
public sealed class MenuContentFromTables : IMenuContent
{
    private static CsvDataReader Reader => CsvDataReader.Instance;

    public bool HasLevelRow(int level) => Reader.LevelDataList.Any(r => r.LvlNo == level);
    public bool HasLocalizationRow(int level) => Reader.LevelDataListLocalization.Any(r => r.LvlNo == level);
    public int MaxLocalizationLevel => Reader.LevelDataListLocalization.Count == 0 ? -1 : Reader.LevelDataListLocalization.Max(r => r.LvlNo);

    private static LevelDownloadHandler? Keeper => LevelDownloadHandler.Live;

    /// <summary>Built-in levels are always on the device; later ones when the keeper's download list has them available.</summary>
    public bool IsLevelDownloaded(int level) =>
        (level >= 1 && level <= Foundation.Constants.TotalInGameLevels)
        || (Keeper?.DownloadLevelList.Exists(d => d.LevelNo == level && d.IsLevelAvailable) ?? false);

    /// <summary>Last level of a zip of the downloaded slot list, or null.</summary>
    public int? ZipMaxValue(int zipNo) => Keeper?.LevelZipFileDataList.FirstOrDefault(z => z.ZipNo == zipNo) is { ZipNo: > 0 } z ? z.MaxValue : null;
    /// <summary>The badge's count: the downloaded slot list's last level, or the built-in pack list's until one was fetched.</summary>
    public int? LastZipMaxValue => Keeper switch
    {
        { LevelZipFileDataList.Count: > 0 } k => k.LevelZipFileDataList[^1].MaxValue,
        { LevelZipFileDataList_Asset.Count: > 0 } k => k.LevelZipFileDataList_Asset[^1].MaxValue,
        _ => null,
    };

    public void LoadCurrentLevelCSV() => Reader.StartCoroutine(Reader.LoadCurrentLevelCSV());
    public void LoadCurrentLevelLocalizationCSV() => Reader.StartCoroutine(Reader.LoadCurrentLevelLocalizationCSV());
    public void LoadNextCsvData() => Reader.LoadNextCsvData();
    public void LoadNextLocalizeCsvData() => Reader.LoadNextLocalizeCsvData();
    public void FillDownloadList_Google() => Keeper?.FillDownloadList_Google();

    public MenuLevelRow? GetLevelRow(int level)
    {
        var r = Reader.LevelDataList.FirstOrDefault(x => x.LvlNo == level);
        return r == null ? null : new MenuLevelRow(r.LvlNo, r.TagetWord, r.LvlDifficulty, r.PrimaryImages,
            r.ImgIdsAndDifficultyList.Select(p => (p.ImgIds, p.ImgDifficulty)).ToList());
    }

    public void LoadCurrentLevelAssteBundle(string name) => AssetbundleManager.Instance.LoadCurrentLevelAssteBundle(name);
    public Texture2D? LoadSpriteForMainMenu(string answer, string pictureId) => AssetbundleManager.Instance.LoadSpriteForMainMenu(answer, pictureId);

    /// <summary>Raised by the keeper whenever new content was stored.</summary>
    public event Action? OnDownloadingDone
    {
        add => LevelDownloadHandler.OnDownloadingDone += value;
        remove => LevelDownloadHandler.OnDownloadingDone -= value;
    }
}
