using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>
/// Saves a whole record as an enciphered XML file and loads it back. Files are written atomically with a ".bak"
/// copy of the previous version, and plain XML never reaches the disk.
/// </summary>
public static class XmlToClass
{
    private static readonly Dictionary<Type, XmlSerializer> serializers = new();

    private static XmlSerializer SerializerFor(Type t)
    {
        lock (serializers)
        {
            if (!serializers.TryGetValue(t, out var s)) serializers[t] = s = new XmlSerializer(t);
            return s;
        }
    }

    public static string PathOf(string fileName, string directoryPath) => directoryPath + "/" + fileName + ".xml";

    /// <summary>The record's XML text, as the library's XML object serialiser writes it (with a declaration).</summary>
    public static string ClassToText(object obj)
    {
        using var ms = new MemoryStream();
        using (var w = XmlWriter.Create(ms, new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true }))
            SerializerFor(obj.GetType()).Serialize(w, obj);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the record enciphered to directoryPath/fileName.xml. Errors reach the caller; the old file stays.</summary>
    public static void ClassToXml(object obj, string fileName, string directoryPath)
    {
        var cipher = EncryptOrThrow(ClassToText(obj));
        RecordFile.Write(PathOf(fileName, directoryPath), cipher);
    }

    /// <summary>Enciphers, throwing instead of handing the plain text back.</summary>
    internal static string EncryptOrThrow(string plain) =>
        DataEncryptor.EncryptChecked(plain) ?? throw new IOException("the record could not be enciphered; the file was not written");

    /// <summary>
    /// Loads a record from directoryPath/fileName.xml, or null when the file is missing or empty. A plain file is
    /// enciphered after a successful read. Text that is not a T reaches the caller as an exception.
    /// </summary>
    public static T? xmlToClass<T>(string fileName, string dirPath) where T : class
    {
        var path = PathOf(fileName, dirPath);
        var text = RecordFile.ReadText(path);
        if (string.IsNullOrWhiteSpace(text)) return null;
        var record = FromFileText<T>(text, out var wasPlain);
        if (wasPlain) RecordFile.Write(path, EncryptOrThrow(text));
        return record;
    }

    /// <summary>The record held by a file's text (plain or enciphered); throws when it holds none.</summary>
    public static T FromFileText<T>(string text, out bool wasPlain) where T : class
    {
        if (!RecordFile.TryPlainText(text, out var plain, out wasPlain))
            throw new InvalidDataException("the file is neither XML nor cipher text of this app");
        return stringToClass<T>(plain) ?? throw new InvalidDataException("the file holds no " + typeof(T).Name);
    }

    /// <summary>The T of an XML text, no deciphering; throws on text that is not a T.</summary>
    public static T? stringToClass<T>(string text) where T : class
    {
        using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        try { return SerializerFor(typeof(T)).Deserialize(reader) as T; }
        catch (InvalidOperationException e) { throw new InvalidDataException(e.InnerException?.Message ?? e.Message, e); }
    }
}
