using System.Xml;
using System.Xml.Linq;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Reads the XML string tables: every <c>string</c> element (at any depth) is an entry, its <c>name</c> the id.</summary>
public static class StringTable
{
    /// <summary>Resource path of a language's table ("Locales/strings-" + upper-case code).</summary>
    public static string ResourcePath(string code) => "Locales/strings-" + code.ToUpperInvariant();

    /// <summary>Loads and parses a packed table; null (logged) when it is missing or not well-formed XML.</summary>
    public static XDocument? Load(string resourcePath)
    {
        var text = Resources.LoadText(resourcePath);
        if (text == null)
        {
            Log.Warn($"LocaleManager : string table {resourcePath} is missing");
            return null;
        }
        var doc = Parse(text);
        if (doc == null) Log.Warn($"LocaleManager : string table {resourcePath} is not well-formed");
        return doc;
    }

    public static XDocument? Parse(string xml)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
            return XDocument.Load(reader);
        }
        catch (XmlException) { return null; }
    }

    /// <summary>The entries in document order; elements without a name are skipped.</summary>
    public static IEnumerable<(string id, string text)> Entries(XDocument doc)
    {
        foreach (var e in doc.Descendants("string"))
        {
            var name = (string?)e.Attribute("name");
            if (name == null) continue;
            yield return (name, e.Value);
        }
    }

    /// <summary>Adds the entries to the table in document order; the first entry of an id wins.</summary>
    public static void Fill(XDocument doc, IDictionary<string, string> table, List<string>? order = null)
    {
        foreach (var (id, text) in Entries(doc))
        {
            if (table.ContainsKey(id)) continue;
            table.Add(id, text);
            order?.Add(id);
        }
    }
}
