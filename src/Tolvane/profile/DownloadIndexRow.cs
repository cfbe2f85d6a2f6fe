namespace Tolvane.Profile;

/// <summary>One row of the download index: a level stored on the device, its folder name and the zip or pack that delivered it.</summary>
public sealed record DownloadIndexRow(int LevelNo, string LevelName, int ZipName, bool IsLevelAvailable);
