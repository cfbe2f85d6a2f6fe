namespace Tolvane.Screens;

/// <summary>The offline popup's switch to its level-download texts.</summary>
public interface IDownloadingFlag
{
    void SetForDownloading();
}
