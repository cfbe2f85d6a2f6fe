/*
 * Keeps the hint-placed letters of the level in progress in one XML file per language.
 * StoreCurrentLevelData empties a copy of the download template, adds a single LevelNo element for
 * LastUnlockLevel and saves it over the previous file. ReadCurrentLevelData looks that element up
 * by the same number and returns only the letters that still match the answer. Both take the file
 * name from CurrentLevelFileName, so letters saved in one language are not looked for in another
 * language's file.
 */
using System.Globalization;
using System.Xml.Linq;
using Tolvane.Foundation;

namespace Tolvane.Profile;

public sealed partial class UserDataManager
{
    public XDocument? Xdoc_CurrentLevelData;

    /// <summary>"CurrentLevelData.xml" in English, else "CurrentLevelData" + language code + ".xml".</summary>
    public static string CurrentLevelFileName()
    {
        var code = ProfileServices.CurrentLanguageCode();
        return code == "EN" ? "CurrentLevelData.xml" : "CurrentLevelData" + code + ".xml";
    }

    /// <summary>
    /// Invariant digits matter because the level number is later matched as text.
    /// </summary>
    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Saves the letters of the level on the board that the player cannot take out (those placed by hints).
    /// Nothing is saved in a two-player match.
    /// </summary>
    public void StoreCurrentLevelData(IEnumerable<SavedLetter> boxes)
    {
        var profile = UserProfile.Instance;
        // Returning here leaves the letters of the last single-player save in the file.
        if (profile.gameType == GameType.MultiplayerMode) return;
        var doc = XMLParser.ParseXML(TemplateResource, XMLParser.FileLocation.ApplicationResource, false)
            ?? new XDocument(new XElement("Levels"));
        // Only the template's root element is wanted; its rows go, so the file holds one level at
        // a time.
        doc.Root!.RemoveNodes();
        var level = new XElement("LevelNo", new XAttribute("No", N(profile.LastUnlockLevel)));
        foreach (var box in boxes)
        {
            // An index of -1 and a removable letter are both left out, which is why IsRemovable
            // can be written as a fixed "False".
            if (box.KeyBoardIndex == -1 || box.IsRemovable) continue;
            level.Add(new XElement("Letter",
                new XAttribute("LetterIndex", N(box.LetterIndex)),
                new XAttribute("Letter", box.Letter ?? ""),
                new XAttribute("KeyBoardIndex", N(box.KeyBoardIndex)),
                new XAttribute("IsRemovable", "False")));
        }
        doc.Root.Add(level);
        XMLParser.SaveXML(doc, CurrentLevelFileName(), true);
    }

    /// <summary>The saved letters of the current level that are right for <paramref name="currentAnswer"/>.</summary>
    public List<SavedLetter> ReadCurrentLevelData(string currentAnswer)
    {
        var file = CurrentLevelFileName();
        if (XMLParser.FileExists(file, XMLParser.FileLocation.PersistantResource))
            Xdoc_CurrentLevelData = XMLParser.ParseXML(file, XMLParser.FileLocation.PersistantResource, true);
        var result = new List<SavedLetter>();
        if (Xdoc_CurrentLevelData?.Root == null) return result;
        var no = N(UserProfile.Instance.LastUnlockLevel);
        var level = Xdoc_CurrentLevelData.Root.Elements("LevelNo").FirstOrDefault(e => ((string?)e.Attribute("No"))?.ToLowerInvariant() == no);
        if (level == null) return result;
        foreach (var e in level.Elements("Letter"))
        {
            if (!int.TryParse((string?)e.Attribute("LetterIndex"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)) continue;
            // A missing or unreadable KeyBoardIndex gives key 0 and the letter is still kept; only
            // a bad LetterIndex drops it.
            int.TryParse((string?)e.Attribute("KeyBoardIndex"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var key);
            var letter = (string?)e.Attribute("Letter") ?? "";
            bool removable = string.Equals((string?)e.Attribute("IsRemovable"), "true", StringComparison.OrdinalIgnoreCase);
            // The range test must come before the indexing. For the answer "CAT", index 1 needs
            // exactly "A", and index 3 is dropped.
            if (index < 0 || index >= currentAnswer.Length || letter != currentAnswer[index].ToString()) continue;
            result.Add(new SavedLetter(index, letter, key, removable));
        }
        return result;
    }
}
