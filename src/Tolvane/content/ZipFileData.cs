namespace Tolvane.Content;

/// <summary>One row of a zip slot list: the zip or pack number and its level range.</summary>
public sealed class ZipFileData
{
    public int ZipNo;
    public int MinValue;
    public int MaxValue;

    public ZipFileData() { }
}
