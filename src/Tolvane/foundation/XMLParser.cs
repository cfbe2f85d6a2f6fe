using System.Xml;
using System.Xml.Linq;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Loads and saves XML documents: packed text resources, or files (optionally enciphered) in the persistent folder.</summary>
public static class XMLParser
{
    public enum FileLocation { ApplicationResource = 1, PersistantResource = 2 }

    public enum PersistantDirectory { CommonLevels = 0, SpecialLevels = 1, Episodelevels = 2, None = 3 }

    private const string NoDirectory = "None";

    /// <summary>The persistent folder (the profile's PersistentPath).</summary>
    public static string PersistentPath => Application.persistentDataPath;

    private static string EncipheredFolder(string directoryName) =>
        Path.Combine(PersistentPath, DataEncryptor.GetEncryptedString(directoryName));

    private static string FolderOf(string directoryName) =>
        directoryName == NoDirectory ? PersistentPath : EncipheredFolder(directoryName);

    /// <summary>
    /// The document of a resource or persistent file, or null when it is missing or unreadable. An unreadable
    /// persistent file is recovered from its ".bak" copy; when both are bad it is moved aside and null returned.
    /// </summary>
    public static XDocument? ParseXML(string fileName, FileLocation location, bool isEncrypted, string directoryName = NoDirectory)
    {
        switch (location)
        {
            case FileLocation.ApplicationResource:
                var text = Resources.LoadText(fileName);
                if (text == null) return null;
                try { return XDocument.Parse(text); }
                catch (XmlException e) { Log.Error($"XMLParser : resource {fileName} is not XML: {e.Message}"); return null; }
            case FileLocation.PersistantResource:
                return ParsePersistent(Path.Combine(FolderOf(directoryName), fileName), isEncrypted);
            default:
                return null;
        }
    }

    private static XDocument? ParsePersistent(string path, bool isEncrypted)
    {
        var bak = RecordFile.BackupPath(path);
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        if (TryRead(path, isEncrypted, out var doc, out var error)) return doc;
        if (File.Exists(bak) && TryRead(bak, isEncrypted, out doc, out _))
        {
            // a read-only folder: the copy is read and nothing is moved
            if (RecordFile.TrySetAside(path, error))
            {
                Log.Warn($"XMLParser : {Path.GetFileName(path)} restored from its backup copy");
                try { Tolvane.Engine.Storage.AtomicFile.WriteAllBytes(path, Tolvane.Engine.Storage.AtomicFile.ReadAllBytesCapped(bak, RecordFile.MaxBytes)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"XMLParser : {Path.GetFileName(path)} not restored: {e.Message}"); }
            }
            return doc;
        }
        RecordFile.TrySetAside(path, error);
        return null;
    }

    private static bool TryRead(string path, bool isEncrypted, out XDocument? doc, out string error)
    {
        doc = null;
        error = "";
        try
        {
            var text = RecordFile.ReadText(path) ?? throw new FileNotFoundException(path);
            if (isEncrypted && !RecordFile.TryPlainText(text, out text, out _)) { error = "cannot be deciphered"; return false; }
            doc = XDocument.Parse(text);
            return true;
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Writes the document (indented, no declaration) to a file of the persistent folder, atomically.</summary>
    public static void SaveXML(XDocument xDoc, string fileName, bool doEncrypt) =>
        Save(xDoc, Path.Combine(PersistentPath, fileName), doEncrypt);

    /// <summary>The same into the enciphered sub-folder, which is created when missing.</summary>
    public static void SaveXMLToPath(XDocument xDoc, string fileName, string directoryName, bool doEncrypt)
    {
        var folderName = DataEncryptor.GetEncryptedString(directoryName);
        if (string.IsNullOrEmpty(folderName)) return;
        var folder = Path.Combine(PersistentPath, folderName);
        Directory.CreateDirectory(folder);
        Save(xDoc, Path.Combine(folder, fileName), doEncrypt);
    }

    private static void Save(XDocument xDoc, string path, bool doEncrypt)
    {
        var text = ToText(xDoc);
        if (doEncrypt) text = XmlToClass.EncryptOrThrow(text);
        RecordFile.Write(path, text);
    }

    private static int lastTextLength;

    public static string ToText(XDocument xDoc)
    {
        var settings = new XmlWriterSettings { OmitXmlDeclaration = true, Indent = true, Encoding = new System.Text.UTF8Encoding(false) };
        // room for a text as long as the last one: a store written again is not grown by doubling each time
        using var sw = new StringWriter(new System.Text.StringBuilder(Math.Max(256, lastTextLength)), System.Globalization.CultureInfo.InvariantCulture);
        using (var w = XmlWriter.Create(sw, settings)) xDoc.Save(w);
        var text = sw.ToString();
        lastTextLength = Math.Min(text.Length + text.Length / 8, 1 << 22);
        return text;
    }

    public static bool FileExists(string path, FileLocation location) => location switch
    {
        // a folder in the file's place counts: reading it sets it aside as a damaged file
        FileLocation.PersistantResource => File.Exists(Path.Combine(PersistentPath, path)) || Directory.Exists(Path.Combine(PersistentPath, path)),
        FileLocation.ApplicationResource => true,
        _ => false,
    };

    public static bool FileExistsInDirectory(string fileName, string directoryName, bool doEncrypt)
    {
        var folder = Path.Combine(PersistentPath, doEncrypt ? DataEncryptor.GetEncryptedString(directoryName) : directoryName);
        return Directory.Exists(folder) && File.Exists(Path.Combine(folder, fileName));
    }

    public static bool DirectoryExists(string directoryName) => Directory.Exists(EncipheredFolder(directoryName));

    public static void DeleteDirectory(string directoryName)
    {
        var folder = EncipheredFolder(directoryName);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    public static void DeleteFile(string fileName, string directoryName)
    {
        var path = Path.Combine(EncipheredFolder(directoryName), DataEncryptor.GetEncryptedString(fileName));
        if (File.Exists(path)) File.Delete(path);
    }
}
