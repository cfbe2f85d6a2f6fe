/*
 * Gives content tests a headless game on a temporary data folder, with a downloader that only
 * records, and helpers that make pictures and archives. ContentTestGame replaces process-wide
 * state such as the level content services and the streaming assets path, so it must be disposed
 * before another test relies on them. Tests write files through WriteFile or Fixtures, then start
 * the reader or a manager that reads them.
 */
using System.IO.Compression;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;
using Tolvane.Foundation;

namespace Tolvane.Tests.Content;

/// <summary>A headless game with a temporary data folder and level content wired to test doubles.</summary>
internal sealed class ContentTestGame : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("tolvane-content-").FullName;
    public readonly HeadlessHost Host;
    public readonly DefaultLevelContentProfile Profile;
    public readonly RecordingDownloader Downloader = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the test could change it.
    /// </summary>
    private readonly string streamingAssets = Application.streamingAssetsPath;

    public ContentTestGame(int level = 1)
    {
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir });
        // The static reader and services outlive a game, so they are cleared before this test's
        // profile and downloader are put in.
        Singleton<CsvDataReader>.ResetForTests();
        LevelContentServices.Reset();
        Profile = new DefaultLevelContentProfile(DataDir) { LastUnlockLevel = level };
        LevelContentServices.Profile = Profile;
        LevelContentServices.Downloader = Downloader;
    }

    public CsvDataReader StartReader(Action<CsvDataReader>? setUp = null)
    {
        var go = new GameObject("CsvDataReader");
        var reader = go.AddComponent<CsvDataReader>();
        // Runs before the object joins the world and the first frame, so a test can set the reader
        // up before it starts working.
        setUp?.Invoke(reader);
        World.Current.Add(go);
        Host.Frame();
        return reader;
    }

    public string WriteFile(string relative, byte[] data)
    {
        var path = Path.Combine(DataDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    public void Dispose()
    {
        LevelContentServices.Reset();
        Application.streamingAssetsPath = streamingAssets;
        Host.Dispose();
        // A file still in use may block the delete; a leftover temporary folder should not fail
        // the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Fetches and stores nothing: each call adds a prefix and the name to one list, so a test can
/// check both kind and order.
/// </summary>
internal sealed class RecordingDownloader : ILevelContentDownloader
{
    public readonly List<string> Calls = new();
    public int MultiplayerSlotNo { get; set; }
    public void DownloadCsvFile(string slotName) => Calls.Add("csv " + slotName);
    public void DownloadLocalizeCsvFile(string slotName) => Calls.Add("loc " + slotName);
    public void MultiplayerDownloadCsvFile(string slotName) => Calls.Add("mp csv " + slotName);
    public void MultiplayerDownloadLocalizeCsvFile(string slotName) => Calls.Add("mp loc " + slotName);
    public void DownloadResponseForCsv(byte[] data, string fileName) => Calls.Add("stored csv " + fileName);
    public void DownloadResponse_LocalizationCsv(byte[] data, string fileName) => Calls.Add("stored loc " + fileName);
}

internal static class Fixtures
{
    /// <summary>A small PNG of one colour.</summary>
    public static byte[] Png(int w = 4, int h = 4, byte shade = 200)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = shade; rgba[i + 1] = shade; rgba[i + 2] = shade; rgba[i + 3] = 255; }
        return PngWriter.Encode(w, h, rgba);
    }

    public static byte[] Reversed(byte[] b) => b.Reverse().ToArray();

    /// <summary>
    /// Entries keep the given order and their names are written unchecked, so tests can build
    /// archives with parent steps in them. The target must not exist yet, because Create mode
    /// refuses to overwrite. Each entry stream closes before the next opens, as the archive
    /// requires.
    /// </summary>
    public static void Zip(string path, params (string name, byte[] data)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            using var s = zip.CreateEntry(name).Open();
            s.Write(data);
        }
    }
}
