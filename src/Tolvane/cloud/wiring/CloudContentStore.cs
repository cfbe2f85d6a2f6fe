/*
 * Forwards download and list requests to the AWS manager, picking the bucket anew on each call,
 * and reduces each reply to a status plus a stream or key list.
 */
using Tolvane.Content;

namespace Tolvane.Cloud;

/// <summary>Level content from the object store: the test bucket in the test environment, else the live one.</summary>
public sealed class CloudContentStore : IContentStore
{
    public void DownLoadDataFromS3(string folder, string fileName, Action<int, Stream?> onResult)
    {
        var aws = AWSManager.Instance;
        // With no manager the callback runs before this method returns; LoadNextSlot drops -1 like
        // every status but 1.
        if (aws == null) { onResult(-1, null); return; }
        var settings = CloudSettings.Current;
        // Without an address manager this is false, so the live bucket is used.
        bool test = IpAddressManager.HasInstance && IpAddressManager.Instance.gameUserType == GameUser.Local;
        aws.DownLoadDataFromS3(test ? settings.ContentBucketTest : settings.ContentBucket, folder, fileName, (status, reply) => onResult(status, reply?.ResponseStream));
    }

    public void ListDataFromS3(string prefix, Action<int, IReadOnlyList<string>?> onResult)
    {
        var aws = AWSManager.Instance;
        if (aws == null) { onResult(-1, null); return; }
        var settings = CloudSettings.Current;
        bool test = IpAddressManager.HasInstance && IpAddressManager.Instance.gameUserType == GameUser.Local;
        // Keys are passed on only with status 1, yet the list can still be null then if the reply
        // carries no objects.
        aws.ListDataFromS3(test ? settings.ContentBucketTest : settings.ContentBucket, prefix,
            (status, reply) => onResult(status, status == 1 ? reply?.S3Objects?.Select(o => o.Key).ToList() : null));
    }
}
