using System.Globalization;
using System.Xml.Linq;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Profile;

public sealed partial class UserDataManager
{
    public string DownloadData_XML_Name = "DownloadData.xml";
    public const string TemplateResource = "DataFiles/DownloadData";
    public XDocument? Xdoc_DownloadData;

    /// <summary>Makes sure the index exists (from the template) and loads it.</summary>
    public void ParseDownloadDataXml()
    {
        if (!XMLParser.FileExists(DownloadData_XML_Name, XMLParser.FileLocation.PersistantResource))
        {
            var template = XMLParser.ParseXML(TemplateResource, XMLParser.FileLocation.ApplicationResource, false)
                ?? new XDocument(new XElement("Levels"));
            XMLParser.SaveXML(template, DownloadData_XML_Name, true);
        }
        Xdoc_DownloadData = XMLParser.ParseXML(DownloadData_XML_Name, XMLParser.FileLocation.PersistantResource, true);
        if (Xdoc_DownloadData == null)
        {
            // The damaged file was moved aside: start the index again from the template.
            Log.Warn("UserDataManager : download index unreadable; starting a new one");
            ParseDownloadDataXmlFresh();
        }
    }

    private void ParseDownloadDataXmlFresh()
    {
        var template = XMLParser.ParseXML(TemplateResource, XMLParser.FileLocation.ApplicationResource, false) ?? new XDocument(new XElement("Levels"));
        XMLParser.SaveXML(template, DownloadData_XML_Name, true);
        Xdoc_DownloadData = XMLParser.ParseXML(DownloadData_XML_Name, XMLParser.FileLocation.PersistantResource, true);
    }

    private bool EnsureIndex()
    {
        if (Xdoc_DownloadData == null) ParseDownloadDataXml();
        return Xdoc_DownloadData?.Root != null;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds a row per level not yet in the index, then saves the index.</summary>
    public void InsertLevelDataIntoXml(IEnumerable<DownloadIndexRow> rows)
    {
        if (!EnsureIndex()) return;
        var root = Xdoc_DownloadData!.Root!;
        foreach (var row in rows)
        {
            var no = N(row.LevelNo);
            if (root.Elements("LevelData").Any(e => ((string?)e.Attribute("LevelNo"))?.ToLowerInvariant() == no)) continue;
            root.Add(new XElement("LevelData",
                new XAttribute("LevelNo", no),
                new XAttribute("LevelName", row.LevelName ?? ""),
                new XAttribute("SlotName", N(row.ZipName)),
                new XAttribute("IsLevelAvailable", row.IsLevelAvailable ? "True" : "False")));
        }
        XMLParser.SaveXML(Xdoc_DownloadData, DownloadData_XML_Name, true);
    }

    /// <summary>
    /// The index rows in document order (one per level number), each available when its level folder exists.
    /// The level-content keeper adds those it does not list yet.
    /// </summary>
    public List<DownloadIndexRow> ReadDownloadXmlData()
    {
        var result = new List<DownloadIndexRow>();
        if (!EnsureIndex()) return result;
        foreach (var e in Xdoc_DownloadData!.Root!.Elements("LevelData"))
        {
            var name = (string?)e.Attribute("LevelName") ?? "";
            if (!int.TryParse((string?)e.Attribute("LevelNo"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var no)) continue;
            int.TryParse((string?)e.Attribute("SlotName"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var zip);
            if (result.Any(r => r.LevelNo == no)) continue;
            result.Add(new DownloadIndexRow(no, name, zip, IsLevelFolderPresent(name)));
        }
        return result;
    }

    /// <summary>Whether the level's folder (by full name or by number) exists in LevelData or LevelData_New.</summary>
    public static bool IsLevelFolderPresent(string levelName)
    {
        var number = levelName.Split('_')[0];
        foreach (var folder in new[] { "LevelData", "LevelData_New" })
            foreach (var name in new[] { levelName, number })
            {
                if (!IsPlainName(name)) continue;
                if (Directory.Exists(Path.Combine(UserProfile.PersistentPath, folder, name))) return true;
            }
        return false;
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(new[] { '/', '\\' }) < 0 && !name.Contains("..");

    /// <summary>Renames a row's level number and saves.</summary>
    public void UpdateLevelname(string LevelNoOlde, string LevelNoNew)
    {
        if (!EnsureIndex()) return;
        var row = Xdoc_DownloadData!.Root!.Elements("LevelData").FirstOrDefault(e => (string?)e.Attribute("LevelNo") == LevelNoOlde);
        row?.SetAttributeValue("LevelNo", LevelNoNew);
        XMLParser.SaveXML(Xdoc_DownloadData, DownloadData_XML_Name, true);
    }
}
