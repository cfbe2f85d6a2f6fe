namespace Tolvane.Content;

/// <summary>One level stored on the device: its number, recorded folder name, zip or pack number and presence.</summary>
public sealed class DownloadData
{
    public int LevelNo;
    public string LevelName = "";
    public int ZipName;
    public bool IsLevelAvailable;

    public DownloadData() { }
}
