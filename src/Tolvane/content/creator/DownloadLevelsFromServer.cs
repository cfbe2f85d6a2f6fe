/*
 * Downloads level data in a chain of coroutines. DownloadServerData starts GetCSVFile, which
 * stores the table as tolv.csv and hands its text to CsvReading. That waits for FileReading to
 * load the table into CsvDataReader, then goes through the levels and has GetTexture store one
 * picture at a time under TestImages. Progress goes out through StatusText, and failed requests
 * are logged.
 */
using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform;

namespace Tolvane.Content;

/// <summary>
/// The level creator's downloader: fetches a level table and every picture it names from the test web server
/// (setting [creator] server) into the data folder, where the creator build reads them.
/// </summary>
public sealed class DownloadLevelsFromServer : MonoBehaviour
{
    public static DownloadLevelsFromServer? instance;

    public string remoteLocation = "";
    public string folderName = "TOLV";
    public string ImageDownloadFolderName = "TOLV/TOLVIMAGES";
    public int ImageDownloadCount;

    /// <summary>The main menu's status text: a text to show, or null to hide it (the wiring sets it).</summary>
    public static Action<string?>? StatusText;

    private static string Root => LevelContentServices.Profile.PersistentPath;

    protected override void Awake()
    {
        // The first living instance stays and a later one destroys its own object; an instance
        // that is already destroyed is replaced.
        if (instance != null && EngineObject.IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        // A location set beforehand is kept. Trimming the setting's slash gives exactly one slash
        // before "Test-Levels", whichever way the setting is written.
        if (remoteLocation.Length == 0) remoteLocation = Settings.Current.Get("creator", "server", "").TrimEnd('/') + "/Test-Levels/";
    }

    /// <summary>The main menu's download button.</summary>
    public void DownloadServerData() => StartCoroutine(nameof(GetCSVFile));

    public IEnumerator GetCSVFile()
    {
        StatusText?.Invoke("Downloading...");
        Directory.CreateDirectory(Path.Combine(Root, "TestImages"));
        var get = new WebGet(remoteLocation + folderName + "/tolv.csv");
        yield return new WaitUntil(() => get.IsDone);
        if (get.isNetworkError || get.isHttpError)
        {
            Log.Warn(get.error);
            yield break;
        }
        var text = get.text;
        AtomicFile.WriteAllText(Path.Combine(Root, "tolv.csv"), text);
        // Not waited for: GetCSVFile ends here while the pictures load in a coroutine of their
        // own.
        StartCoroutine(CsvReading(text));
    }

    public IEnumerator CsvReading(string CsvDataInputString)
    {
        yield return StartCoroutine(FileReading(CsvDataInputString));
        // LevelDataList is filled by FileReading, so that must have finished. The copy keeps the
        // loop valid if the list changes while pictures load.
        foreach (var record in CsvDataReader.Instance.LevelDataList.ToList())
        {
            var word = LevelWord(record.TagetWord);
            StatusText?.Invoke("ImagesDownloadeLevel===" + record.LvlNo);
            foreach (var picture in record.ImgIdsAndDifficultyList)
            {
                // Both names come from the downloaded table and become parts of a web path and a
                // local path, so a bad one is skipped and the loop goes on.
                if (!LevelContentNames.IsPlainFileName(word) || !LevelContentNames.IsPlainFileName(picture.ImgIds))
                {
                    Log.Warn($"DownloadLevelsFromServer : level {record.LvlNo}: picture \"{picture.ImgIds}\" is not a file name; skipped");
                    continue;
                }
                // Level 12 with the answer APPLE and picture 7 asks for "12_Apple/7".
                yield return StartCoroutine(GetTexture(record.LvlNo + "_" + word + "/" + picture.ImgIds));
                yield return new WaitForSeconds(0.1f);
            }
        }
    }

    public IEnumerator FileReading(string CsvDataInputString)
    {
        yield return new WaitForSeconds(1f);
        CsvDataReader.Instance.CsvReading(CsvDataInputString, false);
        // Hides the "Downloading..." text; CsvReading then shows its own text for each level.
        StatusText?.Invoke(null);
    }

    /// <summary>The folder word of an answer: its first letter as it is, the rest in lower case (APPLE gives Apple).</summary>
    public static string LevelWord(string answer) => answer.Length == 0 ? "" : answer[..1] + answer[1..].ToLowerInvariant();

    public IEnumerator GetTexture(string ImageName)
    {
        var get = new WebGet(remoteLocation + ImageDownloadFolderName + "/" + ImageName);
        yield return new WaitUntil(() => get.IsDone);
        if (get.isNetworkError || get.isHttpError)
        {
            Log.Warn("DownloadError===" + get.error + "==" + ImageName + "==" + (get.isNetworkError ? "True" : "False") + "====" + (get.isHttpError ? "True" : "False"));
            yield break;
        }
        // Accepts "folder/picture" from CsvReading or a bare picture name: "12_Apple/7" is stored
        // as TestImages/12_Apple/7, and "7" as TestImages/7. Deeper paths are dropped without
        // writing.
        var parts = ImageName.Split('/');
        if (parts.Length > 2 || !parts.All(LevelContentNames.IsPlainFileName)) yield break;
        var folder = parts.Length == 2 ? Path.Combine(Root, "TestImages", parts[0]) : Path.Combine(Root, "TestImages");
        Directory.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(Path.Combine(folder, parts[^1]), get.data);
    }

    /// <summary>Fetches the pictures of one table cell ("id_difficulty;..."); no caller uses it.</summary>
    public IEnumerator GetListOfImageIdsFromString(string ImgIdsAndDifficulty)
    {
        var items = ImgIdsAndDifficulty.Split(';');
        for (int i = 0; i < items.Length; i++)
        {
            // Skips items without a difficulty part, including the empty one after a closing
            // semicolon.
            if (!items[i].Contains('_')) continue;
            // Cuts at the first underscore, so "7_2" gives the id "7".
            var id = items[i][..items[i].IndexOf('_')];
            if (LevelContentNames.IsPlainFileName(id)) yield return StartCoroutine(GetTexture(id));
            // Counts items handled, whether or not the picture arrived.
            ImageDownloadCount++;
            yield return new WaitForSeconds(0.1f);
            StatusText?.Invoke("ImagesDownloade===" + ImageDownloadCount);
            // Frees unused assets at index 0, 10, 20 and so on, unless that item was skipped
            // above.
            if (i % 10 == 0) Resources.UnloadUnusedAssets();
        }
        yield return new WaitForEndOfFrame();
    }
}
