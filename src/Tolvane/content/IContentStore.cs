namespace Tolvane.Content;

/// <summary>The content store (cloud object store) as the level content sees it.</summary>
public interface IContentStore
{
    /// <summary>
    /// Fetches folder/fileName; the callback gets a status (1 success, 0 failed request, -1 no network)
    /// and the data stream on success.
    /// </summary>
    void DownLoadDataFromS3(string folder, string fileName, Action<int, Stream?> onResult);

    /// <summary>
    /// Lists the keys that start with prefix; the callback gets a status (1 success, 0 failed, -1 no network)
    /// and the full keys on success.
    /// </summary>
    void ListDataFromS3(string prefix, Action<int, IReadOnlyList<string>?> onResult);
}
