using System.Xml;
using System.Xml.Serialization;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>The packed language list "Locale": the languages in display order.</summary>
[XmlRoot("LocaleData")]
public sealed class LocaleData
{
    [XmlElement("Locale")]
    public List<Locale> LocaleManagerData = new();

    private static readonly XmlSerializer serializer = new(typeof(LocaleData));

    /// <summary>Reads the list resource; an empty list (logged) when it is missing or malformed.</summary>
    public static LocaleData Load(string resourcePath = "Locale")
    {
        var text = Resources.LoadText(resourcePath);
        if (text == null)
        {
            Log.Error($"LocaleManager : language list {resourcePath} is missing");
            return new LocaleData();
        }
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
            return (LocaleData?)serializer.Deserialize(reader) ?? new LocaleData();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"LocaleManager : language list {resourcePath} is malformed: {e.InnerException?.Message ?? e.Message}");
            return new LocaleData();
        }
    }
}
