/*
 * Answers the menu's questions about level content from a single number, BuiltInLevels, and does
 * no loading: the load and download methods are empty. Rows and Pictures start without content and
 * are filled by whoever needs them, and the download event is raised only through
 * RaiseDownloadingDone.
 */
using Tolvane.Engine.Rendering;

namespace Tolvane.Screens.Seams;

/// <summary>The built-in levels 1 to 100, always present; nothing to download.</summary>
public sealed class BuiltInMenuContent : IMenuContent
{
    public int BuiltInLevels { get; set; } = 100;
    /// <summary>
    /// Both ends are included: with 100 levels, 1 and 100 exist while 0 and 101 do not.
    /// </summary>
    public bool HasLevelRow(int level) => level >= 1 && level <= BuiltInLevels;
    public bool HasLocalizationRow(int level) => HasLevelRow(level);
    /// <summary>
    /// Gives -1 when there are no levels, so that no real level number is reported.
    /// </summary>
    public int MaxLocalizationLevel => BuiltInLevels > 0 ? BuiltInLevels : -1;
    public bool IsLevelDownloaded(int level) => HasLevelRow(level);
    public int? ZipMaxValue(int zipNo) => null;
    public int? LastZipMaxValue => null;
    public void LoadCurrentLevelCSV() { }
    public void LoadCurrentLevelLocalizationCSV() { }
    public void LoadNextCsvData() { }
    public void LoadNextLocalizeCsvData() { }
    public void FillDownloadList_Google() { }
    public Dictionary<int, MenuLevelRow> Rows { get; } = new();
    /// <summary>
    /// Independent of HasLevelRow: level 5 counts as present by default, yet its row is null until
    /// one is added to Rows.
    /// </summary>
    public MenuLevelRow? GetLevelRow(int level) => Rows.TryGetValue(level, out var r) ? r : null;
    public void LoadCurrentLevelAssteBundle(string name) { }
    public Func<string, string, Texture2D?> Pictures { get; set; } = (_, _) => null;
    public Texture2D? LoadSpriteForMainMenu(string answer, string pictureId) => Pictures(answer, pictureId);
    public event Action? OnDownloadingDone;
    /// <summary>Raises the download-done event (the downloader's stand-in).</summary>
    public void RaiseDownloadingDone() => OnDownloadingDone?.Invoke();
}
