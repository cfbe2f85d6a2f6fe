/*
 * Runs sound replacement as a chain of coroutines. StartReplacingAudio starts StartProcess, where
 * ParseAudioDetails empties the Sounds folder and fills the tag map from the list, and
 * StartDownload then reads the folder's listing page and fetches the WAV files that the map names.
 * Each stored file becomes a clip in dict_downloadedFiles, where Find looks it up. In a
 * development build CheckForOldData fills the same two dictionaries from the stored files when the
 * component is enabled.
 */
using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform;

namespace Tolvane.Content;

/// <summary>
/// The sound replacement tool: fetches a sound list ("AudioDetails.xml") and the WAV files it names from the test
/// web server into "/Sounds/", and maps game-sound names to the replacement clips that the sound player uses.
/// </summary>
public sealed class AudioReplaceManager : Singleton<AudioReplaceManager>
{
    public string Soundpath = "";
    /// <summary>
    /// Game sound tag to replacement file name, the name being without ".wav" as TagFor compares
    /// it.
    /// </summary>
    public Dictionary<string, string> dict_audioToReplace = new();
    /// <summary>
    /// Game sound tag to its clip; a tag is added only once its file is in the Sounds folder.
    /// </summary>
    public Dictionary<string, AudioClip> dict_downloadedFiles = new();
    public XDocument? audioDetails;
    public Text? replaced_Text;
    public Button? replaceAudioButton;
    public const string ProductName = "Tolvane";

    /// <summary>
    /// The href may stand in single or double quotes; both branches fill the same group name, so
    /// the reader need not know which one matched.
    /// </summary>
    private static readonly Regex Link = new("<a [^>]*href=(?:'(?<href>[^']*)'|\"(?<href>[^\"]*)\")", RegexOptions.IgnoreCase | RegexOptions.Compiled);
    private Coroutine? restore;

    private static string SoundsFolder => Path.Combine(LevelContentServices.Profile.PersistentPath, "Sounds");

    protected override void OnEnable()
    {
        if (Soundpath.Length == 0) Soundpath = Settings.Current.Get("creator", "soundPath", "");
        if (Soundpath.Length == 0) Soundpath = Settings.Current.Get("creator", "server", "").TrimEnd('/') + "/Test-Sounds/";
        // Adds the product folder only if it is not there yet, so enabling the component again
        // leaves the path alone: ".../Test-Sounds/" becomes ".../Test-Sounds/Tolvane/" once. A
        // path from the settings must end in a slash, because the folder name is joined on
        // directly.
        if (!Soundpath.EndsWith(ProductName + "/", StringComparison.Ordinal)) Soundpath += ProductName + "/";
        if (Application.isDebugBuild) restore = StartCoroutine(CheckForOldData());
    }

    /// <summary>The replacement clip for a game sound, or null.</summary>
    public AudioClip? Find(string clipName) => dict_downloadedFiles.TryGetValue(clipName, out var c) ? c : null;

    public void StartReplacingAudio()
    {
        // Ends the restore loop, which would otherwise go on through the old list while the new
        // run empties the folder and the dictionaries.
        if (restore != null) StopCoroutine(restore);
        restore = null;
        StartCoroutine(StartProcess());
    }

    public IEnumerator StartProcess()
    {
        // The button stays off during the run, so a second press cannot start another one that
        // deletes the folder under this one.
        if (replaceAudioButton != null) replaceAudioButton.interactable = false;
        // Must finish before the download starts: StartDownload fetches only files for which
        // TagFor finds a tag in the map filled here.
        yield return StartCoroutine(ParseAudioDetails());
        yield return StartCoroutine(StartDownload(Soundpath));
        if (replaceAudioButton != null) replaceAudioButton.interactable = true;
    }

    private void Report(string text)
    {
        if (replaced_Text != null) replaced_Text.text = text;
    }

    private void AddToReport(string text)
    {
        if (replaced_Text != null) replaced_Text.text += text;
    }

    public IEnumerator ParseAudioDetails()
    {
        dict_audioToReplace = new Dictionary<string, string>();
        dict_downloadedFiles = new Dictionary<string, AudioClip>();
        Report("Getting the Audio file ... ");
        // Removes the files of earlier runs, so that a later restore does not pick them up.
        if (Directory.Exists(SoundsFolder)) Directory.Delete(SoundsFolder, true);
        yield return new WaitForEndOfFrame();
        Directory.CreateDirectory(SoundsFolder);
        var get = new WebGet(Soundpath + "AudioDetails.xml");
        yield return new WaitUntil(() => get.IsDone);
        if (!get.isNetworkError && !get.isHttpError)
        {
            try
            {
                // Parsed before it is stored, so a list that does not parse is not left in the
                // folder for CheckForOldData.
                audioDetails = XDocument.Parse(Encoding.UTF8.GetString(get.data));
                AtomicFile.WriteAllBytes(Path.Combine(SoundsFolder, "AudioDetails.xml"), get.data);
            }
            catch (System.Xml.XmlException e) { Log.Warn("AudioReplaceManager : AudioDetails.xml does not parse: " + e.Message); }
        }
        if (audioDetails?.Root == null) Report("Audio file not found ... ");
        else if (!audioDetails.Root.Elements("audio").Any()) Report("No sounds available at this moment ... ");
        else
        {
            Report("Replaced sounds are : ");
            FillMap(audioDetails);
        }
    }

    /// <summary>
    /// Entries that lack an attribute are skipped, and for a repeated tag the first entry wins.
    /// </summary>
    private void FillMap(XDocument doc)
    {
        foreach (var e in doc.Root!.Elements("audio"))
        {
            var tag = (string?)e.Attribute("tag");
            var file = (string?)e.Attribute("audioToReplace");
            if (tag == null || file == null || dict_audioToReplace.ContainsKey(tag)) continue;
            dict_audioToReplace[tag] = file;
        }
    }

    /// <summary>The WAV files that the folder's listing links to and that some tag names.</summary>
    public static List<string> WavFilesInListing(string page)
    {
        var names = new List<string>();
        foreach (Match m in Link.Matches(page))
        {
            // Decoded before the check, so that an escaped slash is seen as a slash;
            // "my%20hit.wav" becomes "my hit.wav".
            var href = Uri.UnescapeDataString(m.Groups["href"].Value);
            // The name later becomes part of a local path, so links that are not plain file names
            // are dropped here.
            if (!href.Contains(".wav") || !LevelContentNames.IsPlainFileName(href)) continue;
            names.Add(href);
        }
        return names;
    }

    /// <summary>
    /// The url serves both as the listing page and as the prefix of each file name, so it must end
    /// in a slash. Files are fetched one after another.
    /// </summary>
    public IEnumerator StartDownload(string url)
    {
        var get = new WebGet(url);
        yield return new WaitUntil(() => get.IsDone);
        if (get.isNetworkError || get.isHttpError) yield break;
        var files = WavFilesInListing(get.text);
        yield return null;
        foreach (var name in files)
            if (TagFor(name) != null) yield return StartCoroutine(DownloadAudio(name, url));
    }

    /// <summary>
    /// Searches the map by value: "click.wav" is cut to "click" and gives the tag whose
    /// audioToReplace is "click". Null means that no entry names the file.
    /// </summary>
    private string? TagFor(string soundName)
    {
        var bare = soundName.Replace(".wav", "");
        foreach (var (tag, file) in dict_audioToReplace)
            if (file == bare) return tag;
        return null;
    }

    public IEnumerator DownloadAudio(string soundName, string path)
    {
        var get = new WebGet(path + soundName);
        yield return new WaitUntil(() => get.IsDone);
        if (get.isNetworkError || get.isHttpError)
        {
            AddToReport("\n" + get.error + " error " + soundName);
            yield break;
        }
        var stored = Path.Combine(SoundsFolder, soundName);
        // Written first, because the clip below is made from the stored path.
        AtomicFile.WriteAllBytes(stored, get.data);
        // A tag that already has a clip keeps it.
        if (TagFor(soundName) is not { } tag || dict_downloadedFiles.ContainsKey(tag)) yield break;
        AddToReport("\n" + tag.Replace(".wav", "") + "-->" + soundName.Replace(".wav", ""));
        dict_downloadedFiles[tag] = new AudioClip(tag, stored);
    }

    /// <summary>The restore at start (a development build): the stored list and files are used again.</summary>
    public IEnumerator CheckForOldData()
    {
        Directory.CreateDirectory(SoundsFolder);
        if (!FileExist("AudioDetails.xml")) yield break;
        try
        {
            audioDetails = XDocument.Parse(Tolvane.Engine.Storage.RegularFile.ReadAllText(Path.Combine(SoundsFolder, "AudioDetails.xml")));
            FillMap(audioDetails);
        }
        catch (Exception e) when (e is System.Xml.XmlException or IOException)
        {
            Log.Warn("AudioReplaceManager : the stored sound list is unreadable: " + e.Message);
            yield break;
        }
        // Loops over a copy, because the loop waits between files and the dictionary may change in
        // the meantime.
        foreach (var file in dict_audioToReplace.Values.ToList()) yield return StartCoroutine(DownloadAudioFromDataPath(file));
    }

    public IEnumerator DownloadAudioFromDataPath(string fileName)
    {
        // The list holds bare names, so "click" becomes "click.wav" here before the file is looked
        // up.
        if (!fileName.Contains(".wav")) fileName += ".wav";
        yield return null;
        // A listed file that was never stored is passed over, and Find then returns null for its
        // tag.
        if (!LevelContentNames.IsPlainFileName(fileName) || !FileExist(fileName)) yield break;
        if (TagFor(fileName) is { } tag && !dict_downloadedFiles.ContainsKey(tag))
            dict_downloadedFiles[tag] = new AudioClip(tag, Path.Combine(SoundsFolder, fileName));
    }

    public bool FileExist(string fileName) => File.Exists(Path.Combine(SoundsFolder, fileName));
}
