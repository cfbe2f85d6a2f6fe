using Tolvane.Content;

namespace Tolvane.Cloud;

/// <summary>Level content from the object store: the test bucket in the test environment, else the live one.</summary>
public sealed class CloudContentStore : IContentStore
{
    public void DownLoadDataFromS3(string folder, string fileName, Action<int, Stream?> onResult)
    {
        var aws = AWSManager.Instance;
        if (aws == null) { onResult(-1, null); return; }
        var settings = CloudSettings.Current;
        bool test = IpAddressManager.HasInstance && IpAddressManager.Instance.gameUserType == GameUser.Local;
        aws.DownLoadDataFromS3(test ? settings.ContentBucketTest : settings.ContentBucket, folder, fileName, (status, reply) => onResult(status, reply?.ResponseStream));
    }
}
