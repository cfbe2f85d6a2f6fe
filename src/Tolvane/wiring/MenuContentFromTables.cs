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

    /// <summary>Built-in levels are always on the device; later levels need a download that this build does not have.</summary>
    public bool IsLevelDownloaded(int level) => level >= 1 && level <= Foundation.Constants.TotalInGameLevels;

    public int? ZipMaxValue(int zipNo) => ZipSlots.FirstOrDefault(z => z.zip == zipNo) is { zip: > 0 } z ? z.max : null;
    public int? LastZipMaxValue => ZipSlots.Count == 0 ? null : ZipSlots[^1].max;

    private static List<(int zip, int max)>? zipSlots;
    /// <summary>The built-in zip slot list ("zip,min_max" a line); a malformed line is skipped.</summary>
    private static List<(int zip, int max)> ZipSlots => zipSlots ??= ReadZipSlots(Resources.LoadText("DataFiles/ZipSlotList") ?? "");

    internal static List<(int zip, int max)> ReadZipSlots(string text)
    {
        var slots = new List<(int, int)>();
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Trim().Split(',');
            if (parts.Length != 2 || !int.TryParse(parts[0], out var zip)) continue;
            var range = parts[1].Split('_');
            if (range.Length == 2 && int.TryParse(range[1], out var max)) slots.Add((zip, max));
            else Log.Warn($"MenuContent : zip slot line skipped: {line.Trim()}");
        }
        return slots;
    }

    public void LoadCurrentLevelCSV() => Reader.StartCoroutine(Reader.LoadCurrentLevelCSV());
    public void LoadCurrentLevelLocalizationCSV() => Reader.StartCoroutine(Reader.LoadCurrentLevelLocalizationCSV());
    public void LoadNextCsvData() => Reader.LoadNextCsvData();
    public void LoadNextLocalizeCsvData() => Reader.LoadNextLocalizeCsvData();
    public void FillDownloadList_Google() { }

    public MenuLevelRow? GetLevelRow(int level)
    {
        var r = Reader.LevelDataList.FirstOrDefault(x => x.LvlNo == level);
        return r == null ? null : new MenuLevelRow(r.LvlNo, r.TagetWord, r.LvlDifficulty, r.PrimaryImages,
            r.ImgIdsAndDifficultyList.Select(p => (p.ImgIds, p.ImgDifficulty)).ToList());
    }

    public void LoadCurrentLevelAssteBundle(string name) => AssetbundleManager.Instance.LoadCurrentLevelAssteBundle(name);
    public Texture2D? LoadSpriteForMainMenu(string answer, string pictureId) => AssetbundleManager.Instance.LoadSpriteForMainMenu(answer, pictureId);

    /// <summary>Nothing is downloaded in this build, so the event is never raised.</summary>
    public event Action? OnDownloadingDone { add { } remove { } }
}
