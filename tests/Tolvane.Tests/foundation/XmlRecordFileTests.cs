/*
 * Tests the two ways records reach disk: XmlToClass for typed objects and XMLParser for XML
 * documents. Each test gets its own temporary directory and a headless host whose data directory
 * points there, because XMLParser is given bare file names. The tests write files, sometimes
 * damage them, then read back and also inspect the directory, since backups and set-aside copies
 * are part of the behaviour. Dispose removes it all.
 */
using System.Xml.Linq;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation;

public class XmlRecordFileTests : IDisposable
{
    public class Sample
    {
        public int Number = 1;
        public string Name = "a";
    }

    private readonly string dir = Directory.CreateTempSubdirectory("tolvane-xml-").FullName;
    private readonly HeadlessHost host;

    public XmlRecordFileTests()
    {
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        // The key is static state, so it is reset for each new directory rather than carried over
        // from the previous test.
        DataEncryptor.ResetKey();
    }

    public void Dispose()
    {
        // The host goes first, as it works on the directory that is deleted next.
        host.Dispose();
        Directory.Delete(dir, true);
    }

    private string PathOf(string name) => Path.Combine(dir, name + ".xml");

    [Fact]
    public void A_saved_record_reads_back_and_only_cipher_text_is_on_disk()
    {
        XmlToClass.ClassToXml(new Sample { Number = 7, Name = "x" }, "S", dir);
        // A second save over the same name is needed to produce a backup: the main file then holds
        // 8 and the backup 7.
        XmlToClass.ClassToXml(new Sample { Number = 8, Name = "y" }, "S", dir);
        var back = XmlToClass.xmlToClass<Sample>("S", dir)!;
        Assert.Equal((8, "y"), (back.Number, back.Name));
        // Any XML contains "<", so its absence shows that no readable markup was written.
        Assert.DoesNotContain("<", File.ReadAllText(PathOf("S")));
        // The previous version is the backup, also enciphered; no temporary file is left.
        Assert.Equal(7, XmlToClass.FromFileText<Sample>(File.ReadAllText(PathOf("S") + ".bak"), out var plain).Number);
        Assert.False(plain);
        Assert.Equal(new[] { "S.xml", "S.xml.bak" }, Directory.GetFiles(dir, "S*").Select(Path.GetFileName).OrderBy(n => n));
    }

    [Fact]
    public void A_plain_record_file_is_read_and_left_enciphered()
    {
        // Writes the unenciphered form directly. Reading it must return the value and also replace
        // the file with cipher text, which TryDecrypt confirms.
        File.WriteAllText(PathOf("P"), XmlToClass.ClassToText(new Sample { Number = 5 }));
        Assert.Equal(5, XmlToClass.xmlToClass<Sample>("P", dir)!.Number);
        Assert.True(DataEncryptor.TryDecrypt(File.ReadAllText(PathOf("P")), out _, out _));
        File.WriteAllText(PathOf("E"), "");
        Assert.Null(XmlToClass.xmlToClass<Sample>("E", dir));
        // An empty file gives null and stays as it was; it is not rewritten like a plain record.
        Assert.Equal("", File.ReadAllText(PathOf("E")));
    }

    [Fact]
    public void Parse_of_a_missing_file_is_null_and_creates_nothing()
    {
        Assert.Null(XMLParser.ParseXML("none.xml", XMLParser.FileLocation.PersistantResource, true));
        Assert.False(File.Exists(Path.Combine(dir, "none.xml")));
        // For application resources the answer is true even for this invented path, so true there
        // does not prove that the resource exists.
        Assert.True(XMLParser.FileExists("anything/at/all", XMLParser.FileLocation.ApplicationResource));
    }

    [Fact]
    public void Plain_save_has_no_declaration_and_enciphered_save_parses_back()
    {
        var doc = new XDocument(new XElement("Root", new XElement("Item", "1")));
        XMLParser.SaveXML(doc, "plain.xml", false);
        var text = File.ReadAllText(Path.Combine(dir, "plain.xml"));
        Assert.StartsWith("<Root>", text);
        XMLParser.SaveXML(doc, "secret.xml", true);
        Assert.Equal("1", XMLParser.ParseXML("secret.xml", XMLParser.FileLocation.PersistantResource, true)!.Root!.Element("Item")!.Value);
    }

    [Fact]
    public void A_damaged_store_comes_back_from_its_backup_or_is_set_aside()
    {
        var doc = new XDocument(new XElement("Root", new XElement("Item", "good")));
        XMLParser.SaveXML(doc, "store.xml", true);
        // The first save has nothing to back up; the second leaves a good copy in store.xml.bak
        // for the recovery below.
        XMLParser.SaveXML(doc, "store.xml", true);
        var path = Path.Combine(dir, "store.xml");
        var text = File.ReadAllText(path);
        File.WriteAllText(path, text[..(text.Length / 2)]); // cut off mid-write

        Assert.Equal("good", XMLParser.ParseXML("store.xml", XMLParser.FileLocation.PersistantResource, true)!.Root!.Element("Item")!.Value);
        // The damaged file is kept under a new name while the content comes from the backup.
        Assert.Single(Directory.GetFiles(dir, "store.xml.damaged-*"));

        // Now neither copy can be read, so the result is null and the bad file is moved away from
        // the store's name.
        File.WriteAllText(path, "garbage");
        File.WriteAllText(path + ".bak", "also garbage");
        Assert.Null(XMLParser.ParseXML("store.xml", XMLParser.FileLocation.PersistantResource, true));
        Assert.False(File.Exists(path));
        // One set-aside file from each round: the later one must not overwrite the earlier.
        Assert.Equal(2, Directory.GetFiles(dir, "store.xml.damaged-*").Length);
    }
}
