namespace Tolvane.Content;

/// <summary>One listed file of a content update or daily-challenge version.</summary>
public sealed class FileVersionData
{
    public int version { get; set; }
    public string filename { get; set; }
    public bool isCSV { get; set; }
    public bool isLocalized { get; set; }

    public FileVersionData(int version, string filename, bool isCSV, bool isLocalized)
    {
        this.version = version;
        this.filename = filename;
        this.isCSV = isCSV;
        this.isLocalized = isLocalized;
    }
}
